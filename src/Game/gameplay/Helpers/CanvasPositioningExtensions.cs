using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Positions on a UI canvas, relative to its centre and in canvas units, from viewport and screen positions.</summary>
public static class CanvasPositioningExtensions
{
    /// <summary>A viewport point (0..1 on each axis, y up) as a position from the canvas centre.</summary>
    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        Vector2 size = canvas.RectTransform.Rect.Size;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>A screen point in pixels (y up, origin bottom-left) as a position from the canvas centre.</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        Runtime runtime = canvas.SceneObject.Scene?.Runtime ?? Engine.Runtime;
        var viewport = new Vector3(screenPosition.X / runtime.Input.ScreenWidth, screenPosition.Y / runtime.Input.ScreenHeight, 0f);
        return canvas.ViewportToCanvasPosition(viewport);
    }
}
