/*
 * Feeds scripted presses and releases through small test canvases and checks where they land:
 * which handler hears them, what is selected and how buttons react. Tap runs one press frame and
 * one release frame, and Recorded attaches handlers that write to one shared log, so order across
 * objects can be asserted. Other tests look at hit testing, the draw list and allocation; where no
 * frame has run since a change, they call UpdateLayout first, because hits and drawing come from
 * the last layout pass.
 */
using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Shared by the recording handlers of a test, so entries from different objects keep their
    /// relative order.
    /// </summary>
    private readonly List<string> m_log = [];

    /// <summary>Presses at one y-up point on the next frame and releases at another on the frame after.</summary>
    private static void Tap(UiTestScene ui, Vector2 press, Vector2? release = null)
    {
        // Counted from the current frame, so Tap can be called repeatedly in one test.
        int f = ui.Runtime.Time.FrameCount + 1;
        float h = ui.Runtime.Input.ScreenHeight;
        Vector2 r = release ?? press;
        // Input commands count y from the top while the tests count it from the bottom, hence the
        // subtraction. On a screen 960 high, for instance, y = 50 becomes 910.
        ui.Runtime.InputSource = new ScriptedInput([InputCommand.Down(f, press.X, h - press.Y), InputCommand.Up(f + 1, r.X, h - r.Y)]);
        // Two frames cover the press at f and the release at f + 1.
        ui.Runtime.RunFrames(2);
    }

    /// <summary>
    /// Gives the object a recording handler that writes to the shared log, as name and event, for
    /// example "above:down".
    /// </summary>
    private RecordingHandler Recorded(RectTransform rt)
    {
        RecordingHandler h = UiTestScene.Add<RecordingHandler>(rt);
        h.Log = m_log;
        return h;
    }

    [Fact]
    public void TopmostElementTakesThePressAndTheClick()
    {
        using UiTestScene ui = new();
        RectTransform below = UiTestScene.Box("below", ui.Root, 0, 0, 200, 200);
        UiTestScene.Add<Image>(below);
        Recorded(below);
        RectTransform above = UiTestScene.Box("above", ui.Root, 100, 100, 200, 200);
        UiTestScene.Add<Image>(above);
        Recorded(above);

        // The boxes span 0 to 200 and 100 to 300, so (150, 150) lies in both and (50, 50) only in
        // the lower one.
        Tap(ui, new Vector2(150, 150));
        Tap(ui, new Vector2(50, 50));

        Assert.Equal(["above:down", "above:up", "above:click", "below:down", "below:up", "below:click"], m_log);
    }

    [Fact]
    public void RaycastAllListsElementsThatTakeTouchesTopmostFirst()
    {
        using UiTestScene ui = new();
        UiTestScene.Add<Image>(UiTestScene.Box("back", ui.Root, 0, 0, 300, 300));
        // This box and "faded" lie over the point too, but one opts out itself and the other
        // through its group, so neither may appear among the hits.
        UiTestScene.Add<Image>(UiTestScene.Box("decor", ui.Root, 0, 0, 300, 300)).IsRaycastTarget = false;
        // A RaycastTarget takes touches without drawing, which the last assert checks through
        // Draws.
        UiTestScene.Add<RaycastTarget>(UiTestScene.Box("banner_placeholder", ui.Root, 50, 50, 100, 100));
        RectTransform faded = UiTestScene.Box("faded", ui.Root, 0, 0, 300, 300);
        UiTestScene.Add<Image>(faded);
        UiTestScene.Add<CanvasGroup>(faded).BlocksRaycasts = false;
        // No frame has run yet, so the rectangles used for hit testing must be computed here.
        ui.Runtime.UI.UpdateLayout();
        var hits = new List<RaycastResult>();

        ui.Runtime.UI.EventSystem.RaycastAll(new Vector2(60, 60), hits);

        Assert.Equal(["banner_placeholder", "back"], hits.Select(h => h.SceneObject.Name));
        // At (250, 250) only "back" still takes touches, and (400, 400) is outside all the boxes.
        Assert.True(ui.Runtime.UI.EventSystem.IsPointerOverUIElement(new Vector2(250, 250)));
        Assert.False(ui.Runtime.UI.EventSystem.IsPointerOverUIElement(new Vector2(400, 400)));
        Assert.False(hits[0].Graphic.Draws);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        using UiTestScene ui = new();
        // The canvas made first gets the higher order, so a result that merely followed creation
        // order would fail.
        ui.Canvas.SortOrder = 5;
        UiTestScene.Add<Image>(UiTestScene.Box("first", ui.Root, 0, 0, 100, 100));
        var other = new SceneObject("Overlay");
        other.AddComponent<Canvas>().SortOrder = 1;
        UiTestScene.Add<Image>(UiTestScene.Box("second", other.Transform, 0, 0, 100, 100));
        ui.Runtime.Scenes.ActiveScene.Add(other);
        ui.Runtime.UI.UpdateLayout();

        Assert.Equal("first", ui.Runtime.UI.EventSystem.Raycast(new Vector2(10, 10))!.Name);
        // Drawing goes from bottom to top, the reverse of hit order, so the canvas on top comes
        // last.
        Assert.Equal(["second", "first"], ui.Runtime.UI.DrawList.Select(g => g.Name));
    }

    [Fact]
    public void PressOnAChildGoesToTheNearestAncestorWithAHandler()
    {
        using UiTestScene ui = new();
        RectTransform button = UiTestScene.Box("button", ui.Root, 0, 0, 200, 100);
        Recorded(button);
        UiTestScene.Add<Image>(button);
        // The label covers the whole button and is hit first, but it has no handler, so the events
        // must climb to its parent.
        UiTestScene.Add<TextLabel>(UiTestScene.Box("label", button.Transform, 0, 0, 200, 100)).Text = "Play";

        Tap(ui, new Vector2(50, 50));

        Assert.Equal(["button:down", "button:up", "button:click"], m_log);
    }

    [Fact]
    public void ReleaseElsewhereStillReachesThePressedObjectButDoesNotClick()
    {
        using UiTestScene ui = new();
        RectTransform a = UiTestScene.Box("a", ui.Root, 0, 0, 100, 100);
        UiTestScene.Add<Image>(a);
        Recorded(a);
        RectTransform b = UiTestScene.Box("b", ui.Root, 200, 0, 100, 100);
        UiTestScene.Add<Image>(b);
        Recorded(b);

        // The release is over "b", yet "a" owns the press and so hears the up. Nobody gets a
        // click, because press and release ended on different objects.
        Tap(ui, new Vector2(50, 50), new Vector2(250, 50));

        Assert.Equal(["a:down", "a:up"], m_log);
    }

    [Fact]
    public void PressingASelectableSelectsItAndPressingAnythingElseClearsIt()
    {
        using UiTestScene ui = new();
        RectTransform banner = UiTestScene.Box("banner_placeholder", ui.Root, 0, 0, 100, 100);
        UiTestScene.Add<Image>(banner);
        UiTestScene.Add<Button>(banner);
        // The icon spans 10 to 30 inside the banner, so the tap at (15, 15) hits a child and the
        // selection has to be found on its parent.
        UiTestScene.Add<Image>(UiTestScene.Box("icon", banner.Transform, 10, 10, 20, 20));
        UiTestScene.Add<Image>(UiTestScene.Box("plain", ui.Root, 200, 0, 100, 100));
        EventSystem events = ui.Runtime.UI.EventSystem;

        Tap(ui, new Vector2(15, 15));
        Assert.Equal("banner_placeholder", events.CurrentSelectedObject?.Name);

        // A hit on something that is not selectable clears the selection.
        Tap(ui, new Vector2(250, 50));
        Assert.Null(events.CurrentSelectedObject);

        // Selects the banner again so that the next tap, which hits no element, has something to
        // clear.
        Tap(ui, new Vector2(50, 50));
        Tap(ui, new Vector2(500, 900));
        Assert.Null(events.CurrentSelectedObject);
    }

    [Fact]
    public void SelectedObjectIsSetBeforeTheFrameUpdatesRun()
    {
        using UiTestScene ui = new();
        RectTransform banner = UiTestScene.Box("banner_placeholder", ui.Root, 0, 0, 100, 100);
        UiTestScene.Add<Image>(banner);
        UiTestScene.Add<Selectable>(banner);
        var probe = new SceneObject("probe");
        // The probe notes the selection from inside OnUpdate during the press frame, so a
        // selection made later in that frame would leave its value null.
        SelectionProbe p = probe.AddComponent<SelectionProbe>();
        ui.Runtime.Scenes.ActiveScene.Add(probe);

        Tap(ui, new Vector2(50, 50));

        Assert.Equal("banner_placeholder", p.SeenAtPress);
    }

    /// <summary>
    /// Each case switches off just one of the two flags, so either alone must be enough to block
    /// the click.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ButtonClicksOnlyWhileInteractable(bool buttonOff, bool groupOff)
    {
        using UiTestScene ui = new();
        RectTransform rt = UiTestScene.Box("ok", ui.Root, 0, 0, 100, 100);
        Image image = UiTestScene.Add<Image>(rt);
        Button button = UiTestScene.Add<Button>(rt);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(ui, new Vector2(50, 50));
        // The first tap proves that the button works, so the unchanged count later is due to the
        // flag.
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, image.DrawColor);

        button.Interactable = !buttonOff;
        UiTestScene.Add<CanvasGroup>(rt).Interactable = !groupOff;
        Tap(ui, new Vector2(50, 50));

        // Still 1 after the second tap, because a disabled button ignores it.
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.DrawColor);
    }

    [Fact]
    public void PressedButtonIsTintedUntilReleased()
    {
        using UiTestScene ui = new();
        RectTransform rt = UiTestScene.Box("ok", ui.Root, 0, 0, 100, 100);
        Image image = UiTestScene.Add<Image>(rt);
        Button button = UiTestScene.Add<Button>(rt);
        // Press in frame 1 and release in frame 3, so the button is still held after the two
        // frames run first. The y of 910 is counted from the top and lands in the box near the
        // bottom edge.
        ui.Runtime.InputSource = new ScriptedInput([InputCommand.Down(1, 50, 910), InputCommand.Up(3, 50, 910)]);

        ui.Runtime.RunFrames(2);
        // The tint reaches DrawColor in the layout pass, so one runs before the colour is
        // compared.
        ui.Runtime.UI.UpdateLayout();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.DrawColor);

        ui.Runtime.RunFrames(1);
        ui.Runtime.UI.UpdateLayout();
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.DrawColor);
    }

    [Fact]
    public void DrawListFollowsChildOrderSkipsInactiveAndMultipliesGroupAlphas()
    {
        using UiTestScene ui = new();
        RectTransform panel = UiTestScene.Box("panel", ui.Root, 0, 0, 100, 100);
        UiTestScene.Add<Image>(panel);
        UiTestScene.Add<CanvasGroup>(panel).Alpha = 0.5f;
        RectTransform inner = UiTestScene.Box("inner", panel.Transform, 0, 0, 50, 50);
        // Groups multiply down the tree: the inner image inherits 0.5 * 0.5 = 0.25.
        UiTestScene.Add<CanvasGroup>(inner).Alpha = 0.5f;
        Image innerImage = UiTestScene.Add<Image>(inner);
        // With its own alpha of 0.8 the drawn alpha becomes 0.8 * 0.25 = 0.2.
        innerImage.Color = new Color(1, 0, 0, 0.8f);
        RectTransform off = UiTestScene.Box("off", panel.Transform, 0, 0, 50, 50);
        UiTestScene.Add<Image>(off);
        // An inactive object stays in the tree but must be missing from the draw list.
        off.SceneObject.SetActive(false);
        UiTestScene.Add<TextLabel>(UiTestScene.Box("caption", ui.Root, 0, 0, 50, 50));

        ui.Runtime.UI.UpdateLayout();

        Assert.Equal(["panel", "inner", "caption"], ui.Runtime.UI.DrawList.Select(g => g.Name));
        Assert.Equal(0.2f, innerImage.DrawColor.A, 5);
        Assert.Equal(0.25f, innerImage.InheritedAlpha, 5);
    }

    [Fact]
    public void GraphicsAndGroupsAddedOrRemovedAfterALayoutPassCountFromTheNextPass()
    {
        using UiTestScene ui = new();
        RectTransform panel = UiTestScene.Box("panel", ui.Root, 0, 0, 100, 100);
        RectTransform inner = UiTestScene.Box("inner", panel.Transform, 0, 0, 50, 50);
        Image innerImage = UiTestScene.Add<Image>(inner);
        // A first pass settles the layout, so the additions below have to be noticed by a later
        // one.
        ui.Runtime.UI.UpdateLayout();
        Assert.Equal(["inner"], ui.Runtime.UI.DrawList.Select(g => g.Name));

        // The panel's image is added after its child's, yet it must be drawn before it, since
        // order follows the tree.
        UiTestScene.Add<Image>(panel);
        UiTestScene.Add<CanvasGroup>(panel).Alpha = 0.5f;
        ui.Runtime.UI.UpdateLayout();
        Assert.Equal(["panel", "inner"], ui.Runtime.UI.DrawList.Select(g => g.Name));
        Assert.Equal(0.5f, innerImage.InheritedAlpha, 5);

        Component.Destroy(panel.SceneObject.GetComponent<CanvasGroup>());
        // A destroy takes effect at the end of a frame, so a step is needed before the next pass
        // can see the group gone and the alpha back at 1.
        ui.Runtime.Step(1f / 60f);
        ui.Runtime.UI.UpdateLayout();
        Assert.Equal(1f, innerImage.InheritedAlpha, 5);
    }

    [Fact]
    public void CopiedButtonCallsTheCopyOfItsConfiguredTarget()
    {
        using UiTestScene ui = new();
        var template = new SceneObject("settings_button");
        RectTransform rt = template.AddComponent<RectTransform>();
        // Anchors and pivot at zero put the copy at the lower left of the canvas, where the tap at
        // (50, 50) hits its 100 by 100 box.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        ClickCounter counter = template.AddComponent<ClickCounter>();
        // The listener is bound to the template's own counter. Copying must redirect it to the
        // counter on the copy, or the clicks would be counted on the template.
        template.AddComponent<Button>().OnClick.AddListener(counter.Count);

        SceneObject copy = SceneObject.Instantiate(template, ui.Root);
        Tap(ui, new Vector2(50, 50));

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void HandlerExceptionsAreReportedAndRoutingGoesOn()
    {
        using UiTestScene ui = new();
        var errors = new List<Exception>();
        // Collects exceptions thrown by handlers, so the test can count them and go on.
        ui.Runtime.OnException = (e, _) => errors.Add(e);
        RectTransform rt = UiTestScene.Box("ok", ui.Root, 0, 0, 100, 100);
        UiTestScene.Add<Image>(rt);
        // Added before the recorder on the same object, so the recorder's click entry shows that
        // later handlers still run after the exception.
        UiTestScene.Add<ThrowingHandler>(rt);
        Recorded(rt);

        Tap(ui, new Vector2(50, 50));

        Assert.IsType<InvalidOperationException>(Assert.Single(errors));
        Assert.Equal(["ok:down", "ok:up", "ok:click"], m_log);
    }

    [Fact]
    public void LayoutAndHitTestingAllocateNothingInSteadyState()
    {
        using UiTestScene ui = new();
        for (int i = 0; i < 50; i++)
        {
            RectTransform rt = UiTestScene.Box($"e{i}", ui.Root, i * 5, i * 5, 100, 40);
            UiTestScene.Add<Image>(rt);
            UiTestScene.Add<Button>(rt);
            UiTestScene.Add<TextLabel>(UiTestScene.Box($"t{i}", rt.Transform, 0, 0, 100, 40)).BestFit = true;
        }
        // Capacity is reserved up front so that growth of the test's own lists is not measured.
        var hits = new List<RaycastResult>(64);
        var pieces = new List<TextPiece>(16);
        void Frame()
        {
            ui.Runtime.UI.UpdateLayout();
            ui.Runtime.UI.EventSystem.RaycastAll(new Vector2(120, 120), hits);
            IReadOnlyList<Graphic> list = ui.Runtime.UI.DrawList;
            // Indexing avoids the enumerator object that a foreach over the interface could
            // allocate.
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is TextLabel t)
                {
                    // Both texts are constants, so the assignment itself creates no string.
                    t.Text = i % 2 == 0 ? "even label" : "odd <b>label</b>";
                    t.Layout(pieces);
                }
            }
        }
        // Warm-up frames let caches and buffers reach their final size before measuring.
        for (int i = 0; i < 200; i++)
        {
            Frame();
        }

        // The least of a few windows, so one-off work of the JIT's tiering does not count as the frame's.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                Frame();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // One window without a single byte is enough, since a steady cost per frame would show up
        // in all three.
        Assert.Equal(0, least);
    }
}

/// <summary>
/// Remembers which object was selected when its own OnUpdate ran in the frame of the press.
/// </summary>
internal sealed class SelectionProbe : Behaviour
{
    public string? SeenAtPress { get; private set; }

    protected internal override void OnUpdate()
    {
        // True only in the frame the press begins, so later frames do not overwrite the noted
        // name.
        if (Engine.Input.GetButtonDown("Fire1"))
        {
            SeenAtPress = EventSystem.Current?.CurrentSelectedObject?.Name;
        }
    }
}

/// <summary>
/// Handles only the click, so a full tap gives one exception and not one each for down and up.
/// </summary>
internal sealed class ThrowingHandler : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
}

/// <summary>
/// Counts clicks per instance, which lets a test tell a template's calls from its copy's.
/// </summary>
internal sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }

    public void Count() => Clicks++;
}
