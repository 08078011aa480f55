/*
 * Holds one run's figures and carries them across a text stream: ToLine writes them as key=value
 * pairs after a prefix, and Parse rebuilds an equal record, except that Problem is not written and
 * comes back null. The key names in both methods must match.
 */
using System.Globalization;

namespace LevelLab;

/// <summary>How the bot fared in one run of one level.</summary>
internal sealed record RunFigures(bool Completed, int Frames, int Falls, int HazardHits, int Deliveries, string? Problem = null)
{
    private const string PREFIX = "run:";

    /// <summary>One line a parent process reads back.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{PREFIX} completed={(Completed ? 1 : 0)} frames={Frames} falls={Falls} hits={HazardHits} deliveries={Deliveries}");

    /// <summary>
    /// Returns null for a line without the prefix, so other output can be mixed in.
    /// </summary>
    public static RunFigures? Parse(string line)
    {
        if (!line.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            return null;
        }
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string part in line[PREFIX.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pair = part.Split('=');
            // One malformed or non-integer pair, such as "falls=x", rejects the whole line.
            if (pair.Length != 2 || !int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                return null;
            }
            // A repeated key keeps its last value.
            values[pair[0]] = value;
        }
        // All five keys are required; extra integer ones are ignored.
        return values.TryGetValue("completed", out int completed) && values.TryGetValue("frames", out int frames)
            && values.TryGetValue("falls", out int falls) && values.TryGetValue("hits", out int hits)
            && values.TryGetValue("deliveries", out int deliveries)
            ? new RunFigures(completed == 1, frames, falls, hits, deliveries)
            : null;
    }
}
