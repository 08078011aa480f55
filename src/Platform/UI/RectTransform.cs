using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of the element), the pivot's offset from the anchors and the size beyond
/// them. <see cref="AnchoredPosition"/> is the transform's local x and y, so moving the local
/// position (by code or an animation) moves the element; the local scale scales it about its pivot.
/// Units are canvas units (pixels divided by the canvas scale factor); <see cref="ScreenRect"/>
/// is in screen pixels, y up, origin bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta = new(100f, 100f);

    // The UI of the run this element lives in, found on first need: an element never changes runtime.
    private UISystem? m_ui;
    private int m_cacheStamp;
    private int m_cacheVersion;
    private int m_cacheScreenW;
    private int m_cacheScreenH;
    private Vector2 m_min;
    private Vector2 m_max;
    private Vector2 m_mapOffset;
    private Vector2 m_mapScale;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0, 0 is its bottom-left corner).</summary>
    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set => Set(ref m_anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle; equal anchors fix the size.</summary>
    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set => Set(ref m_anchorMax, value);
    }

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places and that scaling keeps fixed; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set => Set(ref m_pivot, value);
    }

    /// <summary>Size beyond the distance between the anchors, canvas units; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set => Set(ref m_sizeDelta, value);
    }

    /// <summary>Pivot position relative to the pivot-weighted anchor point, canvas units (the transform's local x, y).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Vector3 p = Transform.LocalPosition;
            if (p.X != value.X || p.Y != value.Y)
            {
                Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
            }
        }
    }

    /// <summary>Bottom-left corner relative to the lower anchor corner, canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Top-right corner relative to the upper anchor corner, canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (x, y is minus pivot times size).</summary>
    public ScreenRect Rect
    {
        get
        {
            Refresh();
            Vector2 size = m_max - m_min;
            return new ScreenRect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Screen rectangle in pixels, y up, origin bottom-left; recomputed on read after any change.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            Refresh();
            return ScreenRect.FromMinMax(MapToScreen(m_min), MapToScreen(m_max));
        }
    }

    /// <summary>Pixels per canvas unit on screen along x and y, including canvas and element scales.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Refresh();
            return m_mapScale;
        }
    }

    /// <summary>Sets both offsets at once, keeping the pivot where it is in the element.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Vector2 size = offsetMax - offsetMin;
        SizeDelta = size;
        AnchoredPosition = offsetMin + size * m_pivot;
    }

    /// <summary>Anchors the element to the whole parent with the given insets (zero fills it).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>The element's rectangle on <paramref name="obj"/>, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Marks every cached rectangle of <paramref name="owner"/>'s runtime stale; called by layout settings outside this class.</summary>
    internal static void InvalidateAll(SceneObject? owner)
    {
        if (owner?.m_scene?.Runtime.UI is { } ui)
        {
            ui.m_layoutStamp++;
        }
    }

    internal override void ResetRuntimeState()
    {
        m_cacheStamp = 0;
        m_ui = null;
    }

    /// <summary>The nearest ancestor element (objects without a rectangle in between are skipped).</summary>
    internal RectTransform? ParentRect
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                RectTransform? rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt != null)
                {
                    return rt;
                }
            }
            return null;
        }
    }

    private Vector2 MapToScreen(Vector2 p) => m_mapOffset + p * m_mapScale;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            InvalidateAll(m_owner);
        }
    }

    private void Refresh()
    {
        SceneObject owner = SceneObject;
        InputStateSize(owner, out int screenW, out int screenH);
        int version = owner.Transform.Version;
        // Outside a scene there is no runtime to announce changes, so nothing is cached (stamp 0 never matches).
        int stamp = (m_ui ??= owner.m_scene?.Runtime.UI)?.m_layoutStamp ?? 0;
        if (stamp != 0 && m_cacheStamp == stamp && m_cacheVersion == version && m_cacheScreenW == screenW && m_cacheScreenH == screenH)
        {
            return;
        }
        Canvas? canvas = GetComponent<Canvas>();
        RectTransform? parent = ParentRect;
        if (canvas != null && (parent == null || canvas.IsRoot))
        {
            // A root canvas covers the screen; its units are pixels divided by the scale factor.
            float scale = canvas.ComputeScaleFactor(screenW, screenH);
            m_min = Vector2.Zero;
            m_max = new Vector2(screenW / scale, screenH / scale);
            m_mapOffset = Vector2.Zero;
            m_mapScale = new Vector2(scale, scale);
        }
        else
        {
            Vector2 parentMin, parentMax, parentOffset, parentScale;
            if (parent != null)
            {
                parent.Refresh();
                parentMin = parent.m_min;
                parentMax = parent.m_max;
                parentOffset = parent.m_mapOffset;
                parentScale = parent.m_mapScale;
            }
            else
            {
                parentMin = Vector2.Zero;
                parentMax = new Vector2(screenW, screenH);
                parentOffset = Vector2.Zero;
                parentScale = Vector2.One;
            }
            Vector2 parentSize = parentMax - parentMin;
            Vector2 anchorLow = parentMin + parentSize * m_anchorMin;
            Vector2 anchorHigh = parentMin + parentSize * m_anchorMax;
            Vector2 size = anchorHigh - anchorLow + m_sizeDelta;
            Vector2 pivotPos = Vector2.Lerp(anchorLow, anchorHigh, m_pivot) + AnchoredPosition;
            m_min = pivotPos - size * m_pivot;
            m_max = m_min + size;
            // The element's own scale applies about its pivot, to it and its children.
            Vector3 ls = Transform.LocalScale;
            var s = new Vector2(ls.X, ls.Y);
            m_mapScale = parentScale * s;
            m_mapOffset = parentOffset + parentScale * (pivotPos * (Vector2.One - s));
        }
        m_cacheStamp = stamp;
        m_cacheVersion = version;
        m_cacheScreenW = screenW;
        m_cacheScreenH = screenH;
    }

    private static void InputStateSize(SceneObject owner, out int w, out int h)
    {
        Runtime? runtime = owner.m_scene?.Runtime ?? Runtime.Current;
        if (runtime == null)
        {
            w = 540;
            h = 960;
            return;
        }
        w = Math.Max(1, runtime.Input.ScreenWidth);
        h = Math.Max(1, runtime.Input.ScreenHeight);
    }
}
