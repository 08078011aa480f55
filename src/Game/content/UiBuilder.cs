using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Small helpers for building UI templates in code: named elements with anchors and sizes in canvas units.</summary>
internal static class UiBuilder
{
    /// <summary>An element that fills its parent (or a detached root that will fill the canvas).</summary>
    public static SceneObject FullScreen(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        RectTransform.Of(obj).Stretch();
        return obj;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> (fractions of the parent), with its centre offset and size.</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        RectTransform rect = RectTransform.Of(obj);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return obj;
    }

    public static TextLabel Label(SceneObject obj, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MIDDLE_CENTER)
    {
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.IsRaycastTarget = false;
        return label;
    }

    public static Image Panel(SceneObject obj, Color color, bool takesTouches = false)
    {
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        image.IsRaycastTarget = takesTouches;
        return image;
    }

    /// <summary>A filled disc that fits the element's rectangle.</summary>
    public static Image Circle(SceneObject obj, Color color)
    {
        Image image = Panel(obj, color);
        image.Type = ImageType.FILLED;
        image.FillMethod = FillMethod.RADIAL_360;
        image.FillAmount = 1f;
        image.FillClockwise = false;
        return image;
    }

    /// <summary>
    /// A round-ended bar: a middle rectangle between two half discs as high as the element. The
    /// parts do not overlap, so a see-through colour stays even.
    /// </summary>
    public static SceneObject Pill(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        SceneObject pill = Element(name, parent, anchor, offset, size);
        float radius = size.Y * 0.5f;
        Circle(Element(name + "LeftEnd", pill.Transform, new Vector2(0f, 0.5f), new Vector2(radius, 0f), new Vector2(size.Y, size.Y)), color).FillAmount = 0.5f;
        Image right = Circle(Element(name + "RightEnd", pill.Transform, new Vector2(1f, 0.5f), new Vector2(-radius, 0f), new Vector2(size.Y, size.Y)), color);
        right.FillAmount = 0.5f;
        // The fill runs clockwise from the top: the right half; the left end runs the other way.
        right.FillClockwise = true;
        SceneObject middle = FullScreen(name + "Middle", pill.Transform);
        RectTransform.Of(middle).Stretch(left: radius, right: radius);
        Panel(middle, color);
        return pill;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 offset, string text, Action onClick)
    {
        SceneObject obj = Element(name, parent, anchor, offset, new Vector2(520f, 150f));
        Panel(obj, new Color(0.15f, 0.55f, 0.95f), takesTouches: true);
        Button button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        SceneObject caption = FullScreen(name + "Label", obj.Transform);
        Label(caption, text, 64, Color.White);
        return button;
    }
}
