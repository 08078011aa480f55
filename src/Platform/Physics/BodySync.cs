using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The rigid bodies of a world and the two halves of their sync: before the simulation steps,
/// transforms moved by script, kinematic moves and this step's forces go in (<see cref="Push"/>);
/// after it, the simulated poses come back out into the transforms (<see cref="Pull"/>). Only what
/// changed is visited: transforms report their own moves, bodies with forces or moves queue
/// themselves, and the pull reads the simulation's awake bodies, so a sleeping body nobody moved
/// costs nothing. Poses are written parents first, so a child body lands after its parent moved it.
/// </summary>
internal sealed class BodySync(PhysicsWorld owner)
{
    // Cosine of half of six degrees: about what a body spinning at six radians a second turns in a step.
    private const float COS_HALF_STEP_TURN = 0.99863f;

    // A kinematic body moved by its transform further than this in one step (60 m/s) was put
    // somewhere else, not moved there: it is teleported, so it does not sweep through what lies between.
    private const float MAX_DRIVE_DISTANCE = 1f;

    // Cosine of half of thirty degrees: the largest turn in one step that is still driven.
    private const float COS_HALF_MAX_DRIVE_TURN = 0.96593f;

    private readonly PhysicsWorld m_owner = owner;
    private readonly List<RigidBody> m_bodies = [];
    // Transforms of bodies and colliders moved since the last push, each once.
    private readonly List<Transform> m_movedTransforms = [];
    // Bodies with something to push this step (pose, child colliders, moves, forces), each once.
    private readonly List<RigidBody> m_pushQueue = [];
    // Kinematic or teleported bodies that moved this step; their poses come back whatever the simulation says.
    private readonly List<RigidBody> m_moving = [];
    private readonly List<RigidBody> m_pull = [];
    private readonly List<RigidBody> m_woken = [];
    private readonly List<RigidBody> m_blownUp = [];
    private RigidBody[] m_sortScratch = [];
    // The depths of m_pull's bodies, side by side, written as each joins the pass: the sort then reads
    // no body again, and knows without a look whether the pass came in order already.
    private int[] m_sortDepths = [];
    private int m_pullMinDepth;
    private int m_pullMaxDepth;
    private bool m_pullOrdered;
    private float m_dampingStep = 1f / 60f;
    private Transform? m_pulling;
    private int m_pullIndex = -1;
    private bool m_cleared;

    public int Count => m_bodies.Count;

    /// <summary>Bodies put back to their last good pose after the simulation made them non-finite, since the world began.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Bodies the simulation woke during the last step (asleep, or new, before it), in the simulation's order.</summary>
    public List<RigidBody> Woken => m_woken;

    public void Add(RigidBody rb, World world)
    {
        rb.m_world = m_owner;
        // A body switched off earlier comes back as it was kept, with its contacts' and joints' lists.
        JBody? kept = rb.m_parkedBody;
        rb.m_parkedBody = null;
        JBody jb;
        if (kept != null && kept.IsValid && kept.World == world)
        {
            jb = kept;
        }
        else
        {
            jb = world.CreateRigidBody();
            SimulationRoom.ForBody(jb);
        }
        jb.Tag = rb;
        rb.m_body = jb;
        Transform t = rb.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = RigidBody.ToMotionAxes(rb.Constraints);
        m_owner.Contacts.Watch(jb);
        rb.m_depth = DepthOf(t);
        rb.m_slot = m_bodies.Count;
        m_bodies.Add(rb);
        Track(t);
        t.m_physicsBody = rb;
        BodySetup.ApplyMotionType(rb, jb);
        if (jb == kept)
        {
            KeptBodies.WakeNow(world, jb);
        }
        UpdateDamping(rb);
        if (!rb.IsKinematic)
        {
            // Velocities set before the body joined (or kept while it was away) carry over.
            jb.Velocity = rb.m_storedVelocity;
            jb.AngularVelocity = rb.m_storedAngularVelocity;
        }
        t.HasChanged = false;
        QueuePush(rb);
    }

    /// <summary>
    /// Takes the body out of the simulation; its colliders must already be detached. With
    /// <paramref name="keep"/> the simulation's body stays, static and without shapes, for the
    /// component to take back when it is switched on again (switching a body off and on makes nothing new).
    /// </summary>
    public void Remove(RigidBody rb, World world, bool keep = false)
    {
        JBody jb = rb.m_body!;
        m_owner.Contacts.Unwatch(jb);
        if (keep)
        {
            jb.MotionType = MotionType.Static;
            rb.m_parkedBody = jb;
        }
        else
        {
            world.Remove(jb);
        }
        rb.m_body = null;
        rb.m_world = null;
        rb.m_moving = false;
        rb.m_driven = false;
        Transform t = rb.Transform;
        if (ReferenceEquals(t.m_physicsBody, rb))
        {
            t.m_physicsBody = null;
        }
        Untrack(t);
        // Swap with the last so removal does not shift the list; the order of m_bodies means nothing.
        int slot = rb.m_slot;
        int last = m_bodies.Count - 1;
        if (slot != last)
        {
            RigidBody moved = m_bodies[last];
            m_bodies[slot] = moved;
            moved.m_slot = slot;
        }
        m_bodies.RemoveAt(last);
        rb.m_slot = -1;
        // Queued entries are skipped once the body is gone (m_world is null).
    }

    public void Clear()
    {
        foreach (RigidBody rb in m_bodies)
        {
            rb.m_slot = -1;
            rb.m_pushQueued = false;
        }
        foreach (Transform t in m_movedTransforms)
        {
            t.m_physicsQueued = false;
            t.ClearMarks();
        }
        m_bodies.Clear();
        m_movedTransforms.Clear();
        m_pushQueue.Clear();
        m_moving.Clear();
        m_pull.Clear();
        m_woken.Clear();
        m_blownUp.Clear();
        m_cleared = true;
    }

    /// <summary>Starts hearing of the transform's moves (a body or collider on it joined the world).</summary>
    public void Track(Transform t)
    {
        m_cleared = false;
        t.m_physicsRefs++;
        t.m_physicsSync = this;
        // From now on its moves must reach this sync, even one that finds it marked already.
        t.ClearMarks();
    }

    public void Untrack(Transform t)
    {
        if (--t.m_physicsRefs <= 0)
        {
            t.m_physicsRefs = 0;
            t.m_physicsSync = null;
        }
    }

    /// <summary>Called by a tracked transform whenever it, or an ancestor, moves.</summary>
    public void TransformMoved(Transform t)
    {
        if (m_cleared || ReferenceEquals(t, m_pulling))
        {
            return;
        }
        if (m_pullIndex >= 0 && t.m_physicsBody is { } rb && PullLater(rb))
        {
            // Its own pull, still to come in this pass, writes its pose and takes the change: nothing to push.
            return;
        }
        if (!t.m_physicsQueued)
        {
            t.m_physicsQueued = true;
            m_movedTransforms.Add(t);
        }
    }

    /// <summary>The body has forces, moves or a fresh motion type to hand to the simulation at the next push.</summary>
    public void QueuePush(RigidBody rb)
    {
        if (!rb.m_pushQueued)
        {
            rb.m_pushQueued = true;
            m_pushQueue.Add(rb);
        }
    }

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
        CollectMovedTransforms();
        float substep = dt / Math.Max(1, m_owner.Simulation!.SubstepCount);
        Vector3 gravity = m_owner.Gravity;
        // Entries may be added while pushing (a rebuilt shape queues its body); those wait for the next step.
        int count = m_pushQueue.Count;
        for (int i = 0; i < count; i++)
        {
            RigidBody rb = m_pushQueue[i];
            rb.m_pushQueued = false;
            if (rb.m_world == m_owner)
            {
                PushBody(rb, dt, substep, gravity);
            }
        }
        m_pushQueue.RemoveRange(0, count);
    }

    /// <summary>Turns moved transforms into pushes: their body's pose, a child collider's offset, or a static collider's pose.</summary>
    private void CollectMovedTransforms()
    {
        ColliderAttachment colliders = m_owner.Colliders;
        for (int i = 0; i < m_movedTransforms.Count; i++)
        {
            Transform t = m_movedTransforms[i];
            t.m_physicsQueued = false;
            t.ClearMarks();
            if (!t.HasChanged)
            {
                continue;
            }
            bool statics = false;
            Component[] parts = PhysicsPartsOf(t);
            for (int k = 0; k < parts.Length; k++)
            {
                // The parts are bodies and colliders only; the body's type is sealed, so one compare tells them apart.
                if (parts[k] is RigidBody rb)
                {
                    if (rb.m_world == m_owner)
                    {
                        QueuePush(rb);
                    }
                    continue;
                }
                Collider c = Unsafe.As<Collider>(parts[k]);
                if (c.m_world != m_owner)
                {
                    continue;
                }
                if (c.m_body != null)
                {
                    QueuePush(c.m_body);
                }
                else if (c.m_staticBody != null)
                {
                    colliders.SyncMovedStatic(c);
                    statics = true;
                }
            }
            if (statics)
            {
                // Every static collider of the object was moved along; a body's flag is consumed by its push.
                t.HasChanged = false;
            }
        }
        m_movedTransforms.Clear();
    }

    /// <summary>The object's rigid bodies and colliders in component order, found again only when its components change; also asked as a part joins, so an object's first move while playing finds them made.</summary>
    internal static Component[] PhysicsPartsOf(Transform t)
    {
        SceneObject obj = t.SceneObject;
        int version = obj.ComponentsVersion;
        if (t.m_physicsPartsVersion != version)
        {
            List<Component> components = obj.ComponentList;
            int n = 0;
            for (int k = 0; k < components.Count; k++)
            {
                n += components[k] is RigidBody or Collider ? 1 : 0;
            }
            var parts = new Component[n];
            n = 0;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is RigidBody or Collider)
                {
                    parts[n++] = components[k];
                }
            }
            t.m_physicsParts = parts;
            t.m_physicsPartsVersion = version;
        }
        return t.m_physicsParts;
    }

    private void PushBody(RigidBody rb, float dt, float substep, Vector3 gravity)
    {
        JBody jb = rb.m_body!;
        Transform t = rb.Transform;
        if (t.HasChanged)
        {
            rb.m_depth = DepthOf(t);
            if (!TryDrive(rb, jb, t, dt))
            {
                SyncBodyPose(rb, jb, t);
            }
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

    private void SyncBodyPose(RigidBody rb, JBody jb, Transform t)
    {
        JVector p = t.Position;
        JQuaternion q = t.Rotation;
        bool moved = jb.Position != p;
        bool turned = jb.Orientation != q;
        if (!moved && !turned)
        {
            return;
        }
        if (!TryNudge(jb, p, q, turned))
        {
            BodySetup.SetPose(jb, p, q, moved, turned);
        }
        jb.SetActivationState(true);
        MarkMoved(rb);
    }

    /// <summary>
    /// Hands an awake body's new pose to the simulation as if its own step had moved it there: written
    /// into its data, the shapes' boxes left to the simulation's own broad phase at the end of the step.
    /// Taken only when that changes nothing else: the turn leaves the body's inertia as it was
    /// (kinematic, every rotation frozen, or a turn no larger than the simulation's own steps make
    /// before it refreshes the inertia) and every shape stays inside the box the broad phase keeps
    /// for it, so no pair it could newly meet is missed. Anything else goes through the pose setters,
    /// which also put the shapes back into the broad phase's tree and forget the body's contacts
    /// (a body a script teleports starts afresh there). A script that turns a medic every frame would
    /// otherwise cost a tree reinsertion and two overlap walks a step, and warm starts of its contacts.
    /// </summary>
    private bool TryNudge(JBody jb, in JVector p, in JQuaternion q, bool turned)
    {
        if (!jb.IsActive)
        {
            return false;
        }
        if (turned && jb.MotionType == MotionType.Dynamic && (jb.AllowedMotion & MotionAxes.Angular) != 0
            && MathF.Abs(JQuaternion.Dot(jb.Orientation, q)) < COS_HALF_STEP_TURN)
        {
            // The simulation's own step keeps a dynamic body's inertia as it was while the body turns,
            // about as far as this; a larger turn by script gets the inertia put right at once.
            return false;
        }
        ref RigidBodyData data = ref jb.Data;
        JVector oldPosition = data.Position;
        JQuaternion oldOrientation = data.Orientation;
        data.Position = p;
        data.Orientation = q;
        Jitter2.Collision.DynamicTree tree = m_owner.Simulation!.DynamicTree;
        ReadOnlySpan<Jitter2.Collision.DynamicTree.Node> nodes = tree.Nodes;
        bool inside = true;
        foreach (Jitter2.Collision.Shapes.RigidBodyShape shape in jb.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            int node = ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                inside = false;
            }
        }
        if (!inside)
        {
            // Back as it was, for the setters to see the change and refit.
            data.Position = oldPosition;
            data.Orientation = oldOrientation;
        }
        return inside;
    }

    /// <summary>
    /// A kinematic body a script moves a little each frame (a swinging barrier, a waving arm) is not
    /// re-posed: it gets the velocities that carry it to its transform's pose in this step, so the
    /// simulation moves it in its own step, keeps its broad-phase boxes grown for the motion, and pushes
    /// what it meets with the speed it really has. The pull sets it exactly on that pose and stops it.
    /// Not driven: moves asked for by <see cref="RigidBody.MovePosition"/> or <see cref="RigidBody.MoveRotation"/>,
    /// jumps (further than <see cref="MAX_DRIVE_DISTANCE"/> or a turn over thirty degrees), and bodies on
    /// an object below another body's, which are placed where that body carries them.
    /// </summary>
    private bool TryDrive(RigidBody rb, JBody jb, Transform t, float dt)
    {
        if (jb.MotionType != MotionType.Kinematic || rb.m_hasMovePosition || rb.m_hasMoveRotation || IsCarried(t))
        {
            return false;
        }
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        Vector3 current = jb.Position;
        Quaternion currentRotation = jb.Orientation;
        if (p == current && q == currentRotation)
        {
            return true;
        }
        if (Vector3.DistanceSquared(p, current) > MAX_DRIVE_DISTANCE * MAX_DRIVE_DISTANCE
            || MathF.Abs(Quaternion.Dot(q, currentRotation)) < COS_HALF_MAX_DRIVE_TURN)
        {
            return false;
        }
        // Straight into the data: a kinematic body's velocities need none of the setters' checks, and
        // its motion axes are not restricted, as the pose it lands on is not.
        ref RigidBodyData data = ref jb.Data;
        data.Velocity = (p - current) / dt;
        data.AngularVelocity = TurnVelocity(currentRotation, q, dt);
        jb.SetActivationState(true);
        rb.m_drivePosition = p;
        rb.m_driveRotation = q;
        rb.m_driven = true;
        if (!rb.m_moving)
        {
            rb.m_moving = true;
            m_moving.Add(rb);
        }
        MarkMoved(rb);
        return true;
    }

    private static bool IsCarried(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p.m_physicsBody != null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The angular velocity (world space, radians a second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 TurnVelocity(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf <= 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>
    /// Sets a driven body exactly on the pose it was driven to, from the simulation's few rounding
    /// errors away, and stops it. Its shapes' broad-phase boxes were just fitted, grown for the motion,
    /// around the pose the step reached; so far off they stay, and the next step refits them.
    /// </summary>
    private static void LandDriven(RigidBody rb, JBody jb)
    {
        rb.m_driven = false;
        ref RigidBodyData data = ref jb.Data;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        data.Position = rb.m_drivePosition;
        data.Orientation = rb.m_driveRotation;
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
        if (!rb.m_moving)
        {
            m_moving.Add(rb);
        }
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
            angular = TurnVelocity(jb.Orientation, rb.m_moveRotation, dt);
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
        int step = m_owner.StepIndex;
        m_pull.Clear();
        m_pullMinDepth = int.MaxValue;
        m_pullMaxDepth = int.MinValue;
        m_pullOrdered = true;
        for (int i = 0; i < m_moving.Count; i++)
        {
            RigidBody rb = m_moving[i];
            if (rb.m_world != m_owner || rb.m_pullStep == step)
            {
                continue;
            }
            rb.m_pullStep = step;
            if (rb.m_driven)
            {
                // Its transform already holds the pose: only the body lands, so it needs no place among
                // the transforms written parents first.
                rb.m_moving = false;
                LandDriven(rb, rb.m_body!);
                continue;
            }
            AddToPull(rb);
        }
        m_moving.Clear();
        m_woken.Clear();
        ReadOnlySpan<JBody> awake = m_owner.Simulation!.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            JBody jb = awake[i];
            if (jb.Tag is not RigidBody rb)
            {
                continue;
            }
            if (rb.m_activeStep != step - 1)
            {
                m_woken.Add(rb);
            }
            rb.m_activeStep = step;
            if (!IsFinite(jb))
            {
                m_blownUp.Add(rb);
            }
            if (rb.m_pullStep != step && jb.MotionType == MotionType.Dynamic)
            {
                rb.m_pullStep = step;
                AddToPull(rb);
            }
        }
        if (m_blownUp.Count > 0)
        {
            // Put back after the pass over the awake bodies, so nothing changes that list under it.
            foreach (RigidBody rb in m_blownUp)
            {
                Recover(rb, rb.m_body!);
            }
            m_blownUp.Clear();
        }
        SortPullByDepth();
        // Writing a pose moves the children too; a sleeping child body found that way joins the pass
        // (PullLater), after its parent, before anything deeper.
        for (m_pullIndex = 0; m_pullIndex < m_pull.Count; m_pullIndex++)
        {
            PullBody(m_pull[m_pullIndex]);
        }
        m_pullIndex = -1;
        m_pulling = null;
        m_pull.Clear();
    }

    /// <summary>Whether the body's pose and velocities are all finite (thirteen compares, no branches between them).</summary>
    private static bool IsFinite(JBody jb)
    {
        ref RigidBodyData d = ref jb.Data;
        return IsFinite(d.Position) & IsFinite(d.Velocity) & IsFinite(d.AngularVelocity)
            & float.IsFinite(d.Orientation.X) & float.IsFinite(d.Orientation.Y) & float.IsFinite(d.Orientation.Z) & float.IsFinite(d.Orientation.W);
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) & float.IsFinite(v.Y) & float.IsFinite(v.Z);

    /// <summary>
    /// A body the solver blew up goes back, at rest, to the pose its transform kept from its last good
    /// step, so the values never reach the scene and whatever pushes poses, moves or joints from the
    /// scene next cannot be handed them. The first time a body needs it, one warning names the body,
    /// the step and what went wrong.
    /// </summary>
    private void Recover(RigidBody rb, JBody jb)
    {
        Recoveries++;
        Transform t = rb.Transform;
        if (!rb.m_recovered)
        {
            rb.m_recovered = true;
            ref RigidBodyData d = ref jb.Data;
            string what = !IsFinite(d.Velocity) ? "velocity"
                : !IsFinite(d.AngularVelocity) ? "angular velocity"
                : !IsFinite(d.Position) ? "position" : "orientation";
            Log.Warning($"Physics: the body of '{PathOf(t)}' got a non-finite {what} in step {m_owner.StepIndex}; it is put back where it last was, at rest.", rb);
        }
        jb.Data.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        // The velocity changes the last step worked out for the next one are as bad.
        jb.Force = JVector.Zero;
        jb.Torque = JVector.Zero;
        jb.Data.DeltaVelocity = JVector.Zero;
        jb.Data.DeltaAngularVelocity = JVector.Zero;
        // Its joints' constraints keep impulses worked out from the bad values and would hand them
        // straight back, so they are built anew from the poses as they are now.
        m_owner.Joints.MarkJointsOf(rb);
    }

    private static string PathOf(Transform t)
    {
        string path = t.SceneObject.Name;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            path = p.SceneObject.Name + "/" + path;
        }
        return path;
    }

    private void PullBody(RigidBody rb)
    {
        rb.m_pulledStep = m_owner.StepIndex;
        if (rb.m_world != m_owner)
        {
            return;
        }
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
            return;
        }
        if (jb.MotionType != MotionType.Dynamic)
        {
            return;
        }
        // A sleeping body keeps its pose, unless a parent body's pull just moved its object.
        if (!jb.IsActive && !t.HasChanged)
        {
            return;
        }
        WritePose(t, jb);
        ClearChanged(rb, t);
    }

    /// <summary>
    /// A body whose object was moved by this pass (a parent body's pose) is pulled too, in depth order.
    /// True when the body's pull is still to come in this pass, which then writes its pose and clears its change.
    /// </summary>
    private bool PullLater(RigidBody rb)
    {
        int step = m_owner.StepIndex;
        if (rb.m_world != m_owner || rb.m_body!.MotionType != MotionType.Dynamic)
        {
            return false;
        }
        if (rb.m_pullStep == step)
        {
            return rb.m_pulledStep != step && !rb.m_moving;
        }
        rb.m_pullStep = step;
        int at = m_pull.Count;
        while (at > m_pullIndex + 1 && m_pull[at - 1].m_depth > rb.m_depth)
        {
            at--;
        }
        m_pull.Insert(at, rb);
        return true;
    }

    private void WritePose(Transform t, JBody jb)
    {
        Vector3 p = jb.Position;
        Quaternion q = jb.Orientation;
        Transform? parent = t.Parent;
        // The body's own transform needs no queueing: its flag is cleared right after.
        m_pulling = t;
        if (parent == null)
        {
            t.SetLocalPositionAndRotation(p, q);
        }
        else
        {
            t.SetLocalPositionAndRotation(parent.InverseTransformPoint(p), Quaternion.Inverse(parent.Rotation) * q);
        }
        m_pulling = null;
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

    /// <summary>A body joins the pull pass before its sort; its depth is noted while the body is at hand.</summary>
    private void AddToPull(RigidBody rb)
    {
        int n = m_pull.Count;
        if (m_sortDepths.Length <= n)
        {
            Array.Resize(ref m_sortDepths, Math.Max(16, m_sortDepths.Length * 2));
        }
        int d = rb.m_depth;
        m_sortDepths[n] = d;
        m_pullOrdered &= n == 0 || d >= m_sortDepths[n - 1];
        m_pullMinDepth = Math.Min(m_pullMinDepth, d);
        m_pullMaxDepth = Math.Max(m_pullMaxDepth, d);
        m_pull.Add(rb);
    }

    /// <summary>Parents before children: a stable counting sort by depth, skipped when the bodies already come in that order.</summary>
    private void SortPullByDepth()
    {
        Span<RigidBody> pull = CollectionsMarshal.AsSpan(m_pull);
        int n = pull.Length;
        if (n < 2 || m_pullOrdered)
        {
            return;
        }
        if (m_sortScratch.Length < n)
        {
            m_sortScratch = new RigidBody[Math.Max(n, m_sortScratch.Length * 2)];
        }
        Span<int> depths = m_sortDepths.AsSpan(0, n);
        int min = m_pullMinDepth;
        int max = m_pullMaxDepth;
        if (max - min > 8)
        {
            SortPullByInsertion();
            return;
        }
        Span<int> next = stackalloc int[10];
        next.Clear();
        for (int i = 0; i < n; i++)
        {
            next[depths[i] - min + 1]++;
        }
        for (int d = 1; d < next.Length; d++)
        {
            next[d] += next[d - 1];
        }
        Span<RigidBody> sorted = m_sortScratch.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            sorted[next[depths[i] - min]++] = pull[i];
        }
        sorted.CopyTo(pull);
        sorted.Clear();
    }

    private void SortPullByInsertion()
    {
        for (int i = 1; i < m_pull.Count; i++)
        {
            RigidBody item = m_pull[i];
            int j = i - 1;
            while (j >= 0 && m_pull[j].m_depth > item.m_depth)
            {
                m_pull[j + 1] = m_pull[j];
                j--;
            }
            m_pull[j + 1] = item;
        }
    }
}
