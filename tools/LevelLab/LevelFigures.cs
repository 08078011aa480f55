using System.Globalization;

namespace LevelLab;

/// <summary>The bot's runs of one level over a range of seeds, summed up.</summary>
internal sealed class LevelFigures
{
    public LevelFigures(string file, IReadOnlyList<RunFigures> runs)
    {
        File = file;
        Runs = runs;
        Passed = runs.Count(r => r.Completed);
        int[] finished = [.. runs.Where(r => r.Completed).Select(r => r.Frames).Order()];
        MeanFrames = finished.Length == 0 ? double.NaN : finished.Average();
        // Nearest rank: the smallest value that at least nine runs in ten do not exceed.
        P90Frames = finished.Length == 0 ? double.NaN : finished[(int)Math.Ceiling(0.9 * finished.Length) - 1];
        MeanFalls = runs.Count == 0 ? double.NaN : runs.Average(r => r.Falls);
        MeanHits = runs.Count == 0 ? double.NaN : runs.Average(r => r.HazardHits);
        FramesSpread = Spread(finished.Select(f => (double)f).ToArray());
        FallsSpread = Spread([.. runs.Select(r => (double)r.Falls)]);
    }

    public string File { get; }

    public IReadOnlyList<RunFigures> Runs { get; }

    public int Passed { get; }

    public bool AllPassed => Runs.Count > 0 && Passed == Runs.Count;

    /// <summary>Mean frames of the runs that finished; NaN when none did.</summary>
    public double MeanFrames { get; }

    public double P90Frames { get; }

    public double MeanFalls { get; }

    public double MeanHits { get; }

    /// <summary>Standard deviation of the frames of the runs that finished.</summary>
    public double FramesSpread { get; }

    public double FallsSpread { get; }

    public string Name => Path.GetFileName(File);

    public const string HEADER = "level                   runs  pass  mean frames  p90 frames  mean falls  mean hits";

    public string ToRow() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-22} {Runs.Count,5} {100.0 * Passed / Math.Max(1, Runs.Count),4:0}% {Show(MeanFrames, "0"),12} {Show(P90Frames, "0"),11} {Show(MeanFalls, "0.00"),11} {Show(MeanHits, "0.00"),10}");

    private static string Show(double value, string format) =>
        double.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    private static double Spread(double[] values)
    {
        if (values.Length < 2)
        {
            return 0;
        }
        double mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / (values.Length - 1));
    }
}
