using Platform.UI;

namespace VTCore.UI;

/// <summary>An invisible graphic that takes touches in its rectangle: it builds no mesh and needs no material.</summary>
public class NonDrawingGraphic : RaycastTarget
{
}
