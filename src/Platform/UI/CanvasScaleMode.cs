namespace Platform.UI;

/// <summary>How a canvas turns pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels on every screen.</summary>
    CONSTANT_PIXEL_SIZE = 0,

    /// <summary>The canvas is scaled so that the reference resolution fits the screen (see <see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    SCALE_WITH_SCREEN_SIZE = 1,
}
