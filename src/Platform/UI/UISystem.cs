using Platform.Input;

namespace Platform.UI;

/// <summary>
/// The UI of the loaded scenes: the root canvases, the layout pass and the draw list, the event
/// system and the safe area. The renderer calls <see cref="UpdateLayout"/> and then draws
/// <see cref="DrawList"/> in order: each graphic's <see cref="Graphic.LayoutRect"/> (pixels, y up)
/// in its <see cref="Graphic.DrawColor"/>; images by sprite and fill; text labels through
/// <see cref="TextLabel.Layout"/> (pieces in canvas units), multiplied by the rectangle's
/// <see cref="RectTransform.ScreenScale"/>.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime m_runtime;
    private readonly List<Canvas> m_canvases = [];
    private readonly List<Graphic> m_drawList = [];
    private bool m_canvasOrderDirty;
    private ScreenRect? m_safeArea;
    // What the last pass was computed from: the tree's change count, the rectangle stamp and the
    // screen. While all three hold, the pass would produce the same draw list, alphas and rectangles.
    private int m_treeChanges = 1;
    private int m_laidOutChanges;
    private int m_laidOutStamp;
    private int m_laidOutWidth;
    private int m_laidOutHeight;
    // Moves of UI rectangles since the last pass, and the layout groups that pass ran in walk order:
    // a move changes only rectangles, which the groups and the draw list can take up without a walk.
    private int m_rectMoves;
    private int m_laidOutMoves;
    private readonly List<VerticalLayoutGroup> m_layouts = [];

    // Any change of an anchor, pivot, size or canvas setting in this run bumps this, so every cached
    // rectangle is recomputed on its next read; moves of transforms are caught by Transform.Version instead.
    internal int m_layoutStamp = 1;

    internal UISystem(Runtime runtime)
    {
        m_runtime = runtime;
        EventSystem = new EventSystem(this);
    }

    /// <summary>Routes this runtime's pointer to the UI; also answers what lies under a point.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Measures text for best fit; the window installs its font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>
    /// The part of the screen not covered by notches or bars, pixels, y up. The whole screen on a
    /// desktop unless set (tests set it to emulate a phone).
    /// </summary>
    public ScreenRect SafeArea
    {
        get => m_safeArea ?? new ScreenRect(0f, 0f, m_runtime.Input.ScreenWidth, m_runtime.Input.ScreenHeight);
        set => m_safeArea = value;
    }

    /// <summary>Graphics to draw this frame, back to front, as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> DrawList => m_drawList;

    /// <summary>Enabled root canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return m_canvases;
        }
    }

    /// <summary>Back to the whole screen.</summary>
    public void ResetSafeArea() => m_safeArea = null;

    /// <summary>
    /// Runs layout groups, folds canvas groups into alphas and touch flags, tints controls and
    /// rebuilds the draw list. Called in frame step 1 and by the renderer before drawing; call it
    /// after changing the UI mid-frame to hit-test the change at once. When nothing it reads has
    /// changed since the last pass (no UI rectangle moved or resized, nothing switched, added,
    /// removed or reordered, no group or canvas setting, same screen) it does nothing; when UI
    /// rectangles only moved, it places the layout groups' children again and takes up the drawn
    /// graphics' rectangles without walking the tree.
    /// Allocates nothing in steady state.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        int width = m_runtime.Input.ScreenWidth;
        int height = m_runtime.Input.ScreenHeight;
        // Controls tint themselves when their colours, target or pressed state change; the rest of
        // what a tint reads (switching, groups) comes with a tree change.
        if (m_laidOutChanges == m_treeChanges && m_laidOutStamp == m_layoutStamp && m_laidOutWidth == width && m_laidOutHeight == height)
        {
            if (m_laidOutMoves != m_rectMoves)
            {
                RefreshRects();
            }
            return;
        }
        m_drawList.Clear();
        m_layouts.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
        {
            Canvas canvas = m_canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot)
            {
                Visit(canvas.SceneObject, canvas, 1f, true, true);
            }
        }
        // Layout groups move their children during the pass; what they set is part of this result.
        m_laidOutMoves = m_rectMoves;
        m_laidOutChanges = m_treeChanges;
        m_laidOutStamp = m_layoutStamp;
        m_laidOutWidth = width;
        m_laidOutHeight = height;
    }

    /// <summary>Objects walked by every layout pass so far (graphics refreshed, after moves alone); a pass with nothing changed walks none.</summary>
    internal long LayoutVisits { get; private set; }

    /// <summary>A UI rectangle (or an ancestor of one) moved, turned or scaled: rectangles change, nothing else.</summary>
    internal void MarkRectMoved() => m_rectMoves++;

    // What a whole pass would change after moves alone: the groups place their children again, in the
    // order the walk met them (outer before inner), and every drawn graphic takes up its rectangle.
    private void RefreshRects()
    {
        for (int i = 0; i < m_layouts.Count; i++)
        {
            VerticalLayoutGroup layout = m_layouts[i];
            layout.Apply(RectTransform.Of(layout.SceneObject));
        }
        for (int i = 0; i < m_drawList.Count; i++)
        {
            Graphic graphic = m_drawList[i];
            graphic.m_layoutRect = graphic.RectTransform.ScreenRect;
        }
        LayoutVisits += m_drawList.Count;
        m_laidOutMoves = m_rectMoves;
        m_laidOutChanges = m_treeChanges;
        m_laidOutStamp = m_layoutStamp;
    }

    /// <summary>Something the layout pass reads changed (a UI rectangle moved, an object or component came or went, was switched, reparented or reordered, a group or canvas setting changed).</summary>
    internal void MarkTreeChanged() => m_treeChanges++;

    /// <summary>
    /// The first active UI element named <paramref name="name"/>, in drawing order, whose rectangle
    /// lies at least partly on screen. Used by scripted clicks.
    /// </summary>
    public bool TryFindElementOnScreen(string name, out RectTransform element)
    {
        SortCanvases();
        var screen = new ScreenRect(0f, 0f, m_runtime.Input.ScreenWidth, m_runtime.Input.ScreenHeight);
        for (int i = 0; i < m_canvases.Count; i++)
        {
            Canvas canvas = m_canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot)
            {
                RectTransform? found = Find(canvas.SceneObject, name, screen);
                if (found != null)
                {
                    element = found;
                    return true;
                }
            }
        }
        element = null!;
        return false;
    }

    /// <summary>Frame step 1, after input is read: lays out and routes this frame's presses.</summary>
    internal void ProcessInput(InputState input)
    {
        UpdateLayout();
        EventSystem.Process(input);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas))
        {
            m_canvases.Add(canvas);
            m_canvasOrderDirty = true;
        }
        m_treeChanges++;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        m_canvases.Remove(canvas);
        m_treeChanges++;
    }

    internal void MarkCanvasOrderDirty()
    {
        m_canvasOrderDirty = true;
        m_treeChanges++;
    }

    internal void ReportException(Exception e, object? context) => m_runtime.ReportException(e, context);

    private void SortCanvases()
    {
        if (!m_canvasOrderDirty)
        {
            return;
        }
        // Insertion sort: stable, so equal orders keep the order the canvases were enabled in.
        for (int i = 1; i < m_canvases.Count; i++)
        {
            Canvas c = m_canvases[i];
            int j = i - 1;
            while (j >= 0 && m_canvases[j].SortOrder > c.SortOrder)
            {
                m_canvases[j + 1] = m_canvases[j];
                j--;
            }
            m_canvases[j + 1] = c;
        }
        m_canvasOrderDirty = false;
    }

    private void Visit(SceneObject obj, Canvas canvas, float alpha, bool interactable, bool blocks)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        LayoutVisits++;
        Component[] components = UIPartsOf(obj);
        for (int i = 0; i < components.Length; i++)
        {
            if (components[i] is CanvasGroup group && group.Enabled && !group.IsDestroyed)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case VerticalLayoutGroup layout:
                    layout.Apply(RectTransform.Of(obj));
                    m_layouts.Add(layout);
                    break;
                case Selectable selectable:
                    selectable.m_groupsInteractable = interactable;
                    selectable.ApplyTint();
                    break;
                case Graphic graphic:
                    graphic.m_inheritedAlpha = alpha;
                    graphic.m_groupBlocksRaycasts = blocks;
                    graphic.m_canvas = canvas;
                    graphic.m_layoutRect = graphic.RectTransform.ScreenRect;
                    m_drawList.Add(graphic);
                    break;
            }
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).SceneObject, canvas, alpha, interactable, blocks);
        }
    }

    /// <summary>
    /// The object's groups, layouts, controls and graphics in component order, found again only when
    /// its components change: most UI objects also carry a rectangle and scripts the pass skips.
    /// </summary>
    private static Component[] UIPartsOf(SceneObject obj)
    {
        int version = obj.ComponentsVersion;
        if (obj.m_uiPartsVersion != version)
        {
            List<Component> components = obj.ComponentList;
            var parts = new List<Component>(components.Count);
            foreach (Component c in components)
            {
                if (c is CanvasGroup or VerticalLayoutGroup or Selectable or Graphic)
                {
                    parts.Add(c);
                }
            }
            obj.m_uiParts = [.. parts];
            obj.m_uiPartsVersion = version;
        }
        return obj.m_uiParts;
    }

    private static RectTransform? Find(SceneObject obj, string name, ScreenRect screen)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }
        if (obj.Name == name && obj.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Overlaps(screen))
        {
            return rt;
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? found = Find(t.GetChild(i).SceneObject, name, screen);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
