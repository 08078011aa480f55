using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The joints of a world. A joint whose settings, bodies or enabled state changed is marked and
/// built again at the start of the next step, from the poses of that moment; building also switches
/// off collision between the two bodies unless the joint asks for it.
/// </summary>
/// <remarks>
/// A joint switched off, or torn down to be built again, keeps its constraints switched off until the
/// next build: built again between the same bodies it reuses them; otherwise they are removed then,
/// before the simulation steps. They are kept longer only while one of the two bodies is static (a
/// body switched off stays in the simulation as a static body with no shapes), where they join no
/// island, so a rider's limbs held and let go again make no new constraints.
/// </remarks>
internal sealed class JointSet(PhysicsWorld owner)
{
    private readonly PhysicsWorld m_owner = owner;
    private readonly List<Joint> m_joints = [];
    private readonly List<Joint> m_dirtyJoints = [];
    // Joints holding switched-off constraints, each once, in the order they were parked.
    private readonly List<Joint> m_parkingJoints = [];
    // Set when a joint was parked or marked: only then can what the kept constraints wait for have
    // changed, so the settling pass does not walk every kept constraint at every step.
    private bool m_settlePending;

    public void Add(Joint j)
    {
        j.m_world = m_owner;
        m_joints.Add(j);
        // Every joint may be parked at once; room made as joints arrive (at loads) keeps parking free.
        m_parkingJoints.EnsureCapacity(m_joints.Count);
        MarkDirty(j);
    }

    public void Remove(Joint j)
    {
        if (m_owner.Simulation == null)
        {
            j.m_world = null;
            j.m_constraints.Clear();
            j.m_parked.Clear();
            return;
        }
        Park(j);
        m_joints.Remove(j);
        m_dirtyJoints.Remove(j);
        j.m_dirty = false;
        j.m_world = null;
    }

    public void MarkDirty(Joint j)
    {
        m_settlePending = true;
        if (!j.m_dirty)
        {
            j.m_dirty = true;
            m_dirtyJoints.Add(j);
        }
    }

    /// <summary>A body joined: joints on it or pointing at it can be built now.</summary>
    public void MarkJointsOf(RigidBody rb)
    {
        foreach (Joint j in m_joints)
        {
            if (j.ConnectedBody == rb || ReferenceEquals(j.SceneObject, rb.SceneObject))
            {
                MarkDirty(j);
            }
        }
    }

    /// <summary>A body is leaving: its constraints go, and its joints wait to be built again.</summary>
    public void TeardownJointsOf(RigidBody rb)
    {
        foreach (Joint j in m_joints)
        {
            if (j.m_builtOwn == rb || j.m_builtOther == rb)
            {
                Teardown(j);
                MarkDirty(j);
            }
        }
    }

    /// <summary>A body is switched off but stays in the simulation: its joints' constraints are kept, switched off, for when it returns.</summary>
    public void ParkJointsOf(RigidBody rb)
    {
        foreach (Joint j in m_joints)
        {
            if (j.m_builtOwn == rb || j.m_builtOther == rb)
            {
                Park(j);
                MarkDirty(j);
            }
        }
    }

    /// <summary>The joint is destroyed: constraints it kept go now.</summary>
    public void Release(Joint j)
    {
        World? world = m_owner.Simulation;
        foreach (Constraint c in j.m_parked)
        {
            if (world != null && c.IsValid)
            {
                world.Remove(c);
            }
        }
        j.m_parked.Clear();
        j.m_spare.Clear();
        if (j.m_parking)
        {
            j.m_parking = false;
            m_parkingJoints.Remove(j);
        }
    }

    public void Clear()
    {
        foreach (Joint j in m_parkingJoints)
        {
            j.m_parked.Clear();
            j.m_parking = false;
        }
        m_joints.Clear();
        m_dirtyJoints.Clear();
        m_parkingJoints.Clear();
        m_settlePending = false;
    }

    public void BuildDirty()
    {
        if (m_dirtyJoints.Count == 0 && !m_settlePending)
        {
            return;
        }
        World world = m_owner.Simulation!;
        for (int i = 0; i < m_dirtyJoints.Count; i++)
        {
            Joint j = m_dirtyJoints[i];
            j.m_dirty = false;
            Park(j);
            if (j.m_world != m_owner)
            {
                continue;
            }
            RigidBody? own = j.GetComponent<RigidBody>();
            RigidBody? other = j.ConnectedBody;
            if (own?.m_body == null || own == other)
            {
                continue;
            }
            JBody b2;
            if (other != null)
            {
                if (other.m_body == null || other.IsDestroyed)
                {
                    continue;
                }
                b2 = other.m_body;
            }
            else if (j.ConnectToWorld)
            {
                b2 = world.NullBody;
            }
            else
            {
                continue;
            }
            DropOthers(j, own.m_body, b2, world);
            try
            {
                j.Build(world, own.m_body, b2, j.Transform.TransformPoint(j.Anchor));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Teardown(j);
                Log.Warning($"Joint on '{j.Name}' could not be built: {e.Message}");
                continue;
            }
            j.m_builtOwn = own;
            j.m_builtOther = other;
            if (other != null && !j.EnableCollision)
            {
                own.m_noCollide.Add(other);
                other.m_noCollide.Add(own);
            }
            own.m_body.SetActivationState(true);
            b2.SetActivationState(true);
        }
        m_dirtyJoints.Clear();
        SettleParked(world);
    }

    /// <summary>Switches the joint's constraints off and keeps them for the next build; its bodies wake as at a removal.</summary>
    private void Park(Joint j)
    {
        foreach (Constraint c in j.m_constraints)
        {
            if (c.IsValid)
            {
                c.IsEnabled = false;
                j.m_parked.Add(c);
            }
        }
        j.m_constraints.Clear();
        m_settlePending = true;
        if (j.m_parked.Count > 0 && !j.m_parking)
        {
            j.m_parking = true;
            m_parkingJoints.Add(j);
        }
        Unlink(j);
    }

    /// <summary>Kept constraints between other bodies than the ones about to be joined go before the build, as a teardown would have them.</summary>
    private static void DropOthers(Joint j, JBody own, JBody other, World world)
    {
        List<Constraint> parked = j.m_parked;
        int kept = 0;
        for (int k = 0; k < parked.Count; k++)
        {
            Constraint c = parked[k];
            if (c.IsValid && c.Body1 == own && c.Body2 == other)
            {
                parked[kept++] = c;
            }
            else if (c.IsValid)
            {
                j.Discard(world, c);
            }
        }
        parked.RemoveRange(kept, parked.Count - kept);
    }

    /// <summary>
    /// After the builds: kept constraints that were not reused go, unless one of their bodies is
    /// static, where a switched-off constraint costs the solver nothing and joins no island.
    /// </summary>
    private void SettleParked(World world)
    {
        int kept = 0;
        for (int i = 0; i < m_parkingJoints.Count; i++)
        {
            Joint j = m_parkingJoints[i];
            List<Constraint> parked = j.m_parked;
            // A joint built again keeps nothing; one still waiting to be built keeps what may serve it.
            bool waiting = !j.IsDestroyed && j.m_constraints.Count == 0;
            int left = 0;
            for (int k = 0; k < parked.Count; k++)
            {
                Constraint c = parked[k];
                if (!c.IsValid)
                {
                    continue;
                }
                if (waiting && (c.Body1.MotionType == MotionType.Static || c.Body2.MotionType == MotionType.Static))
                {
                    parked[left++] = c;
                }
                else
                {
                    j.Discard(world, c);
                }
            }
            parked.RemoveRange(left, parked.Count - left);
            if (parked.Count > 0)
            {
                m_parkingJoints[kept++] = j;
            }
            else
            {
                j.m_parking = false;
            }
        }
        m_parkingJoints.RemoveRange(kept, m_parkingJoints.Count - kept);
        m_settlePending = false;
    }

    private void Teardown(Joint j)
    {
        World world = m_owner.Simulation!;
        foreach (Constraint c in j.m_constraints)
        {
            if (c.IsValid)
            {
                j.Discard(world, c);
            }
        }
        j.m_constraints.Clear();
        Unlink(j);
    }

    /// <summary>Lets the two bodies collide again and wakes them, as removing the constraints does.</summary>
    private static void Unlink(Joint j)
    {
        if (j.m_builtOwn != null && j.m_builtOther != null)
        {
            j.m_builtOwn.m_noCollide.Remove(j.m_builtOther);
            j.m_builtOther.m_noCollide.Remove(j.m_builtOwn);
        }
        j.m_builtOwn?.m_body?.SetActivationState(true);
        j.m_builtOther?.m_body?.SetActivationState(true);
        j.m_builtOwn = null;
        j.m_builtOther = null;
    }
}
