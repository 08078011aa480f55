/*
 * Runs the built game as a separate process against a save prepared on disk, then compares the
 * save's bytes, the exit code and the error text. The cases cover bad scripts, signals, two games
 * on one folder, a killed game, output paths that cannot be written and broken level files.
 * StoreLevel makes the save and returns its bytes for the later comparison; StartHolding returns a
 * game that already holds the folder's lock, which the signal and lock tests rely on. The signal
 * tests use the Unix kill command.
 */
using System.Diagnostics;
using Platform.Settings;

namespace Game.Tests.App;

/// <summary>What the game does to the player's save when its input, folder or process is treated roughly.</summary>
public sealed class SaveSafetyAppTests : IDisposable
{
    /// <summary>
    /// One limit serves both for a whole run of the game and for the wait in StartHolding until the
    /// lock appears.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Created at once, unlike a bare path, so Dispose can delete it without first asking whether
    /// it exists.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("save-safety-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// A subfolder, so that scripts and level files lie beside the game's data and not in it. It
    /// does not exist until a save or a game creates it.
    /// </summary>
    private string DataDir => Path.Combine(m_dir, "data");

    /// <summary>
    /// Each expected message starts with 2 because the tested line is the second of the script,
    /// after the seed line.
    /// </summary>
    [Theory]
    [InlineData("setting LevelNum -1", "2: setting LevelNum: -1 is outside 0 to 999999")]
    [InlineData("setting LevelNum 2147483647", "2: setting LevelNum: 2147483647 is outside 0 to 999999")]
    [InlineData("setting BUCKET_GAMEPLAYSUBMODULE 5", "2: 'BUCKET_GAMEPLAYSUBMODULE' is not a setting a script may set (known: LevelNum, upgrade_manager_upgradeSpeed, upgrade_manager_upgradeChestCoins, upgrade_manager_upgradeOfflineEarnings)")]
    [InlineData("setting upgrade_manager_upgradeSpeed -1", "2: setting upgrade_manager_upgradeSpeed: -1 is outside 0 to 10000")]
    public void AScriptSettingThatIsUnknownOrOutOfRangeStopsTheRunBeforeAnythingIsStored(string line, string message)
    {
        // A stored level gives the run something to spoil: a setting applied before the script was
        // fully checked would change these bytes.
        byte[] save = StoreLevel(DataDir, 4);
        string script = Path.Combine(m_dir, "script.txt");
        File.WriteAllText(script, $"seed 1\n{line}\n5 quit\n");

        (int code, string output, string error) = AppProcess.Run(s_timeout, "--headless", "--input", script, "--data-dir", DataDir);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal($"{script}:{message}", error.Trim());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(DataDir, StoredSettings.FILE_NAME)));
    }

    [Fact]
    public void AScriptSettingPlaysOnlyItsOwnRunWhenNoDataFolderIsNamed()
    {
        // XDG_DATA_HOME moves the default data folder into the test's own folder, so the run can
        // go without --data-dir and still not reach the save of whoever runs the tests.
        string home = Path.Combine(m_dir, "home");
        string playerData = Path.Combine(home, DataDirectory.APP_FOLDER);
        byte[] save = StoreLevel(playerData, 1);
        string script = Path.Combine(m_dir, "script.txt");
        File.WriteAllText(script, "setting LevelNum 6\n30 quit\n");

        (int code, _, string error) = AppProcess.Run(s_timeout, new Dictionary<string, string> { ["XDG_DATA_HOME"] = home },
            "--headless", "--input", script);

        Assert.True(code == 0, error);
        // The script played level number 6, yet the stored 1 must still be there byte for byte.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(playerData, StoredSettings.FILE_NAME)));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalQuitsThroughTheQuitEventAndTheProgressIsSaved(string signal)
    {
        byte[] before = StoreLevel(DataDir, 2);
        using Process game = StartHolding(DataDir);

        Signal(game, signal);
        Assert.True(game.WaitForExit(30_000), "the game did not quit on the signal");

        Assert.Equal(0, game.ExitCode);
        byte[] after = File.ReadAllBytes(Path.Combine(DataDir, StoredSettings.FILE_NAME));
        // An unchanged file would also hold level 2, so the bytes must differ to prove that
        // quitting wrote the save.
        Assert.NotEqual(before, after);
        // At least 2 and not exactly 2, as the test only demands that no progress is lost.
        Assert.True(StoredSettings.Open(DataDir).GetInt(GameManager.LEVEL_KEY) >= 2);
        Assert.False(File.Exists(Path.Combine(DataDir, DataFolderLock.FILE_NAME)), "the lock is released at quit");
    }

    [Fact]
    public void ASecondGameOnTheSameFolderIsRefusedInOneLineOrPlaysWithoutSaving()
    {
        // Stored before the first game starts, so there is a save to compare and the game does not
        // have to write one first.
        StoreLevel(DataDir, 1);
        using Process first = StartHolding(DataDir);
        try
        {
            (int code, string output, string error) = AppProcess.Run(s_timeout, "--headless", "--frames", "5", "--data-dir", DataDir);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"error: the data folder {DataDir} is in use by another running game", line, StringComparison.Ordinal);

            // Taken again just before the second attempt, so the comparison covers only the run
            // with --no-save.
            byte[] save = File.ReadAllBytes(Path.Combine(DataDir, StoredSettings.FILE_NAME));
            (code, _, error) = AppProcess.Run(s_timeout, "--headless", "--frames", "5", "--no-save", "--data-dir", DataDir);
            Assert.True(code == 0, error);
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(DataDir, StoredSettings.FILE_NAME)));
        }
        finally
        {
            // Also reached when an assertion fails: the first game plays until told to stop, and
            // would otherwise outlive the test and keep using the folder that Dispose deletes.
            Signal(first, "TERM");
            first.WaitForExit(30_000);
        }
    }

    [Fact]
    public void TheLockOfAGameThatDiedIsTakenOverByTheNextStart()
    {
        using Process dead = StartHolding(DataDir);
        // Kill ends the process without giving it a chance to clean up, unlike the signals sent
        // through Signal, so the lock file stays.
        dead.Kill();
        // The process must be gone before the next start; a game still dying could count as a
        // holder of the lock.
        dead.WaitForExit();
        Assert.True(File.Exists(Path.Combine(DataDir, DataFolderLock.FILE_NAME)), "a killed game leaves its lock file behind");

        (int code, _, string error) = AppProcess.Run(s_timeout, "--headless", "--frames", "5", "--data-dir", DataDir);

        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(DataDir, StoredSettings.FILE_NAME)), "the next start saves");
    }

    [Theory]
    [InlineData("--dump-scene", "missing/scene.json", "error: --dump-scene: the folder {0}/missing does not exist")]
    [InlineData("--record", "missing/run.txt", "error: --record: the folder {0}/missing does not exist")]
    [InlineData("--screenshot", ".", "error: --screenshot: {0} is a folder, not a file")]
    public void AnOutputFileThatCannotBeWrittenStopsTheRunBeforeItStarts(string option, string path, string message)
    {
        // For the "." case this is the test folder itself, which exists but is not a file.
        string target = Path.Combine(m_dir, path);

        (int code, string output, string error) = AppProcess.Run(s_timeout, "--headless", "--frames", "5", option, target, "--data-dir", DataDir);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The message names the folder as a full path without a trailing slash, so {0} is filled
        // in the same form.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, Path.GetFullPath(m_dir).TrimEnd('/')), error.Trim());
        Assert.False(File.Exists(Path.Combine(DataDir, StoredSettings.FILE_NAME)), "nothing was played");
    }

    [Fact]
    public void AnInputLineFullOfEscapesIsQuotedShortAndHarmless()
    {
        string script = Path.Combine(m_dir, "script.txt");
        // The line holds a terminal escape sequence that sets the window title, then a million
        // letters: one tests that control characters are not echoed, the other that the quote is
        // cut.
        File.WriteAllText(script, "10 \u001b]0;owned\u0007" + new string('z', 1_000_000) + "\n");

        (int code, _, string error) = AppProcess.Run(s_timeout, "--headless", "--input", script, "--data-dir", DataDir);

        Assert.Equal(1, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain('\u001b', line);
        Assert.True(line.Length < 400, $"the message is {line.Length} characters long");
    }

    [Fact]
    public void CheckLevelsOfAFolderNamesEveryProblemOfEveryFileOnItsOwnLine()
    {
        string levels = Path.Combine(m_dir, "levels");
        Directory.CreateDirectory(levels);
        // 1e39 is valid JSON but larger than a float can hold, whose limit is about 3.4e38.
        File.WriteAllText(Path.Combine(levels, "a.json"), "{\n \"objects\": [\n  {\"template\": \"Prefabs/Level/Ground\", \"position\": [0, 1e39, 0], \"scale\": [1, 0, 1]}\n ]\n}\n");
        // Written as bytes because 0xFF cannot occur in UTF-8, and writing a string would encode
        // it as valid text.
        File.WriteAllBytes(Path.Combine(levels, "b.json"), [.. "{\"objects\": [{\"template\": \""u8, 0xFF, .. "\"}]}"u8]);

        (int code, string output, string error) = AppProcess.Run(s_timeout, "--check-levels", levels);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Five problems of a.json, one of b.json, and the folder holds no playable level at all.
        Assert.Equal(7, lines.Length);
        // The first six lines belong to files and carry file, line number and text; the seventh,
        // about the folder, comes last and is compared below.
        Assert.All(lines[..6], l => Assert.Matches(@"^/.+/levels/[ab]\.json:\d+: \S", l));
        Assert.Equal(5, lines.Count(l => l.Contains("a.json:", StringComparison.Ordinal)));
        Assert.Equal($"{levels}:1: no playable level file (*.json) was found", lines[6]);
    }

    /// <summary>Starts a headless game that plays until it is told to stop, once it holds the folder.</summary>
    private static Process StartHolding(string dataDir)
    {
        Process game = AppProcess.Start(new Dictionary<string, string>(), "--headless", "--data-dir", dataDir);
        string lockFile = Path.Combine(dataDir, DataFolderLock.FILE_NAME);
        var clock = Stopwatch.StartNew();
        // The file can exist for a moment before its content is written, so an empty one does not
        // count as a lock yet.
        while (!(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0))
        {
            Assert.True(clock.Elapsed < s_timeout, "the game did not take the lock");
            // A game that ended early would never take the lock; failing here shows its own error
            // instead of a timeout.
            if (game.HasExited)
            {
                Assert.Fail("the game ended before it took the lock: " + game.StandardError.ReadToEnd());
            }
            Thread.Sleep(20);
        }
        // Past the lock the game is being built; a moment later it is playing.
        Thread.Sleep(1500);
        // The caller owns the process and has to end it, since it was started without a frame
        // limit.
        return game;
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill cannot choose a signal. The wait is for
    /// kill itself, not for the game to end.
    /// </summary>
    private static void Signal(Process game, string signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    private static byte[] StoreLevel(string dataDir, int level)
    {
        StoredSettings settings = StoredSettings.Open(dataDir);
        settings.SetInt(GameManager.LEVEL_KEY, level);
        settings.Flush();
        // Read after Flush, so these are the bytes that a game started next will find.
        return File.ReadAllBytes(Path.Combine(dataDir, StoredSettings.FILE_NAME));
    }
}
