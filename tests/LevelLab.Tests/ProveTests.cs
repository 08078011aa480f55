/*
 * Runs the "prove" command in-process on generated or altered levels and checks its exit code, its
 * table on the output writer and its messages on the error writer. Exit code 0 means that the runs
 * finished, 1 that a level failed, and 2 that the command line was wrong. Levels come from
 * LevelGenerator with seed 3 and difficulty 0, and the failing ones are made by replacing pieces
 * of that text, so these tests depend on the generator's exact formatting.
 */
using LevelLab;

namespace LevelLab.Tests;

public sealed class ProveTests : IDisposable
{
    /// <summary>
    /// Each test has its own instance and so its own folder, which Dispose deletes with the levels
    /// in it.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("levellab-prove-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void ALevelTheBotFinishesPassesAndItsFiguresArePrinted()
    {
        string file = Write("easy.json", LevelGenerator.Generate(3, 0));
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["prove", file, "--seeds", "0-1", "--jobs", "2"], output, error);

        Assert.True(code == 0, error.ToString());
        string row = output.ToString().Split('\n').Single(l => l.StartsWith("easy.json", StringComparison.Ordinal));
        // The pinned columns say 2 runs and 100% finished; frame-dependent figures are matched
        // just as digits, so tuning the bot does not break the test.
        Assert.Matches(@"^easy\.json\s+2\s+100%\s+\d+\s+\d+\s+0\.00\s+0\.00", row);
        Assert.Contains("2 of 2 runs finished", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelWhosePatientIsWalledInIsReportedAsNotFinishedForEverySeed()
    {
        // Valid to the level check, but the only patient sits inside a closed box of walls.
        string text = LevelGenerator.Generate(3, 0).Replace(
            "{\"template\": \"Prefabs/Level/MedicSpawnPoint\"",
            """
            {"template": "Prefabs/Level/Wall", "position": [-3, 0, -6], "scale": [1, 1.4, 5]},
                {"template": "Prefabs/Level/Wall", "position": [3, 0, -6], "scale": [1, 1.4, 5]},
                {"template": "Prefabs/Level/Wall", "position": [0, 0, -9], "scale": [7, 1.4, 1]},
                {"template": "Prefabs/Level/Wall", "position": [0, 0, -3], "scale": [7, 1.4, 1]},
                {"template": "Prefabs/Level/MedicSpawnPoint"
            """, StringComparison.Ordinal);
        // Moves each ragdoll to (0, 0, -6), the middle of the box: the side walls stand at x = -3
        // and 3, the end walls at z = -9 and -3.
        text = System.Text.RegularExpressions.Regex.Replace(text, @"""Prefabs/Pickups/Ragdoll"", ""position"": \[[^\]]*\]", "\"Prefabs/Pickups/Ragdoll\", \"position\": [0, 0, -6]");
        string file = Write("walled.json", text);
        // The level must pass the check first; otherwise exit code 1 could come from an invalid
        // file and not from the runs.
        Assert.Empty(LevelCheck.Problems(file));
        var output = new StringWriter();
        var error = new StringWriter();

        // The low frame limit keeps runs that cannot succeed short, and the expected message below
        // quotes it.
        int code = Program.Run(["prove", file, "--seeds", "4-5", "--max-frames", "400"], output, error);

        Assert.Equal(1, code);
        // With no finished run there is no time to report, so those columns hold dashes.
        Assert.Matches(@"walled\.json\s+2\s+0%\s+-\s+-", output.ToString());
        Assert.Contains($"{file}: seed 4: not finished in 400 frames (0 delivered", error.ToString(), StringComparison.Ordinal);
        Assert.Contains($"{file}: seed 5: not finished", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelAskingForMorePatientsThanItPlacesIsNamedBeforeAnythingIsPlayed()
    {
        // The requirement rises to 2 while the single placed ragdoll stays, so the level cannot be
        // completed.
        string file = Write("short.json", LevelGenerator.Generate(3, 0).Replace("\"m_requiredNumberOfRagdolls\": 1", "\"m_requiredNumberOfRagdolls\": 2", StringComparison.Ordinal));
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["prove", file], output, error);

        Assert.Equal(1, code);
        // The game's own level check names it first, with its line.
        Assert.Equal($"{file}:4: the level asks for 2 ragdolls but holds only 1", error.ToString().Trim().Split('\n')[0]);
        // An empty output shows that no results table was started.
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// The cases are a range that runs backwards, one without numbers, and one with no start.
    /// </summary>
    [Theory]
    [InlineData("9-3")]
    [InlineData("a-b")]
    [InlineData("-2")]
    public void ABadSeedRangeIsACommandLineError(string seeds)
    {
        var error = new StringWriter();

        // The test creates no any.json, so code 2 with "--seeds" in the message shows that the
        // range is judged before the level is read.
        int code = Program.Run(["prove", "any.json", "--seeds", seeds], new StringWriter(), error);

        Assert.Equal(2, code);
        Assert.Contains("--seeds", error.ToString(), StringComparison.Ordinal);
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(m_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
