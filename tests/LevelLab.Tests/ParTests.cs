using System.Text.Json;
using LevelLab;

namespace LevelLab.Tests;

/// <summary>Generated levels carry a par set as the shipped levels' are: from the bot's median time over the runs that finished.</summary>
public sealed class ParTests
{
    // The shipped rule: 1.2 times the median seconds plus 2, rounded up; 60 frames a second.
    [Theory]
    [InlineData(new[] { 300 }, 8)]                  // 5 s: 8.0
    [InlineData(new[] { 420, 300, 360 }, 10)]       // median 6 s: 9.2
    [InlineData(new[] { 300, 330, 360, 1200 }, 10)] // the upper median of an even count, 6 s, as the seed sweep takes it
    [InlineData(new[] { 900, -1, -1 }, 20)]         // failed runs (-1) do not count: 15 s: 20.0
    public void TheParIsTheMarginOverTheMedianOfTheFinishedRuns(int[] frames, int par)
    {
        RunFigures[] runs = [.. frames.Select(f => f < 0 ? new RunFigures(false, 10800, 3, 2, 0) : new RunFigures(true, f, 0, 0, 1))];
        Assert.Equal(par, LevelPar.FromRuns(runs));
    }

    [Fact]
    public void WithoutAFinishedRunThereIsNoPar()
    {
        Assert.Null(LevelPar.FromRuns([new RunFigures(false, 10800, 4, 4, 0)]));
        Assert.Null(LevelPar.FromRuns([]));
    }

    [Fact]
    public void GenerateWritesTheParOfTheBotsRunsAndTheFileStillPassesTheCheck()
    {
        string folder = Directory.CreateTempSubdirectory("levellab-par-").FullName;
        try
        {
            string file = Path.Combine(folder, "level.json");
            var output = new StringWriter();
            var error = new StringWriter();

            int code = Program.Run(["generate", "--seed", "3", "--difficulty", "0", "--out", file, "--seeds", "0-2", "--jobs", "3"], output, error);

            Assert.True(code == 0, error.ToString());
            Assert.Empty(LevelCheck.Problems(file));
            int par = ParOf(File.ReadAllText(file));
            // The same runs again, by hand: frames to finish, sorted, the middle one.
            int[] frames = [.. Prover.Prove([file], 0, 2, 3, AutoPlaySession.FRAMES_PER_LEVEL)[0].Runs.Select(r => r.Frames).Order()];
            // 1.2 x frames / 60 is frames / 50 seconds, rounded up, plus 2.
            Assert.Equal(2 + (frames[1] + 49) / 50, par);
            Assert.Contains($"par {par} s", output.ToString(), StringComparison.Ordinal);
            // Apart from the par, the file is the generator's own for that seed and difficulty.
            Assert.Equal(LevelGenerator.Generate(3, 0).Replace(", \"m_parSeconds\": " + par, "", StringComparison.Ordinal),
                File.ReadAllText(file).Replace(", \"m_parSeconds\": " + par, "", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int ParOf(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (JsonElement item in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (item.GetProperty("template").GetString() == "Prefabs/Level/Level")
            {
                return item.GetProperty("fields").GetProperty("m_parSeconds").GetInt32();
            }
        }
        throw new InvalidOperationException("no Level object");
    }
}
