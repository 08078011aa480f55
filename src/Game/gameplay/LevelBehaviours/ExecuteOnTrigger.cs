using Platform;
using Platform.Physics;

namespace VTGameplay;

/// <summary>Invokes its configured event whenever any collider enters a trigger of its object, in 3D or 2D; no filtering.</summary>
public sealed class ExecuteOnTrigger : Behaviour
{
    internal ConfiguredEvent m_events = new();

    protected override void OnTriggerEnter(Collider other) => m_events.Invoke();

    protected override void OnTriggerEnter2D(Collider2D other) => m_events.Invoke();
}
