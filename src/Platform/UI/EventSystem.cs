using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Routes the pointer to UI elements. A press goes to the topmost element that takes touches
/// under the pointer (the last drawn wins), to the nearest handler on it or its ancestors; the
/// release goes to whatever received the press; a click follows when the release is over the
/// same click handler. Pressing also sets <see cref="CurrentSelectedObject"/>.
/// Space or Enter (a gamepad's A arrives as Enter) is a tap without the pointer: it clicks the
/// selected button, else the topmost uncovered default button (<see cref="Button.IsDefault"/>),
/// else it presses and releases the middle of the screen, as a finger tapping there would.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem m_ui;
    private readonly PointerEventData m_data = new();
    private SceneObject? m_clickCandidate;
    private Vector2 m_lastPosition;
    private bool m_hasLastPosition;

    internal EventSystem(UISystem ui)
    {
        m_ui = ui;
    }

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem? Current => Runtime.Current?.UI.EventSystem;

    /// <summary>The selectable control pressed last, or null after a press on anything else.</summary>
    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>This frame's pointer data, also when nothing was pressed.</summary>
    public PointerEventData PointerData => m_data;

    /// <summary>Selects an object (or nothing) from code, as a press on it would.</summary>
    public void SetSelectedObject(SceneObject? obj) => CurrentSelectedObject = obj;

    /// <summary>The topmost graphic that takes touches at a point in screen pixels (y up), as of the last layout pass.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        IReadOnlyList<Graphic> list = m_ui.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Graphic g = list[i];
            if (g.TakesTouches && g.m_layoutRect.Contains(screenPoint))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Adds every graphic that takes touches at the point to <paramref name="results"/>, topmost first; returns how many.</summary>
    public int RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        IReadOnlyList<Graphic> list = m_ui.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Graphic g = list[i];
            if (g.TakesTouches && g.m_layoutRect.Contains(screenPoint))
            {
                results.Add(new RaycastResult(g, g.SceneObject, results.Count));
            }
        }
        return results.Count;
    }

    /// <summary>True when an element that takes touches lies under the point.</summary>
    public bool IsPointerOverUIElement(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>True when an element that takes touches lies under this frame's pointer.</summary>
    public bool IsPointerOverUIElement() => Raycast(m_data.Position) != null;

    internal void Process(InputState input)
    {
        Vector2 position = input.PointerPosition;
        m_data.Delta = m_hasLastPosition ? position - m_lastPosition : Vector2.Zero;
        m_data.Position = position;
        m_lastPosition = position;
        m_hasLastPosition = true;

        if (input.PointerDown)
        {
            Press(position);
        }
        if (input.PointerUp)
        {
            Release(position);
        }
        // A drag in progress owns the press state; a submit then would cut it.
        else if (!input.PointerHeld && (input.WasKeyPressed(KeyNames.SPACE) || input.WasKeyPressed(KeyNames.ENTER)))
        {
            Submit(new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f));
        }
    }

    private void Submit(Vector2 middle)
    {
        SceneObject? button = UncoveredButton(CurrentSelectedObject, false) ?? FindDefaultButton();
        if (button != null)
        {
            m_data.PressPosition = RectTransform.Of(button).ScreenRect.Center;
            Send<IPointerClickHandler>(button, static (h, d) => h.OnPointerClick(d));
            return;
        }
        Press(middle);
        Release(middle);
    }

    private SceneObject? FindDefaultButton()
    {
        IReadOnlyList<Graphic> list = m_ui.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].TakesTouches && UncoveredButton(FindHandler<Button>(list[i].SceneObject), true) is SceneObject found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary><paramref name="obj"/> when it is an interactable button (a default one if asked) that a press at its middle would reach.</summary>
    private SceneObject? UncoveredButton(SceneObject? obj, bool defaultOnly)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return null;
        }
        Button? button = obj.GetComponent<Button>();
        if (button == null || !button.IsInteractable() || (defaultOnly && !button.IsDefault))
        {
            return null;
        }
        Graphic? hit = Raycast(RectTransform.Of(obj).ScreenRect.Center);
        return hit != null && FindHandler<IPointerClickHandler>(hit.SceneObject) == obj ? obj : null;
    }

    private void Press(Vector2 position)
    {
        Graphic? hit = Raycast(position);
        m_data.PressPosition = position;
        m_data.PointerCurrentRaycast = hit;
        SceneObject? target = hit?.SceneObject;

        CurrentSelectedObject = target == null ? null : FindHandler<Selectable>(target);
        SceneObject? down = target == null ? null : FindHandler<IPointerDownHandler>(target);
        m_clickCandidate = target == null ? null : FindHandler<IPointerClickHandler>(target);
        m_data.PointerPress = down ?? m_clickCandidate;
        if (down != null)
        {
            Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Release(Vector2 position)
    {
        Graphic? hit = Raycast(position);
        m_data.PointerCurrentRaycast = hit;
        SceneObject? press = m_data.PointerPress;
        if (press != null && !press.IsDestroyed && press.ActiveInHierarchy)
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        }
        SceneObject? clickNow = hit == null ? null : FindHandler<IPointerClickHandler>(hit.SceneObject);
        if (m_clickCandidate != null && clickNow == m_clickCandidate && !clickNow.IsDestroyed)
        {
            Send<IPointerClickHandler>(clickNow, static (h, d) => h.OnPointerClick(d));
        }
        m_clickCandidate = null;
        m_data.PointerPress = null;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component of type <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (Transform? t = start.Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private void Send<T>(SceneObject obj, Action<T, PointerEventData> call) where T : class
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, m_data);
                }
                catch (Exception e)
                {
                    m_ui.ReportException(e, components[i]);
                }
            }
        }
    }
}
