/*
 * Checks that the UI layout pass skips work when nothing changed and still picks up each kind of
 * change. Fixture builds one scene with a part for each input of the pass, lets frames idle, and
 * turns the pass's output into text. The correctness test applies a named change, runs a frame and
 * compares that text with a forced full pass. The cost tests read the LayoutVisits counter before
 * and after some frames. Each test first idles, because the initial layout would otherwise count
 * as work.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutSkippingTests
{
    /// <summary>
    /// Seconds per step, for 60 frames a second.
    /// </summary>
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// A canvas with a faded panel, a button, a best-fit label, a stacked list with an inactive row,
    /// and a second canvas; every part the layout pass reads is reachable by name.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Ui = new UiTestScene();
            Panel = UiTestScene.Box("panel", Ui.Root, 20, 20, 400, 600);
            UiTestScene.Add<Image>(Panel);
            Group = UiTestScene.Add<CanvasGroup>(Panel);
            // Half alpha on the panel reaches the badge and the button, so a change to the group
            // shows in their drawn colours as well.
            Group.Alpha = 0.5f;
            // At (10, 10) inside a panel at (20, 20), so the badge lies at (30, 30) on the canvas.
            Badge = UiTestScene.Box("badge", Panel.Transform, 10, 10, 50, 50);
            BadgeImage = UiTestScene.Add<Image>(Badge);
            ButtonRect = UiTestScene.Box("button", Panel.Transform, 200, 500, 120, 60);
            UiTestScene.Add<Image>(ButtonRect);
            Button = UiTestScene.Add<Button>(ButtonRect);
            LabelRect = UiTestScene.Box("label", Ui.Root, 20, 800, 300, 60);
            Label = UiTestScene.Add<TextLabel>(LabelRect);
            Label.BestFit = true;
            Label.Text = "Level 1";
            List = UiTestScene.Box("list", Ui.Root, 440, 20, 90, 600);
            Stack = UiTestScene.Add<VerticalLayoutGroup>(List);
            for (int i = 0; i < 3; i++)
            {
                UiTestScene.Add<Image>(UiTestScene.Box($"row{i}", List.Transform, 0, 0, 90, 40));
            }
            // An inactive fourth row, so that switching it on gives the stack one more element to
            // place.
            Hidden = UiTestScene.Box("hidden", List.Transform, 0, 0, 90, 40);
            UiTestScene.Add<Image>(Hidden);
            Hidden.SceneObject.SetActive(false);

            // A plain object in the canvas holding an image, and a world object that holds one outside any canvas.
            Holder = new SceneObject("holder", Ui.Root);
            UiTestScene.Add<Image>(UiTestScene.Box("held", Holder.Transform, 300, 300, 40, 40));
            World = new SceneObject("world");
            Ui.Runtime.Scenes.ActiveScene.Add(World);
            // An image without a canvas above it is not part of the UI until the world object is
            // moved under one.
            UiTestScene.Add<Image>(UiTestScene.Box("stray", World.Transform, 100, 700, 40, 40));

            var overlayObj = new SceneObject("Overlay");
            Overlay = overlayObj.AddComponent<Canvas>();
            Ui.Runtime.Scenes.ActiveScene.Add(overlayObj);
            RectTransform veil = UiTestScene.Box("veil", overlayObj.Transform, 0, 0, 0, 0);
            // Stretched over its whole canvas, so its rectangle follows the screen size.
            veil.Stretch();
            UiTestScene.Add<Image>(veil);
        }

        public UiTestScene Ui { get; }

        public SceneObject Holder { get; }

        public SceneObject World { get; }

        public RectTransform Panel { get; }

        public CanvasGroup Group { get; }

        public RectTransform Badge { get; }

        public Image BadgeImage { get; }

        public RectTransform ButtonRect { get; }

        public Button Button { get; }

        public RectTransform LabelRect { get; }

        public TextLabel Label { get; }

        public RectTransform List { get; }

        public VerticalLayoutGroup Stack { get; }

        public RectTransform Hidden { get; }

        public Canvas Overlay { get; }

        public UISystem System => Ui.Runtime.UI;

        /// <summary>
        /// Steps whole frames without input, so any layout work comes from what the test changed.
        /// </summary>
        public void Idle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Ui.Runtime.Step(FRAME);
            }
        }

        /// <summary>Everything the pass hands on: draw order, rectangles, colours, touch flags, canvases, label sizes.</summary>
        public string Snapshot()
        {
            var lines = new List<string>();
            foreach (Graphic g in System.DrawList)
            {
                // Labels add their text and resolved font size, since best fit can change the size
                // while the rectangle stays the same.
                string text = g is TextLabel t ? $" {t.Text} @{t.ResolvedFontSize}" : "";
                lines.Add($"{g.Name} {g.LayoutRect} {g.DrawColor} {g.TakesTouches} {g.Canvas?.Name}{text}");
            }
            return string.Join("\n", lines);
        }

        /// <summary>What a pass from scratch produces now, for comparison with what the frame left.</summary>
        public string FullPassSnapshot()
        {
            // Marking the tree changed stops the pass from reusing earlier results. This replaces
            // the state left by the frame, so a snapshot of that state has to be taken before the
            // call.
            System.MarkTreeChanged();
            System.UpdateLayout();
            return Snapshot();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "move", "scale", "size", "anchor", "pivot", "activate", "deactivate", "screen", "group alpha",
        "group touches", "group interactable", "graphic off", "graphic added", "destroyed", "reparented",
        "sibling order", "stack spacing", "stack row size", "canvas order", "canvas scaler", "button colour",
        "button disabled", "button disabled colour", "button target", "label text", "label box", "plain holder off", "plain holder destroyed",
        "world object under the canvas", "element out to the world",
        "stack moved",
    ];

    /// <summary>
    /// Makes one change to the fixture. Most cases are a single assignment; two idle a frame in
    /// between, so that the second change meets a settled layout.
    /// </summary>
    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "move": f.Badge.AnchoredPosition = new Vector2(30, 40); break;
            case "scale": f.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); break;
            case "size": f.Badge.SizeDelta = new Vector2(80, 20); break;
            // Moves the badge's reference point from its first corner to the panel's opposite
            // corner while its offset stays.
            case "anchor": f.Badge.AnchorMin = f.Badge.AnchorMax = Vector2.One; break;
            case "pivot": f.Badge.Pivot = Vector2.One; break;
            case "activate": f.Hidden.SceneObject.SetActive(true); break;
            case "deactivate": f.Panel.SceneObject.SetActive(false); break;
            // Narrows the screen, which the stretched veil has to follow.
            case "screen": f.Ui.Runtime.Input.ScreenWidth = 720; break;
            case "group alpha": f.Group.Alpha = 0.25f; break;
            case "group touches": f.Group.BlocksRaycasts = false; break;
            case "group interactable": f.Group.Interactable = false; break;
            case "graphic off": f.BadgeImage.Enabled = false; break;
            // The list has only a layout group so far, so this puts a new graphic on an existing
            // object.
            case "graphic added": UiTestScene.Add<Image>(f.List); break;
            case "destroyed": SceneObject.Destroy(f.Badge.SceneObject); break;
            // Passing false keeps the local values, so the badge takes its place from the new
            // parent; it leaves the faded panel and joins the stack.
            case "reparented": f.Badge.Transform.SetParent(f.List.Transform, false); break;
            case "sibling order": f.ButtonRect.Transform.SetAsFirstSibling(); break;
            case "stack spacing": f.Stack.Spacing = 12f; break;
            // Only the first row grows, but the rows after it have to shift as well.
            case "stack row size": f.List.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(90, 70); break;
            case "canvas order": f.Ui.Canvas.SortOrder = 5; break;
            case "canvas scaler": f.Ui.CanvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920); break;
            case "button colour": f.Button.NormalColor = new Color(1f, 0f, 0f, 1f); break;
            case "button disabled": f.Button.Interactable = false; break;
            case "button disabled colour":
                f.Button.Interactable = false;
                // Lets the disabled state be laid out first. Without this frame both changes would
                // fall into one pass, and a missed colour change alone would go unnoticed.
                f.Idle(1);
                f.Button.DisabledColor = new Color(0f, 0f, 1f, 1f);
                break;
            case "button target":
                f.Button.NormalColor = new Color(1f, 0f, 0f, 1f);
                // The red tint settles on the old target first, so the next change has to carry
                // the colour over to the badge.
                f.Idle(1);
                f.Button.TargetGraphic = f.BadgeImage;
                break;
            case "plain holder off": f.Holder.SetActive(false); break;
            case "stack moved": f.List.AnchoredPosition = new Vector2(400, 60); break;
            case "plain holder destroyed": SceneObject.Destroy(f.Holder); break;
            case "world object under the canvas": f.World.Transform.SetParent(f.Ui.Root, false); break;
            // The badge leaves the canvas and must drop out of the draw list.
            case "element out to the world": f.Badge.Transform.SetParent(f.World.Transform, false); break;
            case "label text": f.Label.Text = "A much longer level name"; break;
            // The text stays but the box shrinks to 100 by 20, so best fit has to resolve the size
            // again.
            case "label box": f.LabelRect.SizeDelta = new Vector2(100, 20); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterIdleFramesIsLaidOutOnTheNextFrame(string change)
    {
        using var f = new Fixture();
        // Idle frames put the layout into its skipping state, which the change must break.
        f.Idle(5);
        string before = f.Snapshot();

        Apply(f, change);
        f.Idle(1);
        // As the window does before drawing: a destroy asked for during the frame lands at its end.
        f.System.UpdateLayout();
        string after = f.Snapshot();

        // Makes sure the change shows in the output; otherwise a pass that ignored it would
        // satisfy the next comparison too.
        Assert.NotEqual(before, after);
        // The frame's result was stored in after before the full pass runs, so the two are
        // independent.
        Assert.Equal(f.FullPassSnapshot(), after);
    }

    [Fact]
    public void IdleFramesWalkNoObject()
    {
        using var f = new Fixture();
        // Enough frames for the first layout to finish; the counter read next is the baseline.
        f.Idle(2);
        long visits = f.System.LayoutVisits;

        f.Idle(10);
        f.System.UpdateLayout();

        // Equal counts mean that neither the ten frames nor the extra pass visited an object.
        Assert.Equal(visits, f.System.LayoutVisits);
    }

    [Fact]
    public void AMoveAloneTakesUpTheDrawnRectanglesWithoutWalkingTheTree()
    {
        // A tutorial hand sliding every frame touches each drawn graphic once, not every object of the UI.
        using var f = new Fixture();
        f.Idle(2);
        long visits = f.System.LayoutVisits;

        // Moves the whole list, so its rows must shift although only one position was set.
        f.List.AnchoredPosition = new Vector2(400, 60);
        f.Idle(1);

        // One visit per drawn graphic refreshes the rectangles, while undrawn objects such as the
        // hidden row add nothing.
        Assert.Equal(visits + f.System.DrawList.Count, f.System.LayoutVisits);
        Assert.Equal(f.FullPassSnapshot(), f.Snapshot());
    }

    [Fact]
    public void ChangesToTheWorldOutsideTheUiCostNoLayoutWalk()
    {
        // Pickups switched, reparented, given and stripped of parts every few frames must not make
        // the UI lay itself out again.
        using var f = new Fixture();
        // A small tree with no canvas or graphic in it, standing for the game world.
        var props = new SceneObject("props");
        var crate = new SceneObject("crate", props.Transform);
        var limb = new SceneObject("limb", crate.Transform);
        f.Ui.Runtime.Scenes.ActiveScene.Add(props);
        f.Idle(2);
        long visits = f.System.LayoutVisits;

        for (int i = 0; i < 3; i++)
        {
            crate.SetActive(false);
            f.Idle(1);
            crate.SetActive(true);
            // The limb goes to props in the first and third round and to crate in the second, so
            // it changes parents each time.
            limb.Transform.SetParent(i % 2 == 0 ? props.Transform : crate.Transform);
            limb.Transform.SetAsFirstSibling();
            Marker marker = limb.AddComponent<Marker>();
            f.Idle(1);
            marker.Enabled = false;
            f.Idle(1);
            // This and the destroy of the spark take effect at the end of the following frame,
            // inside the counted stretch.
            SceneObject.Destroy(marker);
            var spark = new SceneObject("spark", props.Transform);
            f.Idle(1);
            SceneObject.Destroy(spark);
            f.Idle(1);
        }

        // The counter has not moved after three rounds of switching, moving, adding and
        // destroying.
        Assert.Equal(visits, f.System.LayoutVisits);
        Assert.Equal(f.FullPassSnapshot(), f.Snapshot());
    }

    /// <summary>
    /// An empty component with no part in the UI, used to add, disable and remove something the
    /// layout does not care about.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void ChangingALabelsTextOrColourCostsNoLayoutWalk()
    {
        using var f = new Fixture();
        f.Idle(2);
        long visits = f.System.LayoutVisits;

        for (int i = 0; i < 10; i++)
        {
            f.Label.Text = $"Coins {i}";
            // The red and blue parts stay fixed and green climbs from 0 to 0.9, so the colour
            // differs in every round.
            f.BadgeImage.Color = new Color(1f, i / 10f, 0f, 1f);
            f.Idle(1);
        }

        Assert.Equal(visits, f.System.LayoutVisits);
        // Taken before the full pass below, so it holds what the cheap frames left: the last text,
        // "Coins 9", has to be in it already.
        string shown = f.Snapshot();
        Assert.Contains("Coins 9", shown);
        Assert.Equal(f.FullPassSnapshot(), shown);
    }

    [Fact]
    public void AnElementMovedEveryFrameIsLaidOutEveryFrame()
    {
        using var f = new Fixture();
        f.Idle(2);

        for (int i = 1; i <= 5; i++)
        {
            // Read anew in each round, so every single move has to cause work and not just the
            // first.
            long visits = f.System.LayoutVisits;
            f.Badge.AnchoredPosition = new Vector2(10 + i, 10);
            f.Idle(1);

            Assert.True(f.System.LayoutVisits > visits);
            // Panel 20 plus badge 10 + i gives x = 30 + i, so the third round expects 33; y stays
            // at 20 + 10 = 30.
            Assert.Equal(new ScreenRect(30 + i, 30, 50, 50), f.BadgeImage.LayoutRect);
        }
    }
}
