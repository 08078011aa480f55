using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A constraint between the rigid body on this object and <see cref="ConnectedBody"/> (or the world).
/// It is built at the next physics step from the poses of that moment, so an object moved just
/// before the joint is added is joined where it was put. Clearing the connected body removes the
/// constraint; so does disabling the joint or removing either body.
/// </summary>
public abstract class Joint : Component
{
    private const int CONSTRAINT_ROOM = 4;

    private RigidBody? m_connectedBody;
    private bool m_connectToWorld;
    private bool m_enableCollision;
    private Vector3 m_anchor;

    // Runtime state, dropped in copies.
    internal PhysicsWorld? m_world;
    // Room for the few constraints a joint is made of, so building it while playing allocates no list.
    internal List<Constraint> m_constraints = new(CONSTRAINT_ROOM);
    // Switched-off constraints kept while one of their bodies is out of the simulation, so the
    // joint coming back between the same two bodies reuses them instead of making new ones.
    internal List<Constraint> m_parked = new(CONSTRAINT_ROOM);
    // Constraint objects taken out of the simulation, kept to be joined again between whatever bodies
    // the next build has: a patient landing on another attach point each ride makes nothing new.
    internal List<Constraint> m_spare = new(CONSTRAINT_ROOM);
    internal bool m_parking;
    internal RigidBody? m_builtOwn;
    internal RigidBody? m_builtOther;
    internal bool m_dirty;

    /// <summary>The other body, or null. With null and <see cref="ConnectToWorld"/> the body is held to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => m_connectedBody;
        set
        {
            m_connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Holds the body to a fixed point of the world while no connected body is set.</summary>
    public bool ConnectToWorld
    {
        get => m_connectToWorld;
        set
        {
            m_connectToWorld = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => m_enableCollision;
        set
        {
            m_enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => m_anchor;
        set
        {
            m_anchor = value;
            Rebuild();
        }
    }

    /// <summary>True while the constraint exists in the simulation.</summary>
    public bool IsConnected => m_constraints.Count > 0;

    /// <summary>Creates the simulation constraints; <paramref name="anchor"/> is in world space.</summary>
    internal abstract void Build(World world, JBody own, JBody other, Vector3 anchor);

    /// <summary>
    /// A constraint of type <typeparamref name="T"/> between the two bodies, for <see cref="Build"/> to
    /// initialise: one kept from this joint's last build between the same bodies, its solver state
    /// cleared as a new one's would be; else a spare object of that type joined to them as a new one
    /// would be; else a new one.
    /// </summary>
    internal T MakeConstraint<T>(World world, JBody own, JBody other)
        where T : Constraint, new()
    {
        for (int i = 0; i < m_parked.Count; i++)
        {
            if (m_parked[i] is T c && c.IsValid && c.Body1 == own && c.Body2 == other)
            {
                m_parked.RemoveAt(i);
                ClearSolverState(c);
                // A new id, as a new constraint would get: the solver orders constraints by it.
                c.Handle.Data.ConstraintId = World.RequestId();
                c.IsEnabled = true;
                KeptBodies.Revive(world, c);
                return c;
            }
        }
        if (KeptBodies.CanJoin(world, own, other))
        {
            for (int i = 0; i < m_spare.Count; i++)
            {
                if (m_spare[i] is T spare)
                {
                    m_spare.RemoveAt(i);
                    KeptBodies.Join(world, spare, own, other);
                    return spare;
                }
            }
        }
        return world.CreateConstraint<T>(own, other);
    }

    /// <summary>Zeroes everything after the header (slot, dispatch, id and the two bodies), as a fresh slot is.</summary>
    private static void ClearSolverState(Constraint c)
    {
        ref ConstraintData data = ref c.Handle.Data;
        ref byte start = ref Unsafe.As<ConstraintData, byte>(ref data);
        int header = (int)Unsafe.ByteOffset(ref start, ref Unsafe.As<Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.RigidBodyData>, byte>(ref data.Body2))
            + Unsafe.SizeOf<Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.RigidBodyData>>();
        int size = c.IsSmallConstraint ? Unsafe.SizeOf<SmallConstraintData>() : Unsafe.SizeOf<ConstraintData>();
        MemoryMarshal.CreateSpan(ref Unsafe.Add(ref start, header), size - header).Clear();
    }

    /// <summary>Asks for the constraint to be rebuilt from the current poses at the next step.</summary>
    protected void Rebuild()
    {
        if (m_world != null)
        {
            m_world.MarkJointDirty(this);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        SceneObject.Runtime?.Physics.AddJoint(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        m_world?.RemoveJoint(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        m_world?.RemoveJoint(this);
        if (m_parking)
        {
            SceneObject.Runtime?.Physics.ReleaseParkedJoint(this);
        }
    }

    /// <summary>Takes a constraint of this joint out of the simulation, keeping the object for a later build while there is room.</summary>
    internal void Discard(World world, Constraint c)
    {
        world.Remove(c);
        if (!IsDestroyed && m_spare.Count < CONSTRAINT_ROOM)
        {
            m_spare.Add(c);
        }
    }

    internal override void ResetRuntimeState()
    {
        m_world = null;
        m_constraints = new(CONSTRAINT_ROOM);
        m_parked = new(CONSTRAINT_ROOM);
        m_spare = new(CONSTRAINT_ROOM);
        m_parking = false;
        m_builtOwn = null;
        m_builtOther = null;
        m_dirty = false;
    }
}
