namespace Platform.UI;

/// <summary>A component that reacts to the pointer going down on its element (or one of its children without a handler).</summary>
public interface IPointerDownHandler
{
    /// <summary>Frame step 1, before physics and updates. Destroying objects here is deferred and safe.</summary>
    void OnPointerDown(PointerEventData eventData);
}
