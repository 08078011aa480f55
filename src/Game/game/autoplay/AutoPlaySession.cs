using System.Globalization;

/// <summary>
/// One autoplayed run over a number of levels: after each frame it checks whether the bot has
/// finished them all, or spent longer than <see cref="FRAMES_PER_LEVEL"/> on one (which fails the run).
/// </summary>
public sealed class AutoPlaySession
{
    /// <summary>Three minutes of game time at 60 frames a second.</summary>
    public const int FRAMES_PER_LEVEL = 3 * 60 * 60;

    private readonly int m_levels;
    private readonly int m_framesPerLevel;

    public AutoPlaySession(int levels, int framesPerLevel = FRAMES_PER_LEVEL)
    {
        m_levels = Math.Max(1, levels);
        m_framesPerLevel = framesPerLevel;
    }

    public AutoPlayer Player { get; } = new();

    /// <summary>True once every level was completed or one ran out of time.</summary>
    public bool IsOver { get; private set; }

    public int Passed => Player.CompletedCount;

    /// <summary>Levels asked for that were not completed (timed out, or never reached after a failure).</summary>
    public int Failed => m_levels - Math.Min(m_levels, Player.CompletedCount);

    public bool Succeeded => IsOver && Failed == 0;

    /// <summary>Call after each frame; true when the run should end.</summary>
    public bool AfterFrame(int frame)
    {
        if (IsOver)
        {
            return true;
        }
        Player.Observe(frame);
        if (Player.CompletedCount >= m_levels)
        {
            IsOver = true;
        }
        else if (Player.Current is { } current && current.Frames >= m_framesPerLevel)
        {
            Player.AbandonCurrent(frame);
            IsOver = true;
        }
        return IsOver;
    }

    /// <summary>One line per level asked for, then the tally.</summary>
    public void Report(TextWriter output)
    {
        IReadOnlyList<AutoPlayLevel> levels = Player.Levels;
        for (int i = 0; i < m_levels; i++)
        {
            if (i >= levels.Count)
            {
                int next = (levels.Count > 0 ? levels[^1].Number : 0) + i - levels.Count + 1;
                output.WriteLine($"level {next.ToString(CultureInfo.InvariantCulture)}: failed, not reached");
                continue;
            }
            AutoPlayLevel level = levels[i];
            string number = level.Number.ToString(CultureInfo.InvariantCulture);
            output.WriteLine(level.Completed
                ? $"level {number}: completed in {level.Frames} frames, {level.Deliveries} deliveries, {level.Falls} falls"
                : $"level {number}: failed after {level.Frames} frames, {level.Deliveries} deliveries, {level.Falls} falls");
        }
        output.WriteLine($"{Passed} passed, {Failed} failed");
    }
}
