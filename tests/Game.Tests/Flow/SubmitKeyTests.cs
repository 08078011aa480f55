/*
 * Checks that Space and Enter act as a tap on the start screen, on an open popup and on the button
 * last clicked. StartScreen brings a game to level01, and Play then runs a short input script
 * against it for a number of frames. Successive Play calls work on the same game, with the new
 * script replacing the old one as the input source.
 */
using Platform.Input;
using Platform.UI;
using VTUserInterface;

namespace Game.Tests.Flow;

/// <summary>Space and Enter (a gamepad's A arrives as Enter) tap without the pointer.</summary>
public sealed class SubmitKeyTests
{
    private static FlowGame StartScreen()
    {
        var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Step();
        return game;
    }

    private static void Play(FlowGame game, string script, int frames)
    {
        // Script lines carry absolute frame numbers, so they are worked out from the current one:
        // at frame 100, {0} becomes 101 and {1} becomes 140.
        int f = game.Runtime.Time.FrameCount;
        game.Runtime.InputSource = ScriptedInput.FromText(string.Format(System.Globalization.CultureInfo.InvariantCulture, script, f + 1, f + 40), game.Runtime);
        game.Step(frames);
    }

    /// <summary>
    /// In the second row the key goes up 39 frames after it went down, but the test steps only 3,
    /// so the level has to start on the press and not on the release.
    /// </summary>
    [Theory]
    [InlineData("{0} key Space")]
    [InlineData("{0} keydown Enter\n{1} keyup Enter")]
    public void OnTheStartScreenTheKeyStartsTheLevel(string script)
    {
        using FlowGame game = StartScreen();

        Play(game, script, 3);

        Assert.IsType<GameScreen>(game.CurrentScreen);
        Assert.True(game.Manager.GameIsPlaying());
    }

    [Fact]
    public void WithTheSettingsOpenEnterPressesCloseAndTheLevelDoesNotStart()
    {
        using FlowGame game = StartScreen();
        Play(game, "{0} click SettingsButton", 40);
        Assert.True(game.Runtime.UI.TryFindElementOnScreen("CloseButton", out _), "the settings popup did not open");

        Play(game, "{0} key Enter", 60);

        Assert.False(game.Runtime.UI.TryFindElementOnScreen("CloseButton", out _), "Enter did not close the settings");
        Assert.IsType<StartScreen>(game.CurrentScreen);
        Assert.False(game.Manager.GameIsPlaying());
    }

    [Fact]
    public void EnterPressesTheSelectedButtonAgain()
    {
        using FlowGame game = StartScreen();
        Play(game, "{0} click SettingsButton", 40);
        Play(game, "{0} click SoundToggle", 5);
        // Read after the click, which has already flipped the setting once. Space must flip it
        // again, whatever it was at the start.
        bool afterClick = VTCore.Canopy.Instance.Audio!.SFXEnabled;

        Play(game, "{0} key Space", 5);

        Assert.NotEqual(afterClick, VTCore.Canopy.Instance.Audio!.SFXEnabled);
        Assert.True(game.Runtime.UI.TryFindElementOnScreen("CloseButton", out _), "the popup closed instead");
    }
}
