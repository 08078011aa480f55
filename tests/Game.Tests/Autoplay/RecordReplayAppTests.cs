/*
 * Runs the app in-process through its command line and checks the exit code, the printed text and
 * the files left behind. The usual path is a run with --record, a --replay of the file it wrote,
 * and a comparison of the two final "end:" lines, which hold frame, level, deliveries and chests
 * in one string. The data folder decides where a run starts: a new one means fresh settings, a
 * reused one carries the stored level and upgrades. Run captures code and text, and Lines cuts
 * that text into entries to assert on.
 */
namespace Game.Tests.Autoplay;

/// <summary>Autoplay, recording and replaying through the app's command line.</summary>
public sealed class RecordReplayAppTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so fixed names such as run.txt cannot
    /// collide between tests.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("autoplay-app-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [Fact]
    public void AnAutoplayedRecordingReplaysAndPlaysAsInputToTheSameEnd()
    {
        string recording = Path.Combine(m_dir, "run.txt");
        string recordDir = Path.Combine(m_dir, "record");
        (int code, string output, string error) = Run("--headless", "--autoplay", "--levels", "2", "--seed", "99",
            "--record", recording, "--data-dir", recordDir);

        // The captured error text is the failure message, so a run that ends badly shows its own
        // complaint.
        Assert.True(code == 0, error);
        string[] lines = Lines(output);
        // Two level results, the tally and the end line; an extra line of output would shift the
        // indexes used below.
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^level 1: completed in \d+ frames, 1 deliveries, \d+ falls$", lines[0]);
        Assert.Matches(@"^level 2: completed in \d+ frames, 2 deliveries, \d+ falls$", lines[1]);
        Assert.Equal("2 passed, 0 failed", lines[2]);
        // The level shown is one above the stored number: after levels 1 and 2 are completed the
        // run stands at level 3.
        string end = lines[3];
        Assert.Matches(@"^end: frame \d+, level 3, delivered 2, chests \d+$", end);

        string[] file = File.ReadAllLines(recording);
        Assert.Equal("seed 99", file[0]);
        // The header holds the setting as it was at the start, 0 for a fresh folder, and not the 2
        // reached by the end.
        Assert.Equal("setting LevelNum 0", file[1]);
        Assert.EndsWith(" quit", file[^1], StringComparison.Ordinal);

        // The replay keeps nothing: from fresh settings it reaches the same frame, level and counts.
        (code, output, error) = Run("--headless", "--replay", recording, "--data-dir", Path.Combine(m_dir, "replay"));
        Assert.True(code == 0, error);
        // A replay prints the end line alone, without level results or a tally, so the whole
        // output must equal that one entry.
        Assert.Equal([end], Lines(output));
        Assert.False(File.Exists(Path.Combine(m_dir, "replay", "settings.json")), "a replay must not write settings");

        // The same file played as scripted input, in a fresh data folder, ends in the same place.
        (code, output, error) = Run("--headless", "--input", recording, "--data-dir", Path.Combine(m_dir, "input"));
        Assert.True(code == 0, error);
        Assert.Equal("", output);
        // Scripted input does write to its data folder, unlike a replay: with levels 1 and 2
        // completed again, the stored number is 2.
        Assert.Equal(2, Platform.Settings.StoredSettings.Open(Path.Combine(m_dir, "input")).GetInt(GameManager.LEVEL_KEY));
        Assert.False(File.Exists(Path.Combine(recordDir, "settings.json")), "a recording starts from fresh settings and keeps nothing");
    }

    [Fact]
    public void ARecordingStartsAtTheStoredLevelAndItsReplayThereToo()
    {
        string dataDir = Path.Combine(m_dir, "data");
        Directory.CreateDirectory(dataDir);
        Platform.Settings.StoredSettings stored = Platform.Settings.StoredSettings.Open(dataDir);
        stored.SetInt(GameManager.LEVEL_KEY, 3);
        // The app opens this folder for itself, so the value has to be on disk before Run is
        // called.
        stored.Flush();
        string recording = Path.Combine(m_dir, "run.txt");

        (int code, string output, string error) = Run("--headless", "--frames", "200", "--record", recording, "--data-dir", dataDir);
        Assert.True(code == 0, error);
        // Stored 3 means play starts at level 4. Nobody plays during the 200 frames, so nothing is
        // delivered and no level lines appear.
        Assert.Equal(["end: frame 200, level 4, delivered 0, chests 0"], Lines(output));
        // With no --seed the header says 0, and with no pointer input the quit at the frame limit
        // is the only command.
        Assert.Equal(["seed 0", "setting LevelNum 3", "200 quit"], File.ReadAllLines(recording));
        Assert.Equal(3, Platform.Settings.StoredSettings.Open(dataDir).GetInt(GameManager.LEVEL_KEY));

        (code, output, error) = Run("--headless", "--replay", recording, "--data-dir", dataDir);
        Assert.True(code == 0, error);
        Assert.Equal(["end: frame 200, level 4, delivered 0, chests 0"], Lines(output));
    }

    [Theory]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "2")]
    [InlineData("--replay", "x.txt", "--autoplay")]
    [InlineData("--replay", "x.txt", "--input", "y.txt")]
    [InlineData("--autoplay", "--input", "y.txt")]
    public void AutoplayOptionsThatCannotGoTogetherAreABadCommandLine(params string[] args)
    {
        (int code, _, string error) = Run([.. args, "--headless", "--data-dir", m_dir]);
        // A bad command line gives exit code 2 and a single error line, which must name the first
        // option of the case.
        Assert.Equal(2, code);
        string line = Assert.Single(Lines(error));
        Assert.Contains(args[0], line, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordingMadeWithUpgradesCarriesTheirLevelsAndReplaysExactly()
    {
        // A player whose save holds the full running-speed upgrade (set up by a script with a data folder).
        string dataDir = Path.Combine(m_dir, "data");
        string setup = Path.Combine(m_dir, "setup.txt");
        // Played with --input, this script leaves the upgrade in the data folder, where the
        // recording run below finds it.
        File.WriteAllText(setup, "setting upgrade_manager_upgradeSpeed 6\n10 quit\n");
        (int code, _, string error) = Run("--headless", "--input", setup, "--data-dir", dataDir);
        Assert.True(code == 0, error);

        string recording = Path.Combine(m_dir, "run.txt");
        (code, string output, error) = Run("--headless", "--autoplay", "--levels", "1", "--record", recording, "--data-dir", dataDir);
        Assert.True(code == 0, error);
        // Only the last line is kept, since the replay does not print the level line and tally
        // that come before it.
        string end = Lines(output)[^1];
        // The header comes first in the file, so three lines cover it: the seed, the level, then
        // the upgrade.
        Assert.Equal(["seed 0", "setting LevelNum 0", "setting upgrade_manager_upgradeSpeed 6"], File.ReadAllLines(recording).Take(3));

        (code, output, error) = Run("--headless", "--replay", recording, "--data-dir", Path.Combine(m_dir, "replay"));
        Assert.True(code == 0, error);
        Assert.Equal([end], Lines(output));

        // Without that line the slower medics do not finish by the recording's end: the header is what keeps it exact.
        string stripped = Path.Combine(m_dir, "stripped.txt");
        File.WriteAllLines(stripped, File.ReadAllLines(recording).Where(l => !l.Contains("upgrade", StringComparison.Ordinal)));
        (code, output, error) = Run("--headless", "--replay", stripped, "--data-dir", Path.Combine(m_dir, "replay2"));
        Assert.True(code == 0, error);
        // The exit code is still 0: a replay that ends elsewhere is not reported as an error, so
        // only the end line reveals the difference.
        Assert.NotEqual([end], Lines(output));
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Called directly instead of as a process, with writers in place of the console, so the
        // return value is the exit code.
        int code = global::App.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends, and dropping empty entries keeps
    /// the final newline from adding one.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
