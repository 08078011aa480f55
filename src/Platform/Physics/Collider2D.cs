namespace Platform.Physics;

/// <summary>A flat collider for 2D triggers (enter only).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
