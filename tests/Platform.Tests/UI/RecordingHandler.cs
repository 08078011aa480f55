/*
 * Appends an entry to its list for each pointer event it receives; handlers given the same Log
 * keep one common order, while one left alone fills its own list.
 */
using Platform;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Writes "name:down", "name:up", "name:click" into a shared list.</summary>
internal sealed class RecordingHandler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name}:click");
}
