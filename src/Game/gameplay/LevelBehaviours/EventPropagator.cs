using Platform;

/// <summary>Forwards a call wired in level or UI data (an animation event, a button) to its configured event.</summary>
public sealed class EventPropagator : Component
{
    internal ConfiguredEvent m_event = new();

    public void PropagateEvent() => m_event.Invoke();
}
