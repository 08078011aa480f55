namespace Platform.UI;

/// <summary>A component that reacts to the pointer going up on its element (or one of its children without a handler).</summary>
public interface IPointerUpHandler
{
    /// <summary>Frame step 1, before physics and updates. Destroying objects here is deferred and safe.</summary>
    void OnPointerUp(PointerEventData eventData);
}
