using Platform;
using Platform.Physics;

/// <summary>On each body part of a pickup: a contact with a hazard is passed to the pickup that owns the part.</summary>
public sealed class RagdollCollisionDetector : Behaviour
{
    internal Pickupable? m_pickupable;
    internal int m_hazardLayer = -1;

    protected override void OnStart()
    {
        m_pickupable = GetComponentInParent<Pickupable>();
        m_hazardLayer = PhysicsLayers.NameToLayer("Hazard");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Layer == m_hazardLayer)
        {
            m_pickupable?.HazardCollision();
        }
    }
}
