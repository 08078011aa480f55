using Platform;
using Platform.Rendering;
using Platform.UI;

namespace VTGameplay;

/// <summary>
/// Gives its camera a viewport of one fixed aspect ratio on any screen, centred, with bars at the
/// sides or above and below. Worked out once, before the camera's first frame.
/// </summary>
public sealed class CameraAutoFit : Behaviour
{
    /// <summary>Width over height of the picture the levels are framed for.</summary>
    public const float REFERENCE_ASPECT = 0.56097174f;

    protected override void OnStart()
    {
        Camera? camera = GetComponent<Camera>();
        if (camera == null)
        {
            return;
        }
        var screen = camera.ScreenSize;
        camera.Rect = Fit(screen.X, screen.Y);
    }

    /// <summary>The viewport, as fractions of the screen, for a screen of this many pixels.</summary>
    public static ScreenRect Fit(float screenWidth, float screenHeight)
    {
        float k = screenWidth / screenHeight / REFERENCE_ASPECT;
        if (k < 1f)
        {
            return new ScreenRect(0f, (1f - k) / 2f, 1f, k);
        }
        return new ScreenRect((1f - 1f / k) / 2f, 0f, 1f / k, 1f);
    }
}
