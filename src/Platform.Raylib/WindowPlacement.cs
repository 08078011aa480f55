using System.Drawing;
using Platform.Settings;

namespace Platform.Raylib;

/// <summary>
/// Where the window was, in desktop pixels (y down): its position and size when windowed, and
/// whether it was full screen. Kept in the stored settings so the next start opens it there.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string X_KEY = "WindowX";
    public const string Y_KEY = "WindowY";
    public const string WIDTH_KEY = "WindowWidth";
    public const string HEIGHT_KEY = "WindowHeight";
    public const string FULL_SCREEN_KEY = "WindowFullScreen";

    /// <summary>Smaller windows are taken for damage and not restored.</summary>
    public const int MIN_SIZE = 100;

    /// <summary>The stored placement, or null when none (or a broken one) is stored.</summary>
    public static WindowPlacement? Load(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(WIDTH_KEY) || !settings.HasKey(HEIGHT_KEY) || !settings.HasKey(X_KEY) || !settings.HasKey(Y_KEY))
        {
            return null;
        }
        int width = settings.GetInt(WIDTH_KEY), height = settings.GetInt(HEIGHT_KEY);
        if (width < MIN_SIZE || height < MIN_SIZE)
        {
            return null;
        }
        return new WindowPlacement(settings.GetInt(X_KEY), settings.GetInt(Y_KEY), width, height, settings.GetInt(FULL_SCREEN_KEY) != 0);
    }

    /// <summary>Stores this placement; written to disk with the next flush.</summary>
    public void Save(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(X_KEY, X);
        settings.SetInt(Y_KEY, Y);
        settings.SetInt(WIDTH_KEY, Width);
        settings.SetInt(HEIGHT_KEY, Height);
        settings.SetInt(FULL_SCREEN_KEY, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// This placement moved (and shrunk when it must) to lie wholly on the monitor it overlaps most,
    /// or on the first monitor when it overlaps none (one unplugged since). Unchanged without monitors.
    /// </summary>
    public WindowPlacement ClampOnto(IReadOnlyList<Rectangle> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this;
        }
        var window = new Rectangle(X, Y, Width, Height);
        Rectangle best = monitors[0];
        long bestArea = 0;
        foreach (Rectangle monitor in monitors)
        {
            Rectangle overlap = Rectangle.Intersect(window, monitor);
            long area = (long)overlap.Width * overlap.Height;
            if (area > bestArea)
            {
                bestArea = area;
                best = monitor;
            }
        }
        int width = Math.Clamp(Width, Math.Min(MIN_SIZE, best.Width), best.Width);
        int height = Math.Clamp(Height, Math.Min(MIN_SIZE, best.Height), best.Height);
        int x = Math.Clamp(X, best.X, best.Right - width);
        int y = Math.Clamp(Y, best.Y, best.Bottom - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
