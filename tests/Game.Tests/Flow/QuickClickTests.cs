/*
 * Feeds a headless game through its own DeviceInput and checks that a press and release with no
 * frame between them still count as one click. Both tests wait for level01, swap the DeviceInput
 * in as the runtime's input source and step once before clicking. QuickClick then reports the
 * whole click and steps the game, after which the tests look at the current screen and the
 * elements the UI finds.
 */
using System.Numerics;
using Platform.Input;
using Platform.UI;
using VTCore.UI;
using VTUserInterface;

namespace Game.Tests.Flow;

/// <summary>A press and release that both happen between two frames, as a quick click (or a tool's) arrives from the window.</summary>
public sealed class QuickClickTests
{
    private static void QuickClick(FlowGame game, DeviceInput device, Vector2 at)
    {
        // The position goes in first so that the press belongs to that point. The button reads as
        // up again before the first of the two frames, so only the recorded press and release can
        // make the click.
        device.PointerPosition = at;
        device.PointerPressed();
        device.PointerReleased();
        device.SetPointerDown(false);
        game.Step(2);
    }

    [Fact]
    public void AClickShorterThanAFrameOnTheStartScreenStartsTheLevel()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        var device = new DeviceInput();
        game.Runtime.InputSource = device;
        game.Step();

        QuickClick(game, device, new Vector2(270f, 260f));

        Assert.IsType<GameScreen>(game.CurrentScreen);
        Assert.True(game.Manager.GameIsPlaying());
    }

    [Fact]
    public void AClickShorterThanAFrameOnTheGearOpensTheSettingsAndOneOnCloseShutsThem()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        var device = new DeviceInput();
        game.Runtime.InputSource = device;
        game.Step();
        UISystem ui = game.Runtime.UI;

        Assert.True(ui.TryFindElementOnScreen("SettingsButton", out RectTransform gear));
        QuickClick(game, device, gear.ScreenRect.Center);
        game.Step(30);
        Assert.True(ui.TryFindElementOnScreen("CloseButton", out RectTransform close), "the settings popup did not open");

        QuickClick(game, device, close.ScreenRect.Center);
        game.Step(60);
        Assert.False(ui.TryFindElementOnScreen("CloseButton", out _), "the settings popup did not close");
        Assert.IsType<StartScreen>(game.CurrentScreen);
    }
}
