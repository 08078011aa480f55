/*
 * Checks how the game starts, with and without a usable display, and how it answers a wrong
 * command line. Tests that depend on the display or the driver run the built game as its own
 * process, because they change its environment; the others call Program.Run in this process with
 * string writers. The exit codes keep the cases apart: 0 for a finished run, 1 for a window that
 * cannot be opened, 2 for a command line that cannot be used. Each test works in its own temporary
 * data folder, removed afterwards.
 */
namespace Game.Tests.App;

public sealed class AppWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder. Only the
    /// path is made here; the folder appears once a run stores something in it.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "sc-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run refused at its command line may never have created the folder, and
        // Directory.Delete throws when it is missing.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    [WindowDisplayFact]
    public void TheGameRunsSixtyFramesInAWindowAndSavesAScreenshotThatShowsAPicture()
    {
        string shot = Path.Combine(m_dir, "shot.png");
        (int code, _, string error) = AppProcess.Run(TimeSpan.FromSeconds(60),
            "--frames", "60", "--data-dir", m_dir, "--screenshot", shot);

        Assert.True(code == 0, error);
        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A single-colour picture compresses to almost nothing; a drawn scene with text does not.
        Assert.True(png.Length > 20_000, $"the screenshot is only {png.Length} bytes: is it blank?");
        Assert.True(File.Exists(Path.Combine(m_dir, "settings.json")), "quitting through the quit event saves the settings");
    }

    /// <summary>
    /// A plain Fact, since the test takes the display away itself and so gives the same result on a
    /// machine with or without one.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheWindowRefusesInOneLineNamingHeadless()
    {
        // Started by hand because AppProcess.Run can set environment variables but not remove
        // them, and this test needs both display variables absent.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StretcherCrew.dll"));
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(m_dir);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(psi)!;
        // Reading to the end comes before the wait: it returns when the game closes its error
        // stream, and a full pipe cannot hold the game up meanwhile.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit(30_000);

        Assert.Equal(1, process.ExitCode);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    /// <summary>
    /// Two ways to miss a display: a name that is malformed, and a well-formed one with no server
    /// expected behind it. Neither needs a working display, so the test is not skipped without one.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData(":9999")]
    public void AnUnreachableDisplayExitsOneInOneLineNamingHeadlessAndLeavesTheSaveAlone(string display)
    {
        (int made, _, string madeError) = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data-dir", m_dir);
        // The headless run is only there to create a save; without it there would be nothing to
        // compare after the refused start.
        Assert.True(made == 0, madeError);
        string settings = Path.Combine(m_dir, "settings.json");
        byte[] before = File.ReadAllBytes(settings);
        // The time is compared as well as the bytes, since a rewrite with the same content would
        // pass the byte check alone.
        DateTime written = File.GetLastWriteTimeUtc(settings);

        (int code, string output, string error) = AppProcess.Run(TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" },
            "--frames", "5", "--data-dir", m_dir);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"Cannot open a window: the display '{display}' cannot be reached. Run with --headless.", Assert.Single(lines));
        Assert.Equal(before, File.ReadAllBytes(settings));
        Assert.Equal(written, File.GetLastWriteTimeUtc(settings));
    }

    // Mesa's switches stand in for a driver without OpenGL 3.3: an older version, or indirect GLX (1.4).
    [WindowDisplayTheory]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "3.2")]
    [InlineData("LIBGL_ALWAYS_INDIRECT", "1")]
    public void ADriverWithoutOpenGl33ExitsOneInOneLineNamingHeadlessAndLeavesTheSaveAlone(string variable, string value)
    {
        (int made, _, string madeError) = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data-dir", m_dir);
        // As above, a headless run first makes the save that the failed window must leave as it
        // was.
        Assert.True(made == 0, madeError);
        string settings = Path.Combine(m_dir, "settings.json");
        byte[] before = File.ReadAllBytes(settings);

        (int code, string output, string error) = AppProcess.Run(TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { [variable] = value }, "--frames", "5", "--data-dir", m_dir);

        // A driver that is too old counts as a failed start (1), not as a wrong command line (2).
        Assert.Equal(1, code);
        Assert.Equal("", output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Also on a machine without a sound card: the game built meanwhile says nothing of the sound device.
        Assert.Equal("Cannot open a window: the graphics driver lacks OpenGL 3.3. Run with --headless.", Assert.Single(lines));
        Assert.Equal(before, File.ReadAllBytes(settings));
    }

    // The window starts opening, hidden, before the command line is read: a wrong one still ends in one line, and the window closes with it.
    [WindowDisplayTheory]
    [InlineData("error: --frames: 'abc' is not a whole number", "--frames", "abc")]
    [InlineData("error: --levels needs --autoplay", "--levels", "3")]
    [InlineData("error: --windowed and --fullscreen cannot go together", "--windowed", "--fullscreen")]
    public void AWrongCommandLineForAWindowExitsTwoInOneLineWithoutPlaying(string message, params string[] args)
    {
        (int code, string output, string error) = AppProcess.Run(TimeSpan.FromSeconds(60), [.. args, "--data-dir", m_dir]);

        // Code 2 shows that the command line decided the outcome, even though the window was
        // already being opened.
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal(message, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(Path.Combine(m_dir, "settings.json")), "nothing was played, so nothing was saved");
    }

    /// <summary>
    /// These run in this process: the command line is refused before a game starts, so no display
    /// or data folder is needed.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "540")]
    [InlineData("--windowed", "--fullscreen")]
    public void ABadCommandLineExitsTwoWithOneLineNamingTheOption(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = global::App.Program.Run(args, output, error);
        Assert.Equal(2, code);
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Where two options clash, as in --windowed --fullscreen, the line must at least name the
        // first.
        Assert.Contains(args[0], lines[0]);
    }

    [Theory]
    [InlineData("--frames", "abc", "--frames: 'abc' is not a whole number")]
    [InlineData("--seed", "1.5", "--seed: '1.5' is not a whole number")]
    [InlineData("--levels", "ten", "--levels: 'ten' is not a whole number")]
    [InlineData("--size", "540by960", "--size: '540by960' is not WIDTHxHEIGHT in whole pixels, such as 540x960")]
    public void AMalformedNumberNamesTheOptionAndWhatItWanted(string option, string value, string message)
    {
        var error = new StringWriter();

        // With --headless in front, the value after the option is the only thing wrong, so the
        // message can be compared whole.
        int code = global::App.Program.Run(["--headless", option, value], new StringWriter(), error);

        Assert.Equal(2, code);
        Assert.Equal($"error: {message}", error.ToString().Trim());
    }

    [Fact]
    public void AHeadlessRunPrintsNothingAndExitsZero()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = global::App.Program.Run(["--headless", "--frames", "30", "--data-dir", m_dir], output, error);
        Assert.Equal(0, code);
        Assert.Equal("", output.ToString());
    }
}
