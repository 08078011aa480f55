/*
 * Pins down the life of a popup: shown from a template under the root canvas, counted while open,
 * closed by the back key, a button or a call, and destroyed after its outro. Most tests drive a
 * PopupGame by clicks, key presses and stepped frames, then read the popup and the count. That
 * count is static and is compared with absolute numbers, so each test depends on starting with no
 * popup open.
 */
using Platform;
using Platform.UI;
using VTCore;
using VTCore.Events;
using VTCore.UI;
using VTUserInterface;

namespace Game.Tests.Popups;

public class PopUpBaseTests
{
    [Fact]
    public void EachBackPressClosesOnlyTheTopmostPopup()
    {
        using var game = new PopupGame();
        var shown = new List<int>();
        var closed = new List<int>();
        // Both events pass the number of popups open after the change: 1 then 2 as they open, 1
        // then 0 as they close.
        UIEvents.PopUpShown += shown.Add;
        UIEvents.PopUpClosed += closed.Add;

        game.Click("SettingsButton");
        PopUpSettings settings = game.OpenedPopup<PopUpSettings>();
        Vantor.ShowPopUpInfo(null);
        PopUpInfo info = game.OpenedPopup<PopUpInfo>();
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        Assert.Equal([1, 2], shown);
        // The later popup draws on top.
        Assert.True(info.Transform.GetSiblingIndex() > settings.Transform.GetSiblingIndex());

        game.PressKey(SystemBackKey.BACK_KEY);
        Assert.True(game.RunUntilGone(info));
        // Thirty more frames give a press that had also reached the lower popup time to show its
        // effect.
        game.Step(30);
        Assert.False(settings.SceneObject.IsDestroyed);
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        game.PressKey(SystemBackKey.BACK_KEY);
        Assert.True(game.RunUntilGone(settings));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.False(PopUpBase.IsTherePopupActive());
        Assert.Equal([1, 0], closed);

        // With nothing open the back key does nothing.
        game.PressKey(SystemBackKey.BACK_KEY);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void APopupThatRefusesTheBackKeyOnTopKeepsThePopupsUnderItOpen()
    {
        // Offline from the start, because this popup closes by itself once the network is
        // reachable.
        using var game = new PopupGame(runtime => runtime.Facts.NetworkReachable = false);
        game.Click("SettingsButton");
        PopUpSettings settings = game.OpenedPopup<PopUpSettings>();
        // The template is fetched from the interface component on one of the root objects of the
        // canvas's scene; root objects without that component give null and are passed over.
        SceneObject? template = Canopy.Instance.Core!.GetCanvas()!.SceneObject.Scene!.RootObjects
            .Select(o => o.GetComponent<VTCore.Interface.CoreUIInterface>()).First(c => c != null)!.GetForceConnectionPopUp();
        PopUpForceConnection force = PopUpBase.ShowPopup<PopUpForceConnection>(template)!;
        Assert.NotNull(force);
        game.PressKey(SystemBackKey.BACK_KEY);
        game.Step(30);
        Assert.False(force.SceneObject.IsDestroyed);
        Assert.False(settings.SceneObject.IsDestroyed);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void ClosingPlaysTheOutroWithThePopupOnScreenAndReportsBeforeTheDestroy()
    {
        using var game = new PopupGame();
        // Stays null until the callback runs. Assert.False fails on null too, so a callback that
        // never came cannot pass for one that came in time.
        bool? destroyedAtCallback = null;
        int callbacks = 0;
        // Declared ahead of the call because the callback captures it; it is assigned by the time
        // Close leads to the callback.
        PopUpSettings? popup = null;
        popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.TEMPLATE_NAME, () =>
        {
            callbacks++;
            destroyedAtCallback = popup!.SceneObject.IsDestroyPending;
        });
        Assert.NotNull(popup);
        game.Step(20);

        popup.Close();
        // A second close during the outro must not report twice.
        popup.Close();
        // Stops two frames short of the end, so the checks fall inside the outro: one of 0.5 s
        // would last 30 frames and be looked at after 28.
        int outroFrames = (int)(PopupTemplates.OUTRO_SECONDS * 60f);
        game.Step(outroFrames - 2);
        Assert.Equal(0, callbacks);
        Assert.False(popup.SceneObject.IsDestroyPending);
        Assert.Equal(PopUpBase.ANIM_OUTRO, popup.SceneObject.GetComponent<UIAnimator>()!.GetCurrentAnim());
        Assert.True(game.Element("Panel").ScreenRect.Width > 0f);

        Assert.True(game.RunUntilGone(popup));
        Assert.Equal(1, callbacks);
        // The object was not yet marked for destruction when the callback ran, so a callback may
        // still use the popup.
        Assert.False(destroyedAtCallback);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void APopupWithoutAnOutroClosesAtOnce()
    {
        using var game = new PopupGame();
        // Built by hand without a UIAnimator, so there is no outro to wait for.
        var template = new SceneObject("Bare");
        RectTransform.Of(template).Stretch();
        template.AddComponent<PopUpInfo>();
        int callbacks = 0;
        PopUpInfo popup = PopUpBase.ShowPopup<PopUpInfo>(template, () => callbacks++)!;
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        popup.OnClosedPopUpPressed();
        Assert.Equal(1, callbacks);
        // The callback has already run inside the press, before any frame; the object's
        // destruction is checked only after a frame has passed.
        game.Step();
        Assert.True(popup.SceneObject.IsDestroyed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Theory]
    [InlineData(null, PopupTemplates.INFO_DEFAULT_TEXT)]
    [InlineData("", PopupTemplates.INFO_DEFAULT_TEXT)]
    [InlineData("Saved.", "Saved.")]
    public void TheInfoPopupShowsTheGivenTextOrKeepsItsOwn(string? text, string expected)
    {
        using var game = new PopupGame();
        Vantor.ShowPopUpInfo(null, text);
        PopUpInfo info = game.OpenedPopup<PopUpInfo>();
        Assert.Equal(expected, info.m_bodyText!.Text);
        Assert.Same(game.Manager.m_canvas!.Transform, info.Transform.Parent);
    }

    [Fact]
    public void WithoutARootCanvasNothingIsCreatedOrCounted()
    {
        using var runtime = new Runtime();
        // With the templates registered, the settings popup is refused for want of a canvas and
        // not because its template is unknown.
        GameTemplates.Register();
        runtime.Scenes.Register("empty", _ => { });
        Scene scene = runtime.Scenes.LoadNow("empty");

        Assert.Null(PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.TEMPLATE_NAME));
        Assert.Null(PopUpBase.InitialisePopup<PopUpSettings>(null));
        Assert.Null(PopUpBase.ShowPopup<PopUpSettings>("Prefabs/Popups/Missing"));
        // A refused popup must not leave a half-made object behind in the scene either.
        Assert.Empty(scene.RootObjects);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void TheForceConnectionPopupIgnoresBackAndClosesOnceTheDeviceIsOnline()
    {
        using var game = new PopupGame(runtime => runtime.Facts.NetworkReachable = false);
        Canvas canvas = Canopy.Instance.Core!.GetCanvas()!;
        SceneObject? template = canvas.SceneObject.Scene!.RootObjects
            .Select(o => o.GetComponent<VTCore.Interface.CoreUIInterface>()).First(c => c != null)!.GetForceConnectionPopUp();
        // Offline the check only fetches the template; play is never refused.
        Assert.True(Vantor.CheckCanPlay());
        Assert.NotNull(template);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        PopUpForceConnection popup = PopUpBase.ShowPopup<PopUpForceConnection>(template)!;

        game.PressKey(SystemBackKey.BACK_KEY);
        // A long wait after the key press: neither the key nor the passing of time closes the
        // popup while the device is offline.
        game.Step(120);
        Assert.False(popup.SceneObject.IsDestroyPending);

        game.Runtime.Facts.NetworkReachable = true;
        // Ninety frames have to cover both noticing the connection and closing, up to the
        // destruction of the object.
        Assert.True(game.Runtime.RunUntil(() => popup.SceneObject.IsDestroyed, 90, PopupGame.FRAME));
    }

    [Fact]
    public void PressesOnTheGearAndOnAnOpenPopupNeverReachTheStartScreen()
    {
        using var game = new PopupGame();
        var presses = new List<VTGameplay.TouchArea.PressType>();
        VTGameplay.TouchArea.InputEvent listener = presses.Add;
        VTGameplay.TouchArea.Input += listener;
        try
        {
            game.Click("SettingsButton");
            PopUpSettings popup = game.OpenedPopup<PopUpSettings>();
            game.Step(20);
            game.Click("Panel");
            game.Click("Header");
            // Far from the panel, on the dim layer.
            game.TapAt(new System.Numerics.Vector2(20f, 20f));
            // The panel, its header and the dim layer around it each took their press, and none of
            // those presses closed the popup.
            Assert.Empty(presses);
            Assert.Equal(GameStateType.START_SCREEN, game.Manager.GameState);
            Assert.False(popup.SceneObject.IsDestroyPending);

            game.Click("CloseButton");
            Assert.True(game.RunUntilGone(popup));
            // The counterpart to the empty list above: with the popup gone the touch area does
            // start the game, so the earlier silence came from the popup and not from a dead touch
            // area.
            game.Click("TouchArea");
            Assert.Equal(GameStateType.IN_GAME, game.Manager.GameState);
        }
        finally
        {
            // The event is static and outlives this game, so the listener comes off even when an
            // assert fails; otherwise it would go on collecting the presses of later tests.
            VTGameplay.TouchArea.Input -= listener;
        }
    }
}
