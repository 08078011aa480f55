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
        // Most pairs (limbs lying in a zone nobody scripts) have no listener on either side.
        if (!IsHeard(a) && !IsHeard(b))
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

    /// <summary>Whether <see cref="Side"/> would reach a listening behaviour; worked out again only when the objects' components or the collider's body change.</summary>
    private static bool IsHeard(Collider c)
    {
        SceneObject obj = c.SceneObject;
        RigidBody? rb = c.m_body;
        SceneObject? bodyObj = rb != null && !ReferenceEquals(rb.SceneObject, obj) ? rb.SceneObject : null;
        int version = obj.ComponentsVersion;
        int bodyVersion = bodyObj?.ComponentsVersion ?? -1;
        if (c.m_heardVersion != version || c.m_heardBodyVersion != bodyVersion || !ReferenceEquals(c.m_heardBody, rb))
        {
            c.m_heard = HasPhysicsHooks(obj) || (bodyObj != null && HasPhysicsHooks(bodyObj));
            c.m_heardVersion = version;
            c.m_heardBodyVersion = bodyVersion;
            c.m_heardBody = rb;
        }
        return c.m_heard;
    }

    /// <summary>Most objects (walls, ragdoll limbs) have no behaviour that listens; they are skipped without a look at their components.</summary>
    private static bool HasPhysicsHooks(SceneObject obj)
    {
        int version = obj.ComponentsVersion;
        if (obj.m_physicsHooksVersion != version)
        {
            bool any = false;
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count && !any; i++)
            {
                any = components[i] is Behaviour b && (HookDetector.For(b.GetType()) & HookMask.PHYSICS_CALLBACKS) != 0;
            }
            obj.m_hasPhysicsHooks = any;
            obj.m_physicsHooksVersion = version;
        }
        return obj.m_hasPhysicsHooks;
    }

    private void To(SceneObject obj, PhysicsCallback kind, Collider other, Collision? collision)
    {
        if (obj.IsDestroyPending || !HasPhysicsHooks(obj))
        {
            return;
        }
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // A behaviour whose type does not override a callback would only run the empty base one.
            if (components[i] is not Behaviour b || !b.m_hearsPhysics || !b.IsActiveAndEnabled)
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
