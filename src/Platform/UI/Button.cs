namespace Platform.UI;

/// <summary>A control that runs its configured event when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on the main thread in frame step 1 for each click.</summary>
    public ConfiguredEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
