using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>Positions on a UI canvas, relative to its centre and in canvas units, from world, viewport and screen positions.</summary>
public static class CanvasPositioningExtensions
{
    /// <summary>Where <paramref name="worldPosition"/> shows on the canvas through <paramref name="camera"/> (the main camera when null); the origin without any camera.</summary>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null)
        {
            Log.Error("No camera to place a world position on the canvas", canvas);
            return Vector3.Zero;
        }
        return canvas.ViewportToCanvasPosition(camera.WorldToViewportPoint(worldPosition));
    }

    /// <summary>
    /// The main camera's world point of a random viewport point at depth 0, with its z replaced by
    /// <paramref name="zPos"/>; the viewport x is drawn before y. The origin (at that z) without a camera.
    /// </summary>
    public static Vector3 GetRandomVisableWorldPoint(float zPos)
    {
        GameRandom random = Engine.Random;
        float r1 = random.Range(0f, 1f);
        float r2 = random.Range(0f, 1f);
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            Log.Error("No main camera to pick a visible point from");
            return new Vector3(0f, 0f, zPos);
        }
        Vector3 p = camera.ViewportToWorldPoint(new Vector3(r1, r2, 0f));
        return p with { Z = zPos };
    }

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
