using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Stacks the active child elements from the top down inside the padding, <see cref="Spacing"/>
/// apart, and places the block by <see cref="ChildAlignment"/>. Children keep their own heights
/// unless the group controls and expands them; with <see cref="ChildControlWidth"/> they take the
/// inner width. Runs in the layout pass before the children's rectangles are read.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    private Padding m_padding;
    private float m_spacing;
    private TextAnchor m_childAlignment = TextAnchor.UPPER_LEFT;
    private bool m_childControlWidth = true;
    private bool m_childControlHeight;
    private bool m_childForceExpandHeight;

    /// <summary>Space kept free inside the group's edges, canvas units.</summary>
    public Padding Padding
    {
        get => m_padding;
        set => Set(ref m_padding, value);
    }

    /// <summary>Gap between two children, canvas units.</summary>
    public float Spacing
    {
        get => m_spacing;
        set => Set(ref m_spacing, value);
    }

    /// <summary>Where the stacked block sits inside the padding.</summary>
    public TextAnchor ChildAlignment
    {
        get => m_childAlignment;
        set => Set(ref m_childAlignment, value);
    }

    /// <summary>Children take the inner width (on by default); off keeps their own widths.</summary>
    public bool ChildControlWidth
    {
        get => m_childControlWidth;
        set => Set(ref m_childControlWidth, value);
    }

    /// <summary>Lets the group set the children's heights (see <see cref="ChildForceExpandHeight"/>).</summary>
    public bool ChildControlHeight
    {
        get => m_childControlHeight;
        set => Set(ref m_childControlHeight, value);
    }

    /// <summary>With <see cref="ChildControlHeight"/>, children share the inner height equally.</summary>
    public bool ChildForceExpandHeight
    {
        get => m_childForceExpandHeight;
        set => Set(ref m_childForceExpandHeight, value);
    }

    internal void Apply(RectTransform self)
    {
        ScreenRect rect = self.Rect;
        float innerWidth = MathF.Max(0f, rect.Width - Padding.Left - Padding.Right);
        float innerHeight = MathF.Max(0f, rect.Height - Padding.Top - Padding.Bottom);
        Transform t = self.Transform;

        int count = 0;
        float total = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? child = LaidOut(t.GetChild(i));
            if (child != null)
            {
                total += child.SizeDelta.Y;
                count++;
            }
        }
        if (count == 0)
        {
            return;
        }
        bool expand = ChildControlHeight && ChildForceExpandHeight;
        float expandedHeight = MathF.Max(0f, (innerHeight - Spacing * (count - 1)) / count);
        if (expand)
        {
            total = expandedHeight * count;
        }
        total += Spacing * (count - 1);

        int column = (int)ChildAlignment % 3;
        int row = (int)ChildAlignment / 3;
        float y = Padding.Top + row switch
        {
            0 => 0f,
            1 => (innerHeight - total) * 0.5f,
            _ => innerHeight - total,
        };
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? child = LaidOut(t.GetChild(i));
            if (child == null)
            {
                continue;
            }
            float w = ChildControlWidth ? innerWidth : child.SizeDelta.X;
            float h = expand ? expandedHeight : child.SizeDelta.Y;
            float x = Padding.Left + column switch
            {
                0 => 0f,
                1 => (innerWidth - w) * 0.5f,
                _ => innerWidth - w,
            };
            // Anchored at the parent's top-left corner, measured down from the top.
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = new Vector2(w, h);
            Vector2 pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(x + w * pivot.X, -y - h * (1f - pivot.Y));
            y += h + Spacing;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            m_owner?.Runtime?.UI.MarkTreeChanged();
        }
    }

    private static RectTransform? LaidOut(Transform child) =>
        child.SceneObject.ActiveSelf ? child.SceneObject.GetComponent<RectTransform>() : null;
}
