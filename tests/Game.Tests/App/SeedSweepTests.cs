/*
 * Checks the sweep that lets the bot play a range of levels over a range of seeds. One test goes
 * through the command line with real games and a stored save; another calls SeedSweep.Run with a
 * made-up Play function, so wins, losses and exceptions are known beforehand and the report can be
 * compared line by line. The last covers command lines refused before any game is played.
 */
using Platform.Settings;

namespace Game.Tests.App;

/// <summary>The bot over many seeds at once: one line per level naming the seeds that failed, nothing stored.</summary>
public sealed class SeedSweepTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "sweep-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the test with a stored save creates the folder; the others leave nothing to delete.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    [Fact]
    public void LevelsFromTheStoredOnePlayOncePerSeedAndTheSaveIsNotTouched()
    {
        StoredSettings stored = StoredSettings.Open(m_dir);
        // Stored levels count from zero, so 1 is the level the report calls "level 2".
        stored.SetInt(GameManager.LEVEL_KEY, 1);
        stored.Flush();
        string settings = Path.Combine(m_dir, "settings.json");
        byte[] before = File.ReadAllBytes(settings);

        var output = new StringWriter();
        var error = new StringWriter();
        // The range includes both ends: seeds 3 and 4 on one level make two games, hence 2/2 and
        // "2 passed".
        int code = global::App.Program.Run(["--autoplay", "--seeds", "3-4", "--levels", "1", "--jobs", "2", "--data-dir", m_dir], output, error);

        Assert.True(code == 0, error.ToString());
        string[] lines = Lines(output);
        Assert.Equal(2, lines.Length);
        // Real games decide the figures, so only their form is fixed, apart from the median, which
        // must not be zero.
        Assert.Matches(@"^level 2: 2/2 seeds passed, median [1-9][0-9]* frames, [0-9]+ chests, mean [0-9]+\.[0-9]{2} falls$", lines[0]);
        Assert.Equal("2 passed, 0 failed", lines[1]);
        Assert.Equal(before, File.ReadAllBytes(settings));
        Assert.False(File.Exists(Path.Combine(m_dir, "log.txt")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EachLevelNamesItsFailedSeedsInOrderWhateverTheNumberOfJobs(int jobs)
    {
        // Level 2 (zero-based 1) loses seeds 11 and 13; seed 12 throws on level 1, which counts as lost and is reported.
        bool Play(int level, int seed) => level == 0 && seed == 12 ? throw new InvalidOperationException("boom") : !(level == 1 && seed % 2 == 1);

        var output = new StringWriter();
        var error = new StringWriter();
        // Three levels from 0 with seeds 10 to 13 make 12 games. One throws and two are lost,
        // which leaves 9 passed and 3 failed, in the same order for one job or three.
        int code = global::App.SeedSweep.Run(0, 3, 10, 13, jobs, Play, output, error);

        Assert.Equal(1, code);
        Assert.Equal(
        [
            "level 1: 3/4 seeds passed (failed: 12)",
            "level 2: 2/4 seeds passed (failed: 11, 13)",
            "level 3: 4/4 seeds passed",
            "9 passed, 3 failed",
        ], Lines(output));
        // Only the exception reaches the error output; ordinary losses appear in the report alone.
        Assert.Equal(["level 1, seed 12: InvalidOperationException: boom"], Lines(error));
    }

    [Theory]
    [InlineData("error: --seeds must be A-B with whole numbers 0 <= A <= B, not '5-3'", "--autoplay", "--seeds", "5-3")]
    [InlineData("error: --seeds must be A-B with whole numbers 0 <= A <= B, not '-1-3'", "--autoplay", "--seeds", "-1-3")]
    [InlineData("error: --seeds must be A-B with whole numbers 0 <= A <= B, not 'a-b'", "--autoplay", "--seeds", "a-b")]
    [InlineData("error: --seeds needs --autoplay", "--seeds", "0-3")]
    [InlineData("error: --jobs needs --seeds", "--autoplay", "--jobs", "2")]
    [InlineData("error: --jobs must be 1 or more", "--autoplay", "--seeds", "0-3", "--jobs", "0")]
    [InlineData("error: --seeds plays many games of its own; it cannot go with --seed", "--autoplay", "--seeds", "0-3", "--seed", "4")]
    [InlineData("error: --seeds plays many games of its own; it cannot go with --record", "--autoplay", "--seeds", "0-3", "--record", "r.txt")]
    public void ABadSweepCommandLineNamesTheOptionAndExitsWithTwo(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = global::App.Program.Run(args, output, error);

        Assert.Equal(2, code);
        Assert.Equal([message], Lines(error));
        // The refusal goes to the error writer, so a script reading the report never mistakes it
        // for a result.
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// Splits at Environment.NewLine because a StringWriter ends its lines with it by default.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
