namespace Platform.UI;

/// <summary>A control that runs its configured event when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on the main thread in frame step 1 for each click.</summary>
    public ConfiguredEvent OnClick { get; private set; } = new();

    /// <summary>Space or Enter presses this button when no control is selected and nothing covers it (the screen's main action).</summary>
    public bool IsDefault { get; set; }

    /// <summary>Frame step 1, for a release over the control that was pressed: runs <see cref="OnClick"/> when interactable.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
