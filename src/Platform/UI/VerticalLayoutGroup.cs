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
    /// <summary>Space kept free inside the group's edges, canvas units.</summary>
    public Padding Padding { get; set; }

    /// <summary>Gap between two children, canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the stacked block sits inside the padding.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UPPER_LEFT;

    /// <summary>Children take the inner width (on by default); off keeps their own widths.</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>Lets the group set the children's heights (see <see cref="ChildForceExpandHeight"/>).</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>With <see cref="ChildControlHeight"/>, children share the inner height equally.</summary>
    public bool ChildForceExpandHeight { get; set; }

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

    private static RectTransform? LaidOut(Transform child) =>
        child.SceneObject.ActiveSelf ? child.SceneObject.GetComponent<RectTransform>() : null;
}
