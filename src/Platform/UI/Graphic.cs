namespace Platform.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. The renderer draws the UI system's draw
/// list in order with <see cref="DrawColor"/>; hit-testing uses the same list from the top.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? m_rect;
    private Color m_color = Color.White;
    internal Color m_tint = Color.White;
    internal float m_inheritedAlpha = 1f;
    internal bool m_groupBlocksRaycasts = true;
    internal Canvas? m_canvas;
    internal ScreenRect m_layoutRect;

    /// <summary>The configured colour; alpha 0 hides it but it still takes touches when it is a raycast target.</summary>
    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>Shorthand for the colour's alpha.</summary>
    public float Alpha
    {
        get => m_color.A;
        set => m_color = m_color.WithAlpha(value);
    }

    /// <summary>Takes touches: pointer presses inside the rectangle stop here (and at what lies above).</summary>
    public bool IsRaycastTarget { get; set; } = true;

    /// <summary>False for graphics that only take touches and draw nothing.</summary>
    public virtual bool Draws => true;

    /// <summary>The element's rectangle, added to the object when missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (m_rect == null || m_rect.IsDestroyed || m_rect.m_owner != m_owner)
            {
                m_rect = RectTransform.Of(SceneObject);
            }
            return m_rect;
        }
    }

    /// <summary>Screen rectangle in pixels, y up.</summary>
    public ScreenRect ScreenRect => RectTransform.ScreenRect;

    /// <summary>The colour to draw with: the colour times the control's tint, its alpha times the enclosing groups' alpha. Set by the layout pass.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = m_color * m_tint;
            return c.WithAlpha(c.A * m_inheritedAlpha);
        }
    }

    /// <summary>Product of the alphas of the enclosing canvas groups, as of the last layout pass.</summary>
    public float InheritedAlpha => m_inheritedAlpha;

    /// <summary>The root canvas this graphic was drawn under in the last layout pass.</summary>
    public Canvas? Canvas => m_canvas;

    /// <summary>The screen rectangle as of the last layout pass; what hit-testing uses.</summary>
    public ScreenRect LayoutRect => m_layoutRect;

    /// <summary>Whether the graphic can be hit now: a raycast target not inside a group that blocks no raycasts.</summary>
    public bool TakesTouches => IsRaycastTarget && m_groupBlocksRaycasts;

    internal override void ResetRuntimeState()
    {
        m_rect = null;
        m_tint = Color.White;
        m_inheritedAlpha = 1f;
        m_groupBlocksRaycasts = true;
        m_canvas = null;
    }

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        _ = RectTransform;
    }
}
