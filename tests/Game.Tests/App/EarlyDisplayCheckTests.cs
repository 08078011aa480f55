namespace Game.Tests.App;

/// <summary>
/// Which starts ask the display for a window while their command line is still being read: only
/// those that will open one, so a headless run, a command or a request for help never reaches the
/// display or loads a graphics driver.
/// </summary>
public sealed class EarlyDisplayCheckTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--frames", "1", "--data-dir", "/tmp/x")]
    [InlineData(true, "--autoplay", "--size", "540x960", "--log-level", "debug")]
    [InlineData(false, "--headless")]
    [InlineData(false, "--frames", "5", "--headless")]
    [InlineData(false, "--headless=true")]
    [InlineData(false, "--autoplay", "--seeds", "0-3")]
    [InlineData(false, "--seeds:0-3", "--autoplay")]
    [InlineData(false, "--check-levels")]
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "-?")]
    [InlineData(false, "--version")]
    [InlineData(false, "save", "dump")]
    [InlineData(false, "icon", "out.png")]
    [InlineData(false, "@options.rsp")]
    public void OnlyAStartThatOpensAWindowAsksTheDisplayEarly(bool early, params string[] args)
    {
        Assert.Equal(early, global::App.Program.OpensAWindow(args));
    }
}
