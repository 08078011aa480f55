using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Levels;

/// <summary>Where things of the world show on the screen, as the main camera sees them.</summary>
internal static class OnScreen
{
    /// <summary>The screen rectangle around every drawn part of <paramref name="root"/>.</summary>
    public static ScreenRect Of(SceneObject root)
    {
        Camera camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            Platform.Physics.Bounds b = renderer.WorldBounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var world = new Vector3(
                    (corner & 1) == 0 ? b.Min.X : b.Max.X,
                    (corner & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 screen = camera.WorldToScreenPoint(world);
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
        }
        return ScreenRect.FromMinMax(min, max);
    }
}
