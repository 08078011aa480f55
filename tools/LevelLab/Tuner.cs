using System.Globalization;

namespace LevelLab;

/// <summary>
/// Generates candidates for one difficulty, proves them all and keeps the one whose figures come
/// closest to the figures wanted at that difficulty. A candidate the bot fails even once is never kept.
/// </summary>
internal static class Tuner
{
    /// <summary>Mean frames to finish wanted at a difficulty: about the first shipped level at 0, the hardest at 1.</summary>
    public static double TargetFrames(double difficulty) => 300 + 2150 * difficulty;

    /// <summary>Mean falls per run wanted at a difficulty.</summary>
    public static double TargetFalls(double difficulty) => 2 * difficulty;

    /// <summary>How far proven figures are from the targets: relative frames plus falls, both weighed alike.</summary>
    public static double Distance(LevelFigures figures, double targetFrames, double targetFalls) =>
        !figures.AllPassed ? double.PositiveInfinity
            : Math.Abs(figures.MeanFrames - targetFrames) / targetFrames + Math.Abs(figures.MeanFalls - targetFalls) / Math.Max(1, targetFalls);

    public static int Run(double difficulty, int firstSeed, int candidates, int seedFrom, int seedTo, double? frames, double? falls,
        string output, int jobs, int maxFrames, TextWriter stdout, TextWriter stderr)
    {
        double targetFrames = frames ?? TargetFrames(difficulty);
        double targetFalls = falls ?? TargetFalls(difficulty);
        string folder = Directory.CreateTempSubdirectory("levellab-tune-").FullName;
        try
        {
            var files = new List<string>();
            for (int i = 0; i < candidates; i++)
            {
                int seed = firstSeed + i;
                string file = Path.Combine(folder, $"seed{seed.ToString(CultureInfo.InvariantCulture)}.json");
                File.WriteAllText(file, LevelGenerator.Generate(seed, difficulty));
                files.Add(file);
            }
            IReadOnlyList<LevelFigures> proven = Prover.Prove(files, seedFrom, seedTo, jobs, maxFrames);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"target at difficulty {difficulty:0.##}: {targetFrames:0} frames, {targetFalls:0.00} falls"));
            stdout.WriteLine(LevelFigures.HEADER + "  distance");
            int best = -1;
            double bestDistance = double.PositiveInfinity;
            for (int i = 0; i < proven.Count; i++)
            {
                double distance = Distance(proven[i], targetFrames, targetFalls);
                stdout.WriteLine(proven[i].ToRow() + string.Create(CultureInfo.InvariantCulture, $"  {distance,8:0.000}"));
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = i;
                }
            }
            if (best < 0)
            {
                stderr.WriteLine($"error: none of the {candidates} candidates passed every run; try more candidates or a lower difficulty");
                return 1;
            }
            // Kept only when every run finished, so there is always a time to set the par from.
            int par = LevelPar.FromRuns(proven[best].Runs)!.Value;
            File.WriteAllText(output, LevelGenerator.Generate(firstSeed + best, difficulty, out _, par));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kept seed {firstSeed + best}, par {par} s: {output}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
