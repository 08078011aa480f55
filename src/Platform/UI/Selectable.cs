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
    private Color m_normalColor = Color.White;
    private Color m_pressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    private Color m_disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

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
        set
        {
            m_targetGraphic = value;
            ApplyTint();
        }
    }

    // Each setter tints at once, so the layout pass need not tint again on frames it skips.

    /// <summary>Tint of the target graphic at rest (multiplied into its colour).</summary>
    public Color NormalColor
    {
        get => m_normalColor;
        set
        {
            m_normalColor = value;
            ApplyTint();
        }
    }

    /// <summary>Tint while the pointer holds the control down.</summary>
    public Color PressedColor
    {
        get => m_pressedColor;
        set
        {
            m_pressedColor = value;
            ApplyTint();
        }
    }

    /// <summary>Tint while the control is not interactable.</summary>
    public Color DisabledColor
    {
        get => m_disabledColor;
        set
        {
            m_disabledColor = value;
            ApplyTint();
        }
    }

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
            g.m_tint = !IsInteractable() ? m_disabledColor : IsPressed ? m_pressedColor : m_normalColor;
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
