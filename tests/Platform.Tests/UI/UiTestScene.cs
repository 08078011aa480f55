/*
 * Gives a UI test its own small scene: the constructor starts a runtime, builds a canvas and adds
 * it to the active scene. Tests then hang elements under Root with Element or Box, put components
 * on them with Add, and dispose the fixture to end its runtime.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless runtime with one root canvas, and helpers to hang elements under it.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 540, int height = 960, Action<CanvasScaler>? scaler = null)
    {
        Runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        // Without a callback no CanvasScaler is added, and canvas units equal pixels.
        if (scaler != null)
        {
            scaler(CanvasObject.AddComponent<CanvasScaler>());
        }
        Runtime.Scenes.ActiveScene.Add(CanvasObject);
    }

    public Runtime Runtime { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public Transform Root => CanvasObject.Transform;

    /// <summary>
    /// Hangs a new element under the parent; a null pivot means the centre. With equal anchors
    /// sizeDelta is the element's size.
    /// </summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        RectTransform rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = sizeDelta;
        obj.Transform.SetParent(parent, false);
        // Set after parenting, so the position is given against the anchors in the final parent.
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>An element placed by its bottom-left corner and size in canvas units (anchored at the parent's bottom-left).</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        Element(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);

    public static T Add<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    public void Dispose() => Runtime.Dispose();
}
