using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The rigid bodies of a world and the two halves of their sync: before the simulation steps,
/// transforms moved by script, kinematic moves and this step's forces go in (<see cref="Push"/>);
/// after it, the simulated poses come back out into the transforms (<see cref="Pull"/>). Bodies are
/// kept parents first, so a child body's pose is written after its parent has moved it.
/// </summary>
internal sealed class BodySync(PhysicsWorld owner)
{
    private readonly PhysicsWorld m_owner = owner;
    private readonly List<RigidBody> m_bodies = [];
    private float m_dampingStep = 1f / 60f;
    private bool m_bodyOrderDirty;

    public int Count => m_bodies.Count;

    public void Add(RigidBody rb, World world)
    {
        rb.m_world = m_owner;
        JBody jb = world.CreateRigidBody();
        jb.Tag = rb;
        rb.m_body = jb;
        Transform t = rb.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = RigidBody.ToMotionAxes(rb.Constraints);
        m_owner.Contacts.Watch(jb);
        rb.m_depth = DepthOf(t);
        m_bodies.Add(rb);
        m_bodyOrderDirty = true;
        BodySetup.ApplyMotionType(rb, jb);
        UpdateDamping(rb);
        if (!rb.IsKinematic)
        {
            // Velocities set before the body joined (or kept while it was away) carry over.
            jb.Velocity = rb.m_storedVelocity;
            jb.AngularVelocity = rb.m_storedAngularVelocity;
        }
        t.HasChanged = false;
    }

    /// <summary>Takes the body out of the simulation; its colliders must already be detached.</summary>
    public void Remove(RigidBody rb, World world)
    {
        JBody jb = rb.m_body!;
        m_owner.Contacts.Unwatch(jb);
        world.Remove(jb);
        rb.m_body = null;
        rb.m_world = null;
        m_bodies.Remove(rb);
    }

    public void Clear() => m_bodies.Clear();

    public void UpdateDamping(RigidBody rb)
    {
        if (rb.m_body is { } jb)
        {
            float dt = m_dampingStep;
            jb.Damping = (BodySetup.ToStepFactor(rb.LinearDamping, dt), BodySetup.ToStepFactor(rb.AngularDamping, dt));
        }
    }

    /// <summary>Puts the body where its transform is now (a script set its pose).</summary>
    public void Teleport(RigidBody rb)
    {
        Transform t = rb.Transform;
        SyncBodyPose(rb, rb.m_body!, t);
        t.HasChanged = false;
    }

    // ---------------------------------------------------------------- push

    public void Push(float dt)
    {
        if (MathF.Abs(dt - m_dampingStep) > 1e-7f)
        {
            m_dampingStep = dt;
            foreach (RigidBody rb in m_bodies)
            {
                UpdateDamping(rb);
            }
        }
        float substep = dt / Math.Max(1, m_owner.Simulation!.SubstepCount);
        Vector3 gravity = m_owner.Gravity;
        for (int i = 0; i < m_bodies.Count; i++)
        {
            RigidBody rb = m_bodies[i];
            JBody jb = rb.m_body!;
            Transform t = rb.Transform;
            if (t.HasChanged)
            {
                int depth = DepthOf(t);
                if (depth != rb.m_depth)
                {
                    rb.m_depth = depth;
                    m_bodyOrderDirty = true;
                }
                SyncBodyPose(rb, jb, t);
                t.HasChanged = false;
            }
            m_owner.Colliders.SyncChildColliders(rb);
            if (rb.m_hasMovePosition || rb.m_hasMoveRotation)
            {
                ApplyMove(rb, jb, dt);
            }
            bool forces = rb.m_pendingLinear != Vector3.Zero || rb.m_pendingAngular != Vector3.Zero;
            if ((forces || rb.m_freshForces) && jb.MotionType == MotionType.Dynamic)
            {
                // The simulation applies forces and gravity a step late (and not at all on a body's first
                // dynamic step); this step's own forces and gravity go in directly instead.
                rb.m_freshForces = false;
                ref RigidBodyData data = ref jb.Data;
                Vector3 linear = rb.m_pendingLinear;
                if (rb.UseGravity)
                {
                    linear += gravity;
                }
                data.DeltaVelocity = linear * substep;
                data.DeltaAngularVelocity = rb.m_pendingAngular * substep;
                if (forces)
                {
                    jb.SetActivationState(true);
                }
            }
            rb.m_pendingLinear = Vector3.Zero;
            rb.m_pendingAngular = Vector3.Zero;
        }
        m_owner.Colliders.SyncMovedStatics();
        if (m_bodyOrderDirty)
        {
            SortBodiesByDepth();
        }
    }

    private void SyncBodyPose(RigidBody rb, JBody jb, Transform t)
    {
        JVector p = t.Position;
        JQuaternion q = t.Rotation;
        if (jb.Position != p || jb.Orientation != q)
        {
            jb.Position = p;
            jb.Orientation = q;
            jb.SetActivationState(true);
            MarkMoved(rb);
        }
    }

    private void MarkMoved(RigidBody rb)
    {
        int step = m_owner.StepIndex;
        foreach (Collider c in rb.m_colliders)
        {
            c.m_movedStep = step;
        }
    }

    private void ApplyMove(RigidBody rb, JBody jb, float dt)
    {
        if (jb.MotionType != MotionType.Kinematic)
        {
            // A dynamic body asked to move is put there.
            LandOnMove(rb, jb);
            jb.SetActivationState(true);
            MarkMoved(rb);
            rb.m_moving = true;
            return;
        }
        Vector3 velocity = Vector3.Zero;
        Vector3 angular = Vector3.Zero;
        if (rb.m_hasMovePosition)
        {
            velocity = (rb.m_movePosition - (Vector3)jb.Position) / dt;
        }
        if (rb.m_hasMoveRotation)
        {
            Quaternion current = jb.Orientation;
            Quaternion delta = Quaternion.Normalize(rb.m_moveRotation * Quaternion.Inverse(current));
            if (delta.W < 0f)
            {
                delta = -delta;
            }
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }
        jb.Velocity = velocity;
        jb.AngularVelocity = angular;
        jb.SetActivationState(true);
        MarkMoved(rb);
        rb.m_moving = true;
    }

    /// <summary>Puts the body on the pose its pending moves ask for and consumes them.</summary>
    private static void LandOnMove(RigidBody rb, JBody jb)
    {
        if (rb.m_hasMovePosition)
        {
            jb.Position = rb.m_movePosition;
        }
        if (rb.m_hasMoveRotation)
        {
            jb.Orientation = rb.m_moveRotation;
        }
        rb.m_hasMovePosition = false;
        rb.m_hasMoveRotation = false;
    }

    // ---------------------------------------------------------------- pull

    public void Pull()
    {
        for (int i = 0; i < m_bodies.Count; i++)
        {
            RigidBody rb = m_bodies[i];
            JBody jb = rb.m_body!;
            Transform t = rb.Transform;
            if (rb.m_moving)
            {
                rb.m_moving = false;
                if (jb.MotionType == MotionType.Kinematic)
                {
                    // Land exactly on the requested pose and stop; the next move sets a new velocity.
                    LandOnMove(rb, jb);
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                }
                WritePose(t, jb);
                ClearChanged(rb, t);
                continue;
            }
            if (jb.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            // A sleeping body keeps its pose, unless a parent body's pull just moved its object.
            if (!jb.IsActive && !t.HasChanged)
            {
                continue;
            }
            WritePose(t, jb);
            ClearChanged(rb, t);
        }
    }

    private static void WritePose(Transform t, JBody jb)
    {
        Vector3 p = jb.Position;
        Quaternion q = jb.Orientation;
        Transform? parent = t.Parent;
        if (parent == null)
        {
            t.SetLocalPositionAndRotation(p, q);
        }
        else
        {
            t.SetLocalPositionAndRotation(parent.InverseTransformPoint(p), Quaternion.Inverse(parent.Rotation) * q);
        }
    }

    private static void ClearChanged(RigidBody rb, Transform t)
    {
        t.HasChanged = false;
        List<Collider> colliders = rb.m_colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].Transform.HasChanged = false;
        }
    }

    // ---------------------------------------------------------------- order

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    private void SortBodiesByDepth()
    {
        // Insertion sort: stable, in place, and the list is nearly sorted already.
        for (int i = 1; i < m_bodies.Count; i++)
        {
            RigidBody item = m_bodies[i];
            int j = i - 1;
            while (j >= 0 && m_bodies[j].m_depth > item.m_depth)
            {
                m_bodies[j + 1] = m_bodies[j];
                j--;
            }
            m_bodies[j + 1] = item;
        }
        m_bodyOrderDirty = false;
    }
}
