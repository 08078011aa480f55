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
