/*
 * Checks where laid-out elements end up on the screen, with expected rectangles worked out by hand
 * from anchors, pivots, offsets and the canvas scale. Each test builds its own UiTestScene, hangs
 * elements under its root and compares ScreenRect, which is in pixels with y rising from the
 * bottom. Tests with a plain scene start from a 540x960 screen on which one canvas unit is one
 * pixel; the others go through ScaledScene. Layout group results are read after UpdateLayout has
 * run.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// A match of 0 takes the scale from the width alone: 540 / 1080 = 0.5. The height then only
    /// sets how many units tall the canvas is, so a 1080x2340 screen gives scale 1 and a canvas of
    /// 1080x2340.
    /// </summary>
    private static UiTestScene ScaledScene(int w, int h) => new(w, h, s =>
    {
        s.ScaleMode = CanvasScaleMode.SCALE_WITH_SCREEN_SIZE;
        s.ReferenceResolution = new Vector2(1080, 1920);
        s.MatchWidthOrHeight = 0f;
    });

    [Theory]
    // Reference 1080x1920 matched on width: a 540-wide screen halves canvas units, a 1080-wide one keeps them.
    [InlineData(540, 960, 430f, 895f, 100f, 50f)]
    [InlineData(1080, 2340, 860f, 2210f, 200f, 100f)]
    public void TopRightAnchoredElementKeepsItsMarginsOnTwoScreens(int w, int h, float x, float y, float rw, float rh)
    {
        using UiTestScene ui = ScaledScene(w, h);
        // At scale 0.5 the canvas is 1080x1920, so the element's top-right corner is at (1060,
        // 1890) and its bottom-left at (860, 1790), which is (430, 895) in pixels.
        RectTransform rt = UiTestScene.Element("badge", ui.Root, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100), Vector2.One);

        Assert.Equal(new ScreenRect(x, y, rw, rh), rt.ScreenRect);
    }

    [Theory]
    [InlineData(540, 960, 5f, 10f, 520f, 450f)]
    [InlineData(1080, 2340, 10f, 20f, 1040f, 1110f)]
    public void StretchedElementFollowsTheScreenWithFixedInsets(int w, int h, float x, float y, float rw, float rh)
    {
        using UiTestScene ui = ScaledScene(w, h);
        // The anchors span the full width and the lower half of the canvas. For 540x960 that is
        // 1080x960 units; the insets leave x from 10 to 1050 and y from 20 to 920, and halving
        // gives 5, 10, 520, 450.
        RectTransform rt = UiTestScene.Element("panel", ui.Root, Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.SetOffsets(new Vector2(10, 20), new Vector2(-30, -40));

        Assert.Equal(new ScreenRect(x, y, rw, rh), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void CanvasRectangleIsTheScreenInCanvasUnits()
    {
        using UiTestScene ui = ScaledScene(540, 960);

        Assert.Equal(new ScreenRect(0, 0, 540, 960), ui.Canvas.RectTransform.ScreenRect);
        // Rect stays in canvas units, 540 / 0.5 by 960 / 0.5, while ScreenRect above is in pixels.
        Assert.Equal(new Vector2(1080, 1920), ui.Canvas.RectTransform.Rect.Size);
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor);
    }

    [Fact]
    public void ScaleAppliesAboutThePivotToTheElementAndItsChildren()
    {
        using UiTestScene ui = new();
        RectTransform parent = UiTestScene.Element("popup", ui.Root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        RectTransform corner = UiTestScene.Element("corner", parent.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        // Doubling about the centre pivot at (270, 480) moves the popup's bottom-left from (220,
        // 430) to (170, 380). The corner element sits on that point, so it moves there too and its
        // 10 units become 20 pixels.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.Equal(new ScreenRect(170, 380, 200, 200), parent.ScreenRect);
        Assert.Equal(new ScreenRect(170, 380, 20, 20), corner.ScreenRect);
    }

    [Fact]
    public void CachedRectanglesFollowMovesSettingChangesAndScreenResizes()
    {
        using UiTestScene ui = new();
        RectTransform parent = UiTestScene.Box("parent", ui.Root, 100, 100, 200, 200);
        RectTransform child = UiTestScene.Box("child", parent.Transform, 10, 10, 20, 20);
        // Reading here gives a cached rectangle the chance to go stale; each later change must
        // reach the child although only its parent or the screen is touched.
        Assert.Equal(new ScreenRect(110, 110, 20, 20), child.ScreenRect);

        // An animation moves the parent through its local position.
        parent.Transform.LocalPosition = new Vector3(50, 60, 0);
        Assert.Equal(new ScreenRect(60, 70, 20, 20), child.ScreenRect);

        // The offset of (50, 60) is kept and now counts from the canvas's top-right corner, so the
        // child lands at 540 + 50 + 10 and 960 + 60 + 10, outside the screen and unclipped.
        parent.AnchorMin = parent.AnchorMax = new Vector2(1, 1);
        Assert.Equal(new ScreenRect(540 + 60, 960 + 70, 20, 20), child.ScreenRect);

        ui.Runtime.Input.ScreenWidth = 1000;
        Assert.Equal(new ScreenRect(1000 + 60, 960 + 70, 20, 20), child.ScreenRect);
    }

    [Fact]
    public void CopiesOfATemplateGetTheirOwnRectangles()
    {
        using UiTestScene ui = new();
        var template = new SceneObject("row");
        RectTransform rt = template.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(50, 10);
        // The read computes the template's rectangle before it is copied, so a copy that kept that
        // result would fail below.
        _ = rt.ScreenRect;

        SceneObject a = SceneObject.Instantiate(template, ui.Root);
        SceneObject b = SceneObject.Instantiate(template, ui.Root);
        b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 100);

        // With anchors and pivot left at their defaults the row is centred: 270 - 25 = 245 and 480
        // - 5 = 475. Moving b by 100 must leave a where it is.
        Assert.Equal(new ScreenRect(245, 475, 50, 10), a.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new ScreenRect(245, 575, 50, 10), b.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void SafeAreaIsTheWholeScreenUntilSet()
    {
        using UiTestScene ui = new();
        Assert.Equal(new ScreenRect(0, 0, 540, 960), ui.Runtime.UI.SafeArea);

        ui.Runtime.UI.SafeArea = new ScreenRect(0, 40, 540, 880);
        Assert.Equal(new ScreenRect(0, 40, 540, 880), ui.Runtime.UI.SafeArea);

        // The reset comes before the resize, so the check shows that the area follows the screen
        // again and isn't a copy of the size at the moment of the reset.
        ui.Runtime.UI.ResetSafeArea();
        ui.Runtime.Input.ScreenHeight = 1000;
        Assert.Equal(new ScreenRect(0, 0, 540, 1000), ui.Runtime.UI.SafeArea);
    }

    [Theory]
    [InlineData(TextAnchor.UPPER_LEFT, 5f, 295f)]
    [InlineData(TextAnchor.MIDDLE_CENTER, 50f, 210f)]
    [InlineData(TextAnchor.LOWER_RIGHT, 95f, 125f)]
    public void VerticalLayoutStacksActiveChildrenFromTheTop(TextAnchor alignment, float firstX, float firstTop)
    {
        using UiTestScene ui = new();
        RectTransform list = UiTestScene.Box("list", ui.Root, 0, 0, 200, 300);
        VerticalLayoutGroup group = UiTestScene.Add<VerticalLayoutGroup>(list);
        group.Padding = new Padding(5, 5, 5, 5);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = false;
        RectTransform a = UiTestScene.Box("a", list.Transform, 0, 0, 100, 50);
        RectTransform hidden = UiTestScene.Box("hidden", list.Transform, 0, 0, 100, 500);
        // Were this child counted, its 500 units would push the others out of their expected
        // places.
        hidden.SceneObject.SetActive(false);
        RectTransform b = UiTestScene.Box("b", list.Transform, 0, 0, 100, 30);
        RectTransform c = UiTestScene.Box("c", list.Transform, 0, 0, 100, 20);
        // Content: 50 + 30 + 20 + 2 * 10 = 120 tall inside 290; the inner width is 190.

        ui.Runtime.UI.UpdateLayout();

        // Centred, the column's top is 5 + (290 + 120) / 2 = 210 and its left edge 5 + (190 - 100)
        // / 2 = 50; at the lower right they are 5 + 120 = 125 and 5 + 190 - 100 = 95.
        Assert.Equal(new ScreenRect(firstX, firstTop - 50, 100, 50), a.ScreenRect);
        Assert.Equal(new ScreenRect(firstX, firstTop - 50 - 10 - 30, 100, 30), b.ScreenRect);
        Assert.Equal(new ScreenRect(firstX, firstTop - 120, 100, 20), c.ScreenRect);
    }

    [Fact]
    public void VerticalLayoutCanGiveChildrenTheInnerWidthAndShareTheHeight()
    {
        using UiTestScene ui = new();
        RectTransform list = UiTestScene.Box("list", ui.Root, 0, 0, 200, 100);
        VerticalLayoutGroup group = UiTestScene.Add<VerticalLayoutGroup>(list);
        group.Padding = new Padding(10, 10, 0, 0);
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        RectTransform a = UiTestScene.Box("a", list.Transform, 0, 0, 30, 5);
        RectTransform b = UiTestScene.Box("b", list.Transform, 0, 0, 30, 5);

        ui.Runtime.UI.UpdateLayout();

        // ChildControlWidth is left at its default here, and the children trade their own width of
        // 30 for 200 - 10 - 10 = 180. The height of 100 splits into two of 50, with the first
        // child on top.
        Assert.Equal(new ScreenRect(10, 50, 180, 50), a.ScreenRect);
        Assert.Equal(new ScreenRect(10, 0, 180, 50), b.ScreenRect);
    }
}
