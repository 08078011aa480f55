/*
 * Draws one PNG in which each level is a point at its place in the list, counted from 1. Frames to
 * finish use the left axis and falls the right, each as a line of means over a band one standard
 * deviation either way. Write first turns the figures into arrays that share an index, then Add
 * and Subtract combine them pair by pair into the edges of the bands and the axis limits. The
 * picture is saved last.
 */
using ScottPlot;

namespace LevelLab;

/// <summary>Draws the difficulty curve: frames to finish and falls per level, each with its spread over the seeds.</summary>
internal static class DifficultyChart
{
    public const int WIDTH = 1200;
    public const int HEIGHT = 600;

    public static void Write(IReadOnlyList<LevelFigures> levels, string path)
    {
        if (levels.Count == 0)
        {
            throw new ArgumentException("there is no level to chart", nameof(levels));
        }
        double[] xs = [.. Enumerable.Range(1, levels.Count).Select(i => (double)i)];
        // The mean is NaN when no run finished, and the point is then drawn at 0. A point on the
        // axis here means no finish, not a fast one.
        double[] frames = [.. levels.Select(l => double.IsNaN(l.MeanFrames) ? 0 : l.MeanFrames)];
        double[] framesSpread = [.. levels.Select(l => l.FramesSpread)];
        double[] falls = [.. levels.Select(l => double.IsNaN(l.MeanFalls) ? 0 : l.MeanFalls)];
        double[] fallsSpread = [.. levels.Select(l => l.FallsSpread)];

        var plot = new Plot();
        plot.Title("Difficulty curve: the bot's runs of each level");
        plot.XLabel("level");
        plot.YLabel("frames to finish (mean ± sd)");

        var framesBand = plot.Add.FillY(xs, Subtract(frames, framesSpread), Add(frames, framesSpread));
        framesBand.FillStyle.Color = Colors.SteelBlue.WithAlpha(0.25);
        framesBand.LineStyle.Width = 0;
        var framesLine = plot.Add.Scatter(xs, frames);
        framesLine.Color = Colors.SteelBlue;
        framesLine.LineWidth = 2;
        framesLine.MarkerSize = 6;
        framesLine.LegendText = "frames to finish";

        // Falls cannot be negative, so the lower edge stops at 0: mean 0.5 with spread 0.8 gives a
        // band from 0 to 1.3.
        var fallsBand = plot.Add.FillY(xs, Subtract(falls, fallsSpread, floor: 0), Add(falls, fallsSpread));
        fallsBand.FillStyle.Color = Colors.OrangeRed.WithAlpha(0.2);
        fallsBand.LineStyle.Width = 0;
        fallsBand.Axes.YAxis = plot.Axes.Right;
        var fallsLine = plot.Add.Scatter(xs, falls);
        fallsLine.Color = Colors.OrangeRed;
        fallsLine.LineWidth = 2;
        fallsLine.MarkerSize = 6;
        fallsLine.LegendText = "falls";
        fallsLine.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "falls per run (mean ± sd)";

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(levels.Count > 20 ? 2 : 1);
        plot.Axes.SetLimitsX(0.5, levels.Count + 0.5);
        // The top is a tenth above the highest band, so 2000 gives 2200; the 1 keeps a range when
        // all values are 0.
        plot.Axes.SetLimitsY(0, Math.Max(1, Add(frames, framesSpread).Max()) * 1.1, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(1, Add(falls, fallsSpread).Max()) * 1.1, plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperLeft);
        // The full path gives a bare file name a folder too; the result is null for a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        plot.SavePng(path, WIDTH, HEIGHT);
    }

    private static double[] Add(double[] a, double[] b) => [.. a.Zip(b, (x, y) => x + y)];

    private static double[] Subtract(double[] a, double[] b, double floor = double.NegativeInfinity) => [.. a.Zip(b, (x, y) => Math.Max(floor, x - y))];
}
