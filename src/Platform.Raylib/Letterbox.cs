using System.Numerics;
using Platform.UI;

namespace Platform.Raylib;

/// <summary>
/// Fits the logical screen into the window at the largest scale that keeps its aspect, centred with
/// bars on the two free sides. Window coordinates have y down from the top-left; logical ones y up.
/// </summary>
public static class Letterbox
{
    /// <summary>The picture's rectangle in window pixels: x, y is its top-left corner.</summary>
    public static ScreenRect Fit(float windowWidth, float windowHeight, float logicalWidth, float logicalHeight)
    {
        float scale = Scale(windowWidth, windowHeight, logicalWidth, logicalHeight);
        float w = logicalWidth * scale, h = logicalHeight * scale;
        return new ScreenRect((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h);
    }

    /// <summary>Window pixels per logical pixel.</summary>
    public static float Scale(float windowWidth, float windowHeight, float logicalWidth, float logicalHeight)
    {
        if (logicalWidth <= 0f || logicalHeight <= 0f || windowWidth <= 0f || windowHeight <= 0f)
        {
            return 1f;
        }
        return MathF.Min(windowWidth / logicalWidth, windowHeight / logicalHeight);
    }

    /// <summary>
    /// The logical pixel (y up, origin bottom-left) under a window pixel (y down, origin top-left).
    /// Points on the bars map outside 0..size, so they hit nothing.
    /// </summary>
    public static Vector2 WindowToLogical(Vector2 window, float windowWidth, float windowHeight, float logicalWidth, float logicalHeight)
    {
        ScreenRect r = Fit(windowWidth, windowHeight, logicalWidth, logicalHeight);
        float scale = r.Width / logicalWidth;
        float x = (window.X - r.X) / scale;
        float yDown = (window.Y - r.Y) / scale;
        return new Vector2(x, logicalHeight - yDown);
    }
}
