namespace Platform.UI;

/// <summary>A graphic that draws nothing but takes touches in its rectangle (an invisible press area).</summary>
public class RaycastTarget : Graphic
{
    /// <inheritdoc/>
    public override bool Draws => false;
}
