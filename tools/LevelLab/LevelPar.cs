namespace LevelLab;

/// <summary>
/// A level's par from the bot's runs, as the shipped levels' pars were set: the margin the game
/// gives a par (1.2 times, plus 2 seconds) over the median time of the runs that finished, rounded up.
/// </summary>
internal static class LevelPar
{
    private const decimal FRAMES_PER_SECOND = 60;

    /// <summary>The par in whole seconds; null when no run finished, so there is no time to set it from.</summary>
    public static int? FromRuns(IReadOnlyList<RunFigures> runs)
    {
        int[] finished = [.. runs.Where(r => r.Completed).Select(r => r.Frames).Order()];
        if (finished.Length == 0)
        {
            return null;
        }
        // The same median the app's seed sweep prints for the shipped levels. In decimals, where the
        // margin is exactly 1.2 (as a float it is a hair more, which would round 8 s up to 9).
        int median = finished[finished.Length / 2];
        decimal seconds = (decimal)Level.PAR_MARGIN_SECONDS + (decimal)Level.PAR_MARGIN_FACTOR * median / FRAMES_PER_SECOND;
        return (int)Math.Ceiling(seconds);
    }
}
