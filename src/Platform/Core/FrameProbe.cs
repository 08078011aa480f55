/*
 * Accumulates Stopwatch ticks and call counts in shared static tables and turns them into
 * per-frame text. One Add overload fills the string-keyed tables and the other the tables keyed by
 * phase and type, while Phase is left for callers to write. Report folds the typed tables into the
 * string ones before sorting. Reset clears the tables but leaves On, which no method here checks.
 */
using System.Diagnostics;

namespace Platform;

#pragma warning disable CS1591
public static class FrameProbe
{
    public static bool On;
    public static readonly long[] Phase = new long[16];
    public static readonly Dictionary<string, long> ByType = new();
    public static readonly Dictionary<string, long> CountByType = new();

    public static readonly Dictionary<(int, Type), long> ByKey = new();
    public static readonly Dictionary<(int, Type), long> CountByKey = new();

    public static void Add(int phase, Type type, long ticks)
    {
        // Yields a reference to the slot, created as zero for a new key, so one lookup both reads
        // and writes. The text key is built only in Report.
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(ByKey, (phase, type), out _) += ticks;
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(CountByKey, (phase, type), out _) += 1;
    }

    public static void Add(string key, long ticks)
    {
        ByType[key] = ByType.GetValueOrDefault(key) + ticks;
        CountByType[key] = CountByType.GetValueOrDefault(key) + 1;
    }

    public static void Reset()
    {
        Array.Clear(Phase);
        ByType.Clear();
        ByKey.Clear();
        CountByKey.Clear();
        CountByType.Clear();
    }

    public static string Report(int frames)
    {
        var sb = new System.Text.StringBuilder();
        string[] names = ["input", "uiinput", "physhooks", "physworld", "starts", "update", "sequences", "animation", "late", "render", "endframe", "destroys", "scenes", "audio"];
        for (int i = 0; i < names.Length; i++)
        {
            // Position in names must match the index used in Phase. At 10,000,000 ticks per
            // second, 50,000 ticks over 10 frames print as 500.00.
            sb.AppendLine($"  {names[i]}: {Phase[i] * 1e6 / Stopwatch.Frequency / frames:F2} us/frame");
        }
        foreach (var kv in ByKey)
        {
            // Assigned, not added, so calling Report twice doesn't double the totals.
            ByType[kv.Key.Item1 + ":" + kv.Key.Item2.Name] = kv.Value;
            CountByType[kv.Key.Item1 + ":" + kv.Key.Item2.Name] = CountByKey[kv.Key];
        }
        foreach (var kv in ByType.OrderByDescending(k => k.Value).Take(40))
        {
            sb.AppendLine($"  {kv.Key}: {kv.Value * 1e6 / Stopwatch.Frequency / frames:F2} us/frame ({CountByType[kv.Key] / (double)frames:F1} calls/frame)");
        }
        foreach (var kv in CountByType.Where(k => k.Key.StartsWith("POSE") || k.Key.StartsWith("STATIC") || k.Key.StartsWith("C:")).OrderByDescending(k => k.Value).Take(30))
        {
            sb.AppendLine($"  {kv.Key}: {kv.Value / (double)frames:F2} per frame");
        }
        return sb.ToString();
    }
}
