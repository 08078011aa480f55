namespace Platform.UI;

/// <summary>
/// A control that can be pressed and becomes the event system's selected object when pressed.
/// It tints its target graphic: normal, pressed while held, disabled when not interactable.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool m_interactable = true;
    internal bool m_groupsInteractable = true;
    private Graphic? m_targetGraphic;

    /// <summary>False shows the disabled colour and ignores presses (the element still takes touches).</summary>
    public bool Interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the control's state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic ?? GetComponent<Graphic>();
        set => m_targetGraphic = value;
    }

    /// <summary>Tint of the target graphic at rest (multiplied into its colour).</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer holds the control down.</summary>
    public Color PressedColor { get; set; } = new(0.784f, 0.784f, 0.784f, 1f);

    /// <summary>Tint while the control is not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself, enabled on an active object, and not inside a group that forbids interaction.</summary>
    public bool IsInteractable() => m_interactable && m_groupsInteractable && IsActiveAndEnabled;

    /// <summary>Frame step 1: shows the pressed tint when interactable.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
            ApplyTint();
        }
    }

    /// <summary>Frame step 1: back to the normal tint.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    /// <summary>Called by the layout pass to show the current state on the target graphic.</summary>
    internal void ApplyTint()
    {
        Graphic? g = TargetGraphic;
        if (g != null)
        {
            g.m_tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsPressed = false;
    }

    internal override void ResetRuntimeState()
    {
        IsPressed = false;
        m_groupsInteractable = true;
    }
}
