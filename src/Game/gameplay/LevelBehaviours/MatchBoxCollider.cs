using Platform;

namespace VTGameplay;

/// <summary>A marker for authoring tools (fit the box collider); it has no run-time behaviour.</summary>
public sealed class MatchBoxCollider : Component
{
}
