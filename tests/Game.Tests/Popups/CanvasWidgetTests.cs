/*
 * Exercises how the root canvas follows the safe area, how the loading spinner counts its
 * requests, and how mail text is escaped. The canvas tests run in a PopupGame: they set the safe
 * area, step one frame and then read the anchors and offsets. The spinner test builds a two-object
 * scene in a bare Runtime, and the escaping test needs neither.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VTCore;
using VTCore.UI;
using VTUserInterface;

namespace Game.Tests.Popups;

public class CanvasWidgetTests
{
    [Fact]
    public void OnADesktopTheRootCanvasFillsTheWindow()
    {
        using var game = new PopupGame();
        VantorCanvas fit = game.Manager.m_canvas!.GetComponent<VantorCanvas>()!;
        Assert.Same(game.Manager.m_canvas.RectTransform, fit.Rect);
        Assert.Equal(Vector2.Zero, fit.Rect!.AnchorMin);
        Assert.Equal(Vector2.One, fit.Rect.AnchorMax);
        Assert.Equal(new ScreenRect(0f, 0f, 540f, 960f), game.Manager.m_canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void ASafeAreaWhoseBottomIsAtZeroOnlyReanchorsTheRectangle()
    {
        using var game = new PopupGame();
        RectTransform rect = game.Manager.m_canvas!.RectTransform;
        // Offsets other than zero, so that a rectangle left alone can be told from one whose
        // offsets were reset.
        rect.SetOffsets(new Vector2(0f, 7f), new Vector2(0f, -9f));
        // A notch at the top only: no inset at all, also not at the top.
        game.Runtime.UI.SafeArea = new ScreenRect(0f, 0f, 540f, 900f);
        game.Step();
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        Assert.Equal(new Vector2(0f, 7f), rect.OffsetMin);
        Assert.Equal(new Vector2(0f, -9f), rect.OffsetMax);
    }

    [Fact]
    public void ASafeAreaAboveTheBottomEdgeInsetsBothEdgesInCanvasUnits()
    {
        using var game = new PopupGame();
        RectTransform rect = game.Manager.m_canvas!.RectTransform;
        // Taken while the rectangle still spans the whole window; after the step it would be
        // shorter by both insets.
        float height = rect.Rect.Height;
        // 48 px of home bar and 72 px of notch on a 960 px screen.
        game.Runtime.UI.SafeArea = new ScreenRect(0f, 48f, 540f, 840f);
        game.Step();
        Assert.Equal(0f, rect.OffsetMin.X, 3);
        Assert.Equal(48f / 960f * height, rect.OffsetMin.Y, 3);
        Assert.Equal(0f, rect.OffsetMax.X, 3);
        // The area ends at 48 + 840 = 888 px, which leaves 72 px of 960 above it. The offset is
        // negative because it pulls the top edge down from its anchor.
        Assert.Equal(-72f / 960f * height, rect.OffsetMax.Y, 3);
    }

    [Fact]
    public void TheSpinnerCountNeverDropsBelowZero()
    {
        using var runtime = new Runtime();
        runtime.Scenes.Register("ui", scene =>
        {
            SceneObject spinner = scene.Create("Spinner");
            SceneObject companion = scene.Create("Blocker");
            spinner.AddComponent<LoadingSpinnerWidget>().m_turnOnObjects = [companion];
        });
        Scene ui = runtime.Scenes.LoadNow("ui");
        // The indices follow the order of creation in the scene callback: spinner first, then
        // companion.
        SceneObject spinnerObject = ui.RootObjects[0];
        SceneObject companionObject = ui.RootObjects[1];
        LoadingSpinnerWidget spinner = spinnerObject.GetComponent<LoadingSpinnerWidget>()!;
        // Nothing above switched these two off; the widget hides them while no request is pending.
        Assert.False(spinnerObject.ActiveSelf);
        Assert.False(companionObject.ActiveSelf);

        spinner.AddRequest();
        spinner.AddRequest();
        Assert.True(spinnerObject.ActiveSelf && companionObject.ActiveSelf);
        spinner.RemoveRequest();
        Assert.True(spinnerObject.ActiveSelf);
        spinner.RemoveRequest();
        // Two removals more than there were requests. A count that went to -2 would swallow the
        // next request and leave the spinner hidden.
        spinner.RemoveRequest();
        spinner.RemoveRequest();
        Assert.Equal(0, spinner.NumPendingRequests);
        Assert.False(spinnerObject.ActiveSelf || companionObject.ActiveSelf);

        // One request after too many removals shows it again.
        spinner.AddRequest();
        Assert.Equal(1, spinner.NumPendingRequests);
        Assert.True(spinnerObject.ActiveSelf);
        spinner.Clear();
        Assert.Equal(0, spinner.NumPendingRequests);
        Assert.False(spinnerObject.ActiveSelf);
    }

    /// <summary>
    /// A space must become %20 and not the plus of form encoding, so a real plus has to be escaped
    /// too, as %2B.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a%20b%2Bc")]
    [InlineData("Bug report: level 3", "Bug%20report%3A%20level%203")]
    [InlineData("100%", "100%25")]
    [InlineData("", "")]
    public void MailTextIsEscapedWithSpacesAsPercentTwenty(string text, string expected)
    {
        Assert.Equal(expected, PopUpSettings.MyEscapeURL(text));
    }
}
