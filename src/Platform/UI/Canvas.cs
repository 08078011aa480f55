namespace Platform.UI;

/// <summary>
/// Root of a UI tree drawn over the 3D view (screen-space overlay). Its rectangle is the whole
/// screen in canvas units; elements below draw in child order, canvases by <see cref="SortOrder"/>.
/// A canvas under another canvas is an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int m_sortOrder;

    /// <summary>Higher orders draw later (on top) and are hit-tested first; equal orders keep enabling order.</summary>
    public int SortOrder
    {
        get => m_sortOrder;
        set
        {
            if (m_sortOrder != value)
            {
                m_sortOrder = value;
                m_owner?.Runtime?.UI.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>The canvas's rectangle: the whole screen in canvas units.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Canvas units to screen pixels, from the canvas scaler on this object (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            Runtime? runtime = m_owner?.Runtime ?? Runtime.Current;
            return runtime == null ? 1f : ComputeScaleFactor(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);
        }
    }

    /// <summary>True when no ancestor object holds a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        float s = scaler == null || !scaler.Enabled ? 1f : scaler.ComputeScaleFactor(screenWidth, screenHeight);
        return s > 1e-6f && float.IsFinite(s) ? s : 1f;
    }

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        RectTransform.Of(SceneObject);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        m_owner?.Runtime?.UI.AddCanvas(this);
        RectTransform.InvalidateAll(m_owner);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        m_owner?.Runtime?.UI.RemoveCanvas(this);
    }
}
