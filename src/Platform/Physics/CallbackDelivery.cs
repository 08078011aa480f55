using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>Which physics hook a delivery calls.</summary>
internal enum PhysicsCallback
{
    TRIGGER_ENTER = 0,
    TRIGGER_STAY = 1,
    TRIGGER_EXIT = 2,
    COLLISION_ENTER = 3,
}

/// <summary>
/// Calls the physics hooks of the behaviours on a collider's object (and on its body's object when
/// the collider sits on a child), after the simulation step. A hook that throws is reported and the
/// others still run; an object being destroyed hears nothing more.
/// </summary>
internal sealed class CallbackDelivery(Runtime runtime)
{
    private readonly Runtime m_runtime = runtime;

    public void Trigger(Collider a, Collider b, PhysicsCallback kind)
    {
        // Most pairs (limbs lying in a zone nobody scripts) have no listener on either side, and most
        // listeners hear entries and exits only.
        if (((HeardBy(a) | HeardBy(b)) & PhysicsHooks.Bit(kind)) == 0)
        {
            return;
        }
        Side(a, kind, b, null);
        Side(b, kind, a, null);
    }

    /// <summary>Reports to the collider's own object and, when it is a child collider, to its body's object too.</summary>
    public void Side(Collider self, PhysicsCallback kind, Collider other, Collision? collision)
    {
        SceneObject obj = self.SceneObject;
        To(obj, kind, other, collision);
        RigidBody? rb = self.m_body;
        if (rb != null && !ReferenceEquals(rb.SceneObject, obj))
        {
            To(rb.SceneObject, kind, other, collision);
        }
    }

    /// <summary>The callbacks <see cref="Side"/> would deliver to a listening behaviour, a bit for each; worked out again only when the objects' components or the collider's body change.</summary>
    private static int HeardBy(Collider c)
    {
        SceneObject obj = c.SceneObject;
        RigidBody? rb = c.m_body;
        SceneObject? bodyObj = rb != null && !ReferenceEquals(rb.SceneObject, obj) ? rb.SceneObject : null;
        int version = obj.ComponentsVersion;
        int bodyVersion = bodyObj?.ComponentsVersion ?? -1;
        if (c.m_heardVersion != version || c.m_heardBodyVersion != bodyVersion || !ReferenceEquals(c.m_heardBody, rb))
        {
            c.m_heard = PhysicsHooksOf(obj) | (bodyObj != null ? PhysicsHooksOf(bodyObj) : 0);
            c.m_heardVersion = version;
            c.m_heardBodyVersion = bodyVersion;
            c.m_heardBody = rb;
        }
        return c.m_heard;
    }

    /// <summary>Most objects (walls, ragdoll limbs) have no behaviour that listens; they are skipped without a look at their components.</summary>
    private static int PhysicsHooksOf(SceneObject obj)
    {
        int version = obj.ComponentsVersion;
        if (obj.m_physicsHooksVersion != version)
        {
            int kinds = 0;
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                kinds |= components[i].m_physicsHooks;
            }
            obj.m_physicsHooks = kinds;
            obj.m_physicsHooksVersion = version;
        }
        return obj.m_physicsHooks;
    }

    private void To(SceneObject obj, PhysicsCallback kind, Collider other, Collision? collision)
    {
        int bit = PhysicsHooks.Bit(kind);
        if (obj.IsDestroyPending || (PhysicsHooksOf(obj) & bit) == 0)
        {
            return;
        }
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // A behaviour whose type does not override this callback would only run the empty base one;
            // other components have no bits.
            Component c = components[i];
            if ((c.m_physicsHooks & bit) == 0)
            {
                continue;
            }
            var b = Unsafe.As<Behaviour>(c);
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case PhysicsCallback.TRIGGER_ENTER:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsCallback.TRIGGER_STAY:
                        b.OnTriggerStay(other);
                        break;
                    case PhysicsCallback.TRIGGER_EXIT:
                        b.OnTriggerExit(other);
                        break;
                    default:
                        b.OnCollisionEnter(collision!);
                        break;
                }
            }
            catch (Exception e)
            {
                m_runtime.ReportException(e, b);
            }
            if (obj.IsDestroyPending)
            {
                return;
            }
        }
    }
}
