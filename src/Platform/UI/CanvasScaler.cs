using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Decides how many pixels one canvas unit covers. Scaling with the screen size interpolates, in
/// log space, between fitting the reference width (match 0) and the reference height (match 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode m_mode = CanvasScaleMode.SCALE_WITH_SCREEN_SIZE;
    private Vector2 m_referenceResolution = new(800f, 600f);
    private float m_match;
    private float m_scaleFactor = 1f;

    /// <summary>Constant pixels per unit, or scaled to the reference resolution (the default).</summary>
    public CanvasScaleMode ScaleMode
    {
        get => m_mode;
        set
        {
            m_mode = value;
            RectTransform.InvalidateAll(m_owner);
        }
    }

    /// <summary>The screen size in pixels the UI was laid out for.</summary>
    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set
        {
            m_referenceResolution = value;
            RectTransform.InvalidateAll(m_owner);
        }
    }

    /// <summary>0 fits the reference width, 1 the reference height; values between blend the two (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set
        {
            m_match = Math.Clamp(value, 0f, 1f);
            RectTransform.InvalidateAll(m_owner);
        }
    }

    /// <summary>Pixels per canvas unit in constant-pixel mode.</summary>
    public float ScaleFactor
    {
        get => m_scaleFactor;
        set
        {
            m_scaleFactor = value;
            RectTransform.InvalidateAll(m_owner);
        }
    }

    /// <summary>Pixels per canvas unit on a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (m_mode == CanvasScaleMode.CONSTANT_PIXEL_SIZE)
        {
            return m_scaleFactor;
        }
        if (m_referenceResolution.X <= 0f || m_referenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        float logWidth = MathF.Log2(screenWidth / m_referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / m_referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m_match);
    }
}
