using System.Numerics;
using Platform;
using Platform.UI;

namespace VTCore.UI;

/// <summary>
/// Fits a canvas's rectangle to the device's safe area and shows the background picture. Only a
/// safe area that starts above the bottom edge moves the edges; otherwise the rectangle just fills
/// the screen.
/// </summary>
public class VantorCanvas : Behaviour
{
    internal Canvas? m_canvas;
    internal Image? m_backgroundImage;
    internal Sprite? m_bgSprite;
    internal bool m_useTopSafeArea;
    internal bool m_useBottomSafeArea;

    private RectTransform? m_rect;
    private ScreenRect m_fittedSafeArea;
    private int m_fittedWidth;
    private int m_fittedHeight;

    public RectTransform? Rect => m_rect;

    protected override void OnStart()
    {
        if (m_canvas != null)
        {
            m_rect = m_canvas.RectTransform;
        }
        if (m_backgroundImage != null)
        {
            if (m_bgSprite != null)
            {
                m_backgroundImage.Sprite = m_bgSprite;
            }
            else
            {
                m_backgroundImage.SceneObject.SetActive(false);
            }
        }
        FitSafeArea();
    }

    // Stands in for a change of the canvas hierarchy: the window was resized or the safe area moved.
    protected override void OnUpdate()
    {
        Runtime runtime = Engine.Runtime;
        if (runtime.Input.ScreenWidth != m_fittedWidth || runtime.Input.ScreenHeight != m_fittedHeight || runtime.UI.SafeArea != m_fittedSafeArea)
        {
            FitSafeArea();
        }
    }

    /// <summary>Anchors the rectangle to the whole screen and, when the safe area starts above the bottom edge, insets it.</summary>
    public void FitSafeArea()
    {
        Runtime runtime = Engine.Runtime;
        ScreenRect safe = runtime.UI.SafeArea;
        m_fittedSafeArea = safe;
        m_fittedWidth = runtime.Input.ScreenWidth;
        m_fittedHeight = runtime.Input.ScreenHeight;
        if (m_rect == null)
        {
            return;
        }
        m_rect.AnchorMin = Vector2.Zero;
        m_rect.AnchorMax = Vector2.One;
        if (safe.Y <= 0f)
        {
            return;
        }
        float screenHeight = Math.Max(1, m_fittedHeight);
        float rectHeight = m_rect.Rect.Height;
        if (m_useBottomSafeArea)
        {
            m_rect.OffsetMin = new Vector2(0f, safe.Y / screenHeight * rectHeight);
        }
        if (m_useTopSafeArea)
        {
            m_rect.OffsetMax = new Vector2(0f, (safe.Y + safe.Height) / screenHeight * rectHeight - rectHeight);
        }
    }
}
