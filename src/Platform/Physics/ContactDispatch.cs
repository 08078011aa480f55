using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Contact beginnings: recorded while the simulation steps (it must not be touched then) and
/// reported to both sides afterwards, each with the other collider, the point, the normal and the
/// relative velocity. A side removed by an earlier callback hears nothing.
/// </summary>
internal sealed class ContactDispatch
{
    private readonly PhysicsWorld m_owner;
    // Room for the contacts a pile of ragdolls begins in one step.
    private readonly List<ContactEvent> m_contacts = new(256);
    private readonly Collision m_collisionA = new();
    private readonly Collision m_collisionB = new();
    private readonly Action<Arbiter> m_onBeginCollide;

    public ContactDispatch(PhysicsWorld owner)
    {
        m_owner = owner;
        m_onBeginCollide = OnBeginCollide;
    }

    private struct ContactEvent
    {
        public ulong Key1;
        public ulong Key2;
        public Vector3 Point;
        public Vector3 Normal;
    }

    /// <summary>Starts recording the contacts of a body that joined the simulation.</summary>
    public void Watch(JBody jb) => jb.BeginCollide += m_onBeginCollide;

    public void Unwatch(JBody jb) => jb.BeginCollide -= m_onBeginCollide;

    public void Clear() => m_contacts.Clear();

    /// <summary>Raised inside the simulation step: only records, never touches the world.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ArbiterKey key = data.Key;
        // Each new pair is raised on both of its bodies; report it once.
        for (int i = m_contacts.Count - 1; i >= 0; i--)
        {
            if (m_contacts[i].Key1 == key.Key1 && m_contacts[i].Key2 == key.Key2)
            {
                return;
            }
        }
        Vector3 point;
        Vector3 normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (Vector3)arbiter.Body1.Position + (Vector3)data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        else
        {
            point = ((Vector3)arbiter.Body1.Position + (Vector3)arbiter.Body2.Position) * 0.5f;
            normal = Vector3.Zero;
        }
        m_contacts.Add(new ContactEvent { Key1 = key.Key1, Key2 = key.Key2, Point = point, Normal = normal });
    }

    public void Dispatch()
    {
        if (m_contacts.Count == 0)
        {
            return;
        }
        ColliderAttachment colliders = m_owner.Colliders;
        CallbackDelivery delivery = m_owner.Delivery;
        for (int i = 0; i < m_contacts.Count; i++)
        {
            ContactEvent e = m_contacts[i];
            // A collider removed by an earlier callback is no longer in the table.
            if (!colliders.TryGetOwner(e.Key1, out Collider? a) || !colliders.TryGetOwner(e.Key2, out Collider? b))
            {
                continue;
            }
            Vector3 va = VelocityOf(a);
            Vector3 vb = VelocityOf(b);
            Vector3 n = e.Normal;
            // The simulation's normal points from the first shape to the second.
            m_collisionA.Collider = b;
            m_collisionA.ContactPoint = e.Point;
            m_collisionA.Normal = -n;
            m_collisionA.RelativeVelocity = va - vb;
            delivery.Side(a, PhysicsCallback.COLLISION_ENTER, b, m_collisionA);
            if (b.m_world != m_owner)
            {
                continue;
            }
            m_collisionB.Collider = a;
            m_collisionB.ContactPoint = e.Point;
            m_collisionB.Normal = n;
            m_collisionB.RelativeVelocity = vb - va;
            delivery.Side(b, PhysicsCallback.COLLISION_ENTER, a, m_collisionB);
        }
        m_contacts.Clear();
    }

    private static Vector3 VelocityOf(Collider c) => c.m_body?.m_body is { } jb ? jb.Velocity : Vector3.Zero;
}
