using Platform;
using Platform.Physics;

/// <summary>
/// Sits on the object that carries a trigger volume and hands its trigger notifications to whoever
/// subscribed, so that the logic can live on another object. With no subscriber nothing happens.
/// </summary>
public sealed class TriggerDetector : Behaviour
{
    public delegate void ColliderDelegate(Collider other);

    private ColliderDelegate? m_enterCallBacks;
    private ColliderDelegate? m_stayCallBacks;

    /// <summary>Run when another collider enters the trigger, in the order added.</summary>
    public event ColliderDelegate EnterCallBacks
    {
        add => m_enterCallBacks += value;
        remove => m_enterCallBacks -= value;
    }

    /// <summary>Run every physics step while another collider stays in the trigger, once per collider.</summary>
    public event ColliderDelegate StayCallBacks
    {
        add => m_stayCallBacks += value;
        remove => m_stayCallBacks -= value;
    }

    public void AddEnterCallback(ColliderDelegate callback) => EnterCallBacks += callback;

    public void AddStayCallback(ColliderDelegate callback) => StayCallBacks += callback;

    protected override void OnTriggerEnter(Collider other)
    {
        m_enterCallBacks?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        m_stayCallBacks?.Invoke(other);
    }
}
