using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The joints of a world. A joint whose settings, bodies or enabled state changed is marked and
/// built again at the start of the next step, from the poses of that moment; building also switches
/// off collision between the two bodies unless the joint asks for it.
/// </summary>
internal sealed class JointSet(PhysicsWorld owner)
{
    private readonly PhysicsWorld m_owner = owner;
    private readonly List<Joint> m_joints = [];
    private readonly List<Joint> m_dirtyJoints = [];

    public void Add(Joint j)
    {
        j.m_world = m_owner;
        m_joints.Add(j);
        MarkDirty(j);
    }

    public void Remove(Joint j)
    {
        if (m_owner.Simulation == null)
        {
            j.m_world = null;
            j.m_constraints.Clear();
            return;
        }
        Teardown(j);
        m_joints.Remove(j);
        m_dirtyJoints.Remove(j);
        j.m_dirty = false;
        j.m_world = null;
    }

    public void MarkDirty(Joint j)
    {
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

    public void Clear()
    {
        m_joints.Clear();
        m_dirtyJoints.Clear();
    }

    public void BuildDirty()
    {
        if (m_dirtyJoints.Count == 0)
        {
            return;
        }
        World world = m_owner.Simulation!;
        for (int i = 0; i < m_dirtyJoints.Count; i++)
        {
            Joint j = m_dirtyJoints[i];
            j.m_dirty = false;
            Teardown(j);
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
    }

    private void Teardown(Joint j)
    {
        World world = m_owner.Simulation!;
        foreach (Constraint c in j.m_constraints)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }
        j.m_constraints.Clear();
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
