using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The 3D physics of a runtime. Each fixed step (<see cref="Step"/>, called by the runtime after
/// the behaviours' physics-step hooks) pushes moved transforms and kinematic moves into the
/// simulation, steps it, pulls the poses of dynamic bodies back into their transforms, then reports
/// trigger enter/stay/exit, contact beginnings and 2D trigger entries. Callbacks may disable
/// colliders, add joints or destroy objects; the world is never being stepped while they run.
/// Queries (<see cref="Raycast"/>, <see cref="OverlapSphere(Vector3, float, int, bool)"/>,
/// <see cref="ComputePenetration"/>) see the poses of the last step and of static colliders.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Smallest half-size or radius a shape is given, so degenerate sizes stay valid.</summary>
    internal const float MIN_EXTENT = 1e-3f;

    /// <summary>Layer mask with every layer.</summary>
    public const int ALL_LAYERS = ~0;

    /// <summary>Layer mask that ray casts use when none is given: every layer but "IgnoreRaycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << PhysicsLayers.IGNORE_RAYCAST);

    private readonly Runtime m_runtime;
    private readonly int[] m_layerMasks = new int[PhysicsLayers.COUNT];
    private readonly List<RigidBody> m_bodies = [];
    private readonly List<Collider> m_staticColliders = [];
    private readonly List<Collider> m_triggers = [];
    private readonly List<Joint> m_joints = [];
    private readonly List<Joint> m_dirtyJoints = [];
    private readonly Dictionary<ulong, Collider> m_shapeOwners = [];
    private readonly List<TriggerPair> m_pairs = [];
    private readonly Dictionary<long, int> m_pairIndex = [];
    private readonly List<ContactEvent> m_contacts = [];
    private readonly List<IDynamicTreeProxy> m_candidates = [];
    private readonly List<Collider> m_scratchColliders = [];
    private readonly Collision m_collisionA = new();
    private readonly Collision m_collisionB = new();
    private readonly Action<Arbiter> m_onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre m_rayFilter;
    private readonly PhysicsWorld2D m_world2D;
    private World? m_world;
    private Vector3 m_gravity = new(0f, -9.81f, 0f);
    private int m_nextColliderId = 1;
    private int m_stepIndex;
    private float m_dampingStep = 1f / 60f;
    private bool m_bodyOrderDirty;
    private int m_rayMask;
    private bool m_rayTriggers;

    internal PhysicsWorld(Runtime runtime)
    {
        m_runtime = runtime;
        Array.Fill(m_layerMasks, ALL_LAYERS);
        m_onBeginCollide = OnBeginCollide;
        m_rayFilter = RayFilter;
        m_world2D = new PhysicsWorld2D(runtime);
    }

    /// <summary>Gravity in metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => m_gravity;
        set
        {
            m_gravity = value;
            if (m_world != null)
            {
                m_world.Gravity = value;
            }
        }
    }

    /// <summary>Fixed steps simulated since the runtime started.</summary>
    public int StepCount => m_stepIndex;

    /// <summary>
    /// Stopwatch ticks spent in every fixed step so far (sync, simulation and callbacks), for benchmarks
    /// that compare a frame with the physics inside it. Reading it costs nothing.
    /// </summary>
    public long StepTicks { get; private set; }

    /// <summary>Stopwatch ticks spent inside the simulation's own step (Jitter2, without our sync and callbacks) so far.</summary>
    public long SimulationTicks { get; private set; }

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => m_bodies.Count;

    internal PhysicsWorld2D World2D => m_world2D;

    /// <summary>Makes two layers pass through each other (<paramref name="ignore"/> true) or collide again. Applies to triggers too.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= PhysicsLayers.COUNT || (uint)layerB >= PhysicsLayers.COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), $"Layers run from 0 to {PhysicsLayers.COUNT - 1}.");
        }
        if (ignore)
        {
            m_layerMasks[layerA] &= ~(1 << layerB);
            m_layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            m_layerMasks[layerA] |= 1 << layerB;
            m_layerMasks[layerB] |= 1 << layerA;
        }
    }

    /// <summary>True when the two layers are set to pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < PhysicsLayers.COUNT && (uint)layerB < PhysicsLayers.COUNT && (m_layerMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < PhysicsLayers.COUNT ? m_layerMasks[layer] : 0;

    internal bool LayersCollide(int a, int b) => (uint)a < PhysicsLayers.COUNT && (uint)b < PhysicsLayers.COUNT && (m_layerMasks[a] & (1 << b)) != 0;

    // ---------------------------------------------------------------- the fixed step

    /// <summary>One fixed step of <paramref name="dt"/> game seconds (runtime frame step 2).</summary>
    internal void Step(float dt)
    {
        m_stepIndex++;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m_world != null)
        {
            PushToSimulation(dt);
            long simulation = System.Diagnostics.Stopwatch.GetTimestamp();
            m_world.Step(dt, false);
            SimulationTicks += System.Diagnostics.Stopwatch.GetTimestamp() - simulation;
            PullFromSimulation();
            DetectTriggers();
            DispatchTriggers();
            DispatchContacts();
        }
        m_world2D.Step();
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void PushToSimulation(float dt)
    {
        if (MathF.Abs(dt - m_dampingStep) > 1e-7f)
        {
            m_dampingStep = dt;
            foreach (RigidBody rb in m_bodies)
            {
                UpdateDamping(rb);
            }
        }
        float substep = dt / Math.Max(1, m_world!.SubstepCount);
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
            SyncChildColliders(rb);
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
                    linear += m_gravity;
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
        for (int i = 0; i < m_staticColliders.Count; i++)
        {
            Collider c = m_staticColliders[i];
            Transform t = c.Transform;
            if (!t.HasChanged)
            {
                continue;
            }
            t.HasChanged = false;
            if (c.WorldScale() != c.m_shapeScale)
            {
                Reattach(c);
                continue;
            }
            JBody sb = c.m_staticBody!;
            JVector p = t.TransformPoint(c.Center);
            JQuaternion q = t.Rotation;
            if (sb.Position != p || sb.Orientation != q)
            {
                sb.Position = p;
                sb.Orientation = q;
                c.m_movedStep = m_stepIndex;
            }
        }
        if (m_bodyOrderDirty)
        {
            SortBodiesByDepth();
        }
        if (m_dirtyJoints.Count > 0)
        {
            BuildDirtyJoints();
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
        foreach (Collider c in rb.m_colliders)
        {
            c.m_movedStep = m_stepIndex;
        }
    }

    /// <summary>Colliders on child objects of a body: a child moved relative to the body, or rescaled, gets a new shape.</summary>
    private void SyncChildColliders(RigidBody rb)
    {
        List<Collider> colliders = rb.m_colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Transform ct = c.Transform;
            if (!ct.HasChanged)
            {
                continue;
            }
            ct.HasChanged = false;
            if (ReferenceEquals(c.SceneObject, rb.SceneObject))
            {
                if (c.WorldScale() != c.m_shapeScale)
                {
                    ReplaceShape(rb, c);
                }
                continue;
            }
            ComputeOffset(rb, c, out Vector3 pos, out Quaternion rot);
            if (c.WorldScale() != c.m_shapeScale || Vector3.DistanceSquared(pos, c.m_offsetPosition) > 1e-10f
                || MathF.Abs(Quaternion.Dot(rot, c.m_offsetRotation)) < 1f - 1e-7f)
            {
                ReplaceShape(rb, c);
            }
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

    private void PullFromSimulation()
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

    // ---------------------------------------------------------------- bodies

    internal void AddBody(RigidBody rb)
    {
        if (rb.m_world != null)
        {
            return;
        }
        World world = EnsureWorld();
        rb.m_world = this;
        JBody jb = world.CreateRigidBody();
        jb.Tag = rb;
        rb.m_body = jb;
        Transform t = rb.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = RigidBody.ToMotionAxes(rb.Constraints);
        jb.BeginCollide += m_onBeginCollide;
        rb.m_depth = DepthOf(t);
        m_bodies.Add(rb);
        m_bodyOrderDirty = true;
        ApplyMotionType(rb, jb);
        UpdateDamping(rb);
        if (!rb.IsKinematic)
        {
            // Velocities set before the body joined (or kept while it was away) carry over.
            jb.Velocity = rb.m_storedVelocity;
            jb.AngularVelocity = rb.m_storedAngularVelocity;
        }
        t.HasChanged = false;

        // Colliders below that were static or belonged to a body further up now belong here.
        ClaimColliders(rb, rb.SceneObject);
        UpdateMass(rb);
        UpdateMaterial(rb);
        MarkJointsOf(rb);
    }

    private void ClaimColliders(RigidBody rb, SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.m_world == this && c.m_body != rb && FindBodyFor(c) == rb)
            {
                Detach(c, false);
                Attach(c, rb, false);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            ClaimColliders(rb, obj.Transform.GetChild(i).SceneObject);
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.m_world != this)
        {
            return;
        }
        if (m_world == null)
        {
            rb.m_world = null;
            rb.m_body = null;
            return;
        }
        JBody jb = rb.m_body!;
        rb.StoreVelocities(jb.Velocity, jb.AngularVelocity);
        m_scratchColliders.Clear();
        m_scratchColliders.AddRange(rb.m_colliders);
        foreach (Collider c in m_scratchColliders)
        {
            Detach(c, false);
        }
        // Removing the body also removes its constraints in the simulation.
        foreach (Joint j in m_joints)
        {
            if (j.m_builtOwn == rb || j.m_builtOther == rb)
            {
                Teardown(j);
                MarkJointDirty(j);
            }
        }
        jb.BeginCollide -= m_onBeginCollide;
        m_world!.Remove(jb);
        rb.m_body = null;
        rb.m_world = null;
        m_bodies.Remove(rb);
        foreach (Collider c in m_scratchColliders)
        {
            // A collider that stays, falls to the next body up, or becomes static.
            if (c.m_world == this && !IsGoingAway(c))
            {
                RigidBody? next = FindBodyFor(c);
                Attach(c, next, false);
                if (next != null)
                {
                    UpdateMass(next);
                    UpdateMaterial(next);
                }
            }
        }
        m_scratchColliders.Clear();
    }

    private static bool IsGoingAway(Collider c)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.Enabled)
        {
            return true;
        }
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending)
            {
                return true;
            }
        }
        return false;
    }

    internal void UpdateMotionType(RigidBody rb)
    {
        if (rb.m_body is { } jb)
        {
            ApplyMotionType(rb, jb);
            UpdateMass(rb);
        }
    }

    private static void ApplyMotionType(RigidBody rb, JBody jb)
    {
        MotionType type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type)
        {
            jb.MotionType = type;
        }
        rb.m_freshForces = true;
        // Switching either way keeps the pose and stops the body: a kinematic body would otherwise keep drifting.
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(true);
    }

    internal void UpdateMass(RigidBody rb)
    {
        if (rb.m_body is not { } jb)
        {
            return;
        }
        // Triggers add no mass; the inertia comes from the solid shapes, scaled to the body's mass.
        JSymmetricMatrix inertia = default;
        float shapeMass = 0f;
        foreach (Collider c in rb.m_colliders)
        {
            if (c.IsTrigger || c.m_attachedShape == null)
            {
                continue;
            }
            c.m_attachedShape.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
            inertia += si;
            shapeMass += sm;
        }
        float mass = rb.Mass;
        if (shapeMass <= 1e-12f)
        {
            inertia = JSymmetricMatrix.Identity * mass;
        }
        else
        {
            inertia *= mass / shapeMass;
        }
        try
        {
            jb.SetMassInertia(in inertia, mass, false);
        }
        catch (ArgumentException)
        {
            JSymmetricMatrix fallback = JSymmetricMatrix.Identity * mass;
            jb.SetMassInertia(in fallback, mass, false);
        }
    }

    internal void UpdateDamping(RigidBody rb)
    {
        if (rb.m_body is { } jb)
        {
            float dt = m_dampingStep;
            jb.Damping = (ToStepFactor(rb.LinearDamping, dt), ToStepFactor(rb.AngularDamping, dt));
        }
    }

    /// <summary>Damping per second to the simulation's per-step factor: v' = v / (1 + d·dt).</summary>
    private static float ToStepFactor(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    private void UpdateMaterial(RigidBody rb)
    {
        if (rb.m_body is not { } jb)
        {
            return;
        }
        float friction = -1f;
        float bounce = 0f;
        foreach (Collider c in rb.m_colliders)
        {
            if (!c.IsTrigger)
            {
                friction = MathF.Max(friction, c.Friction);
                bounce = MathF.Max(bounce, c.Bounciness);
            }
        }
        jb.Friction = friction < 0f ? 0.6f : friction;
        jb.Restitution = bounce;
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.m_body != null)
        {
            UpdateMaterial(c.m_body);
        }
        else if (c.m_staticBody != null)
        {
            c.m_staticBody.Friction = c.Friction;
            c.m_staticBody.Restitution = c.Bounciness;
        }
    }

    /// <summary>Puts the body where its transform is now (a script set its pose).</summary>
    internal void Teleport(RigidBody rb)
    {
        Transform t = rb.Transform;
        SyncBodyPose(rb, rb.m_body!, t);
        t.HasChanged = false;
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (c.m_world != null)
        {
            return;
        }
        EnsureWorld();
        c.m_world = this;
        c.m_id = m_nextColliderId++;
        RigidBody? rb = FindBodyFor(c);
        Attach(c, rb, true);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.m_world != this)
        {
            return;
        }
        if (m_world == null)
        {
            // The world is already disposed; only the references go.
            c.m_world = null;
            c.m_body = null;
            c.m_staticBody = null;
            c.m_attachedShape = null;
            c.m_rawShape = null;
            return;
        }
        Detach(c, true);
        c.m_world = null;
    }

    /// <summary>Trigger flag or size changed: rebuild the collider's shape and memberships.</summary>
    internal void OnColliderChanged(Collider c)
    {
        if (c.m_world == this)
        {
            Reattach(c);
        }
    }

    private void Reattach(Collider c)
    {
        RigidBody? rb = c.m_body;
        bool wasTrigger = c.m_triggerSlot >= 0;
        Detach(c, wasTrigger != c.IsTrigger);
        Attach(c, rb, true);
    }

    private static RigidBody? FindBodyFor(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.m_body != null)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? rb, bool updateBody)
    {
        World world = m_world!;
        c.m_shapeScale = c.WorldScale();
        RigidBodyShape raw = c.BuildShape(c.m_shapeScale);
        c.m_rawShape = raw;
        if (rb == null)
        {
            JBody sb = world.CreateRigidBody();
            sb.Tag = c;
            sb.Position = c.Transform.TransformPoint(c.Center);
            sb.Orientation = c.Transform.Rotation;
            sb.MotionType = MotionType.Static;
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
            sb.AddShape(raw, MassInertiaUpdateMode.Preserve);
            c.m_staticBody = sb;
            c.m_attachedShape = raw;
            c.m_body = null;
            m_staticColliders.Add(c);
        }
        else
        {
            c.m_body = rb;
            c.m_attachedShape = MakeAttachedShape(rb, c, raw);
            rb.m_body!.AddShape(c.m_attachedShape, MassInertiaUpdateMode.Preserve);
            rb.m_colliders.Add(c);
            if (updateBody)
            {
                UpdateMass(rb);
                UpdateMaterial(rb);
            }
        }
        m_shapeOwners[c.m_attachedShape.ShapeId] = c;
        c.m_movedStep = m_stepIndex;
        if (c.IsTrigger && c.m_triggerSlot < 0)
        {
            c.m_triggerSlot = m_triggers.Count;
            m_triggers.Add(c);
        }
    }

    private static RigidBodyShape MakeAttachedShape(RigidBody rb, Collider c, RigidBodyShape raw)
    {
        ComputeOffset(rb, c, out Vector3 pos, out Quaternion rot);
        c.m_offsetPosition = pos;
        c.m_offsetRotation = rot;
        if (pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 1f - 1e-7f)
        {
            return raw;
        }
        JMatrix m = JMatrix.CreateFromQuaternion(rot);
        return new OffsetProxy(c, raw, pos, m);
    }

    /// <summary>The collider's centre pose in the body's frame.</summary>
    private static void ComputeOffset(RigidBody rb, Collider c, out Vector3 pos, out Quaternion rot)
    {
        Transform bt = rb.Transform;
        Transform ct = c.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        pos = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        rot = ReferenceEquals(bt, ct) ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }

    private void ReplaceShape(RigidBody rb, Collider c)
    {
        Detach(c, false);
        Attach(c, rb, true);
    }

    /// <param name="endOverlaps">False when the collider is only being rebuilt and keeps its overlaps.</param>
    private void Detach(Collider c, bool endOverlaps)
    {
        if (c.m_attachedShape != null)
        {
            m_shapeOwners.Remove(c.m_attachedShape.ShapeId);
        }
        if (c.m_staticBody != null)
        {
            m_world!.Remove(c.m_staticBody);
            c.m_staticBody = null;
            m_staticColliders.Remove(c);
        }
        else if (c.m_body != null)
        {
            RigidBody rb = c.m_body;
            if (rb.m_body != null && c.m_attachedShape != null)
            {
                rb.m_body.RemoveShape(c.m_attachedShape, MassInertiaUpdateMode.Preserve);
            }
            rb.m_colliders.Remove(c);
            c.m_body = null;
            if (endOverlaps)
            {
                UpdateMass(rb);
                UpdateMaterial(rb);
            }
        }
        c.m_attachedShape = null;
        c.m_rawShape = null;
        if (endOverlaps)
        {
            if (c.m_triggerSlot >= 0)
            {
                RemoveTrigger(c);
            }
            EndPairsOf(c);
        }
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c.m_triggerSlot;
        int last = m_triggers.Count - 1;
        if (slot != last)
        {
            Collider moved = m_triggers[last];
            m_triggers[slot] = moved;
            moved.m_triggerSlot = slot;
        }
        m_triggers.RemoveAt(last);
        c.m_triggerSlot = -1;
    }

    // ---------------------------------------------------------------- joints

    internal void AddJoint(Joint j)
    {
        if (j.m_world != null)
        {
            return;
        }
        EnsureWorld();
        j.m_world = this;
        m_joints.Add(j);
        MarkJointDirty(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.m_world != this)
        {
            return;
        }
        if (m_world == null)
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

    internal void MarkJointDirty(Joint j)
    {
        if (!j.m_dirty)
        {
            j.m_dirty = true;
            m_dirtyJoints.Add(j);
        }
    }

    private void MarkJointsOf(RigidBody rb)
    {
        foreach (Joint j in m_joints)
        {
            if (j.ConnectedBody == rb || ReferenceEquals(j.SceneObject, rb.SceneObject))
            {
                MarkJointDirty(j);
            }
        }
    }

    private void BuildDirtyJoints()
    {
        for (int i = 0; i < m_dirtyJoints.Count; i++)
        {
            Joint j = m_dirtyJoints[i];
            j.m_dirty = false;
            Teardown(j);
            if (j.m_world != this)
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
                b2 = m_world!.NullBody;
            }
            else
            {
                continue;
            }
            try
            {
                j.Build(m_world!, own.m_body, b2, j.Transform.TransformPoint(j.Anchor));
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
        foreach (Constraint c in j.m_constraints)
        {
            if (c.IsValid)
            {
                m_world!.Remove(c);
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

    // ---------------------------------------------------------------- filtering

    private sealed class BroadPhaseFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            {
                return true;
            }
            Collider a = sa.Owner;
            Collider b = sb.Owner;
            // Triggers never push; their overlaps are found by the world's own pass.
            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }
            if (!owner.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
            {
                return false;
            }
            RigidBody? ra = a.m_body;
            RigidBody? rbB = b.m_body;
            if (ra != null && rbB != null)
            {
                List<RigidBody> list = ra.m_noCollide;
                for (int i = 0; i < list.Count; i++)
                {
                    if (ReferenceEquals(list[i], rbB))
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }

    private World EnsureWorld()
    {
        if (m_world != null)
        {
            return m_world;
        }
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = m_gravity,
            NarrowPhaseFilter = null,
            BroadPhaseFilter = new BroadPhaseFilter(this),
        };
        m_world = world;
        return world;
    }

    // ---------------------------------------------------------------- triggers

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int SeenStep;
        public bool Entered;
        public bool Ended;
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> m_list = list;

        public readonly void Add(in IDynamicTreeProxy item) => m_list.Add(item);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.m_id, b.m_id);
        int hi = Math.Max(a.m_id, b.m_id);
        return ((long)lo << 32) | (uint)hi;
    }

    private bool IsAwake(Collider c)
    {
        if (c.m_movedStep >= m_stepIndex - 1)
        {
            return true;
        }
        JBody? jb = c.m_body?.m_body;
        return jb != null && jb.IsActive;
    }

    private void DetectTriggers()
    {
        World world = m_world!;
        for (int ti = 0; ti < m_triggers.Count; ti++)
        {
            Collider trigger = m_triggers[ti];
            RigidBodyShape? shape = trigger.m_attachedShape;
            if (shape == null)
            {
                continue;
            }
            m_candidates.Clear();
            var sink = new ProxySink(m_candidates);
            JBoundingBox box = shape.WorldBoundingBox;
            world.DynamicTree.Query(ref sink, in box);
            bool triggerAwake = IsAwake(trigger);
            for (int k = 0; k < m_candidates.Count; k++)
            {
                if (m_candidates[k] is not IColliderShape cs)
                {
                    continue;
                }
                Collider other = cs.Owner;
                if (ReferenceEquals(other, trigger) || other.m_attachedShape == null)
                {
                    continue;
                }
                // A pair of triggers is handled once, by the one with the lower id.
                if (other.IsTrigger && other.m_id < trigger.m_id)
                {
                    continue;
                }
                if (trigger.m_body == null && other.m_body == null)
                {
                    continue;
                }
                if (trigger.m_body != null && ReferenceEquals(trigger.m_body, other.m_body))
                {
                    continue;
                }
                if (!LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer))
                {
                    continue;
                }
                long key = PairKey(trigger, other);
                bool known = m_pairIndex.TryGetValue(key, out int index);
                if (!triggerAwake && !IsAwake(other))
                {
                    // Neither side moved, so the overlap cannot have changed.
                    if (known)
                    {
                        CollectionsMarshal.AsSpan(m_pairs)[index].SeenStep = m_stepIndex;
                    }
                    continue;
                }
                if (!Overlaps(trigger, other))
                {
                    continue;
                }
                if (known)
                {
                    CollectionsMarshal.AsSpan(m_pairs)[index].SeenStep = m_stepIndex;
                }
                else
                {
                    m_pairIndex[key] = m_pairs.Count;
                    m_pairs.Add(new TriggerPair { A = trigger, B = other, Key = key, SeenStep = m_stepIndex });
                }
            }
        }
        m_candidates.Clear();
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        RigidBodyShape sa = a.m_attachedShape!;
        RigidBodyShape sb = b.m_attachedShape!;
        JBody ba = sa.RigidBody;
        JBody bb = sb.RigidBody;
        JQuaternion oa = ba.Orientation;
        JQuaternion ob = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    private void EndPairsOf(Collider c)
    {
        Span<TriggerPair> pairs = CollectionsMarshal.AsSpan(m_pairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            if (ReferenceEquals(pairs[i].A, c) || ReferenceEquals(pairs[i].B, c))
            {
                pairs[i].Ended = true;
            }
        }
    }

    private void DispatchTriggers()
    {
        int count = m_pairs.Count;
        for (int i = 0; i < count; i++)
        {
            TriggerPair pair = m_pairs[i];
            bool over = pair.Ended || pair.SeenStep != m_stepIndex;
            if (over)
            {
                if (pair.Entered)
                {
                    DeliverTrigger(pair.A, pair.B, Callback.TRIGGER_EXIT);
                }
                // Flag for removal after the pass; the list must not shift while callbacks run.
                CollectionsMarshal.AsSpan(m_pairs)[i].Ended = true;
                CollectionsMarshal.AsSpan(m_pairs)[i].Entered = false;
                continue;
            }
            if (!pair.Entered)
            {
                CollectionsMarshal.AsSpan(m_pairs)[i].Entered = true;
                DeliverTrigger(pair.A, pair.B, Callback.TRIGGER_ENTER);
            }
            else
            {
                DeliverTrigger(pair.A, pair.B, Callback.TRIGGER_STAY);
            }
        }
        CompactPairs();
    }

    private void CompactPairs()
    {
        int write = 0;
        Span<TriggerPair> pairs = CollectionsMarshal.AsSpan(m_pairs);
        bool removed = false;
        for (int read = 0; read < pairs.Length; read++)
        {
            // Pairs ended during the pass but not yet reported keep their place for the next pass.
            if (pairs[read].Ended && !pairs[read].Entered)
            {
                m_pairIndex.Remove(pairs[read].Key);
                removed = true;
                continue;
            }
            if (write != read)
            {
                pairs[write] = pairs[read];
            }
            write++;
        }
        if (!removed)
        {
            return;
        }
        m_pairs.RemoveRange(write, m_pairs.Count - write);
        pairs = CollectionsMarshal.AsSpan(m_pairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            m_pairIndex[pairs[i].Key] = i;
        }
    }

    private enum Callback
    {
        TRIGGER_ENTER = 0,
        TRIGGER_STAY = 1,
        TRIGGER_EXIT = 2,
        COLLISION_ENTER = 3,
    }

    private void DeliverTrigger(Collider a, Collider b, Callback kind)
    {
        DeliverSide(a, kind, b, null);
        DeliverSide(b, kind, a, null);
    }

    /// <summary>Reports to the collider's own object and, when it is a child collider, to its body's object too.</summary>
    private void DeliverSide(Collider self, Callback kind, Collider other, Collision? collision)
    {
        SceneObject obj = self.SceneObject;
        DeliverTo(obj, kind, other, collision);
        RigidBody? rb = self.m_body;
        if (rb != null && !ReferenceEquals(rb.SceneObject, obj))
        {
            DeliverTo(rb.SceneObject, kind, other, collision);
        }
    }

    private void DeliverTo(SceneObject obj, Callback kind, Collider other, Collision? collision)
    {
        if (obj.IsDestroyPending)
        {
            return;
        }
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case Callback.TRIGGER_ENTER:
                        b.OnTriggerEnter(other);
                        break;
                    case Callback.TRIGGER_STAY:
                        b.OnTriggerStay(other);
                        break;
                    case Callback.TRIGGER_EXIT:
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

    // ---------------------------------------------------------------- contacts

    private struct ContactEvent
    {
        public ulong Key1;
        public ulong Key2;
        public Vector3 Point;
        public Vector3 Normal;
    }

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

    private void DispatchContacts()
    {
        if (m_contacts.Count == 0)
        {
            return;
        }
        for (int i = 0; i < m_contacts.Count; i++)
        {
            ContactEvent e = m_contacts[i];
            // A collider removed by an earlier callback is no longer in the table.
            if (!m_shapeOwners.TryGetValue(e.Key1, out Collider? a) || !m_shapeOwners.TryGetValue(e.Key2, out Collider? b))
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
            DeliverSide(a, Callback.COLLISION_ENTER, b, m_collisionA);
            if (b.m_world != this)
            {
                continue;
            }
            m_collisionB.Collider = a;
            m_collisionB.ContactPoint = e.Point;
            m_collisionB.Normal = n;
            m_collisionB.RelativeVelocity = vb - va;
            DeliverSide(b, Callback.COLLISION_ENTER, a, m_collisionB);
        }
        m_contacts.Clear();
    }

    private static Vector3 VelocityOf(Collider c) => c.m_body?.m_body is { } jb ? jb.Velocity : Vector3.Zero;

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be unit
    /// length) up to <paramref name="maxDistance"/> metres and reports the nearest collider hit on a
    /// layer in <paramref name="layerMask"/>. Triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (m_world == null || len < 1e-12f || !MathUtil.IsFinite(origin))
        {
            return false;
        }
        Vector3 dir = direction / len;
        m_rayMask = layerMask;
        m_rayTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!m_world.DynamicTree.RayCast(origin, dir, max, m_rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = cs.Owner };
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape cs && (m_rayTriggers || !cs.Owner.IsTrigger) && (m_rayMask & (1 << cs.Owner.SceneObject.Layer)) != 0;

    /// <summary>Colliders on layers in <paramref name="layerMask"/> whose shapes overlap the sphere (world space, metres). Allocates the result.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ALL_LAYERS, bool hitTriggers = true)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, hitTriggers);
        return [.. results];
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, appending to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ALL_LAYERS, bool hitTriggers = true)
    {
        if (m_world == null || radius <= 0f || !MathUtil.IsFinite(center))
        {
            return 0;
        }
        int before = results.Count;
        m_candidates.Clear();
        var sink = new ProxySink(m_candidates);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        m_world.DynamicTree.Query(ref sink, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = center;
        for (int i = 0; i < m_candidates.Count; i++)
        {
            if (m_candidates[i] is not IColliderShape cs)
            {
                continue;
            }
            Collider c = cs.Owner;
            if ((!hitTriggers && c.IsTrigger) || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            RigidBodyShape shape = c.m_attachedShape!;
            JBody body = shape.RigidBody;
            JQuaternion o = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in o, in pos, in p))
            {
                results.Add(c);
            }
        }
        m_candidates.Clear();
        return results.Count - before;
    }

    /// <summary>
    /// Tests whether <paramref name="colliderA"/> placed at (<paramref name="positionA"/>, <paramref name="rotationA"/>)
    /// overlaps <paramref name="colliderB"/> at its given pose (object poses; centres and scales apply).
    /// When they do, <paramref name="direction"/> is the unit direction to move A to separate them and
    /// <paramref name="distance"/> how far, in metres. Works on colliders in or out of the world.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        RigidBodyShape sa = QueryShape(colliderA);
        RigidBodyShape sb = QueryShape(colliderB);
        rotationA = Quaternion.Normalize(rotationA);
        rotationB = Quaternion.Normalize(rotationB);
        JVector pa = positionA + Vector3.Transform(MathUtil.Scale(colliderA.Center, colliderA.WorldScale()), rotationA);
        JVector pb = positionB + Vector3.Transform(MathUtil.Scale(colliderB.Center, colliderB.WorldScale()), rotationB);
        JQuaternion oa = rotationA;
        JQuaternion ob = rotationB;
        if (!NarrowPhase.MprEpa(in sa, in sb, in oa, in ob, in pa, in pb, out _, out _, out JVector normal, out float penetration, 1e-4f)
            || penetration <= 0f)
        {
            return false;
        }
        direction = -(Vector3)normal;
        distance = penetration;
        return true;
    }

    internal static Bounds ComputeBounds(Collider c, Vector3 centerWorld, Quaternion rotation)
    {
        RigidBodyShape shape = QueryShape(c);
        JQuaternion q = rotation;
        JVector p = centerWorld;
        shape.CalculateBoundingBox(in q, in p, out JBoundingBox box);
        return Bounds.FromMinMax(box.Min, box.Max);
    }

    internal static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        RigidBodyShape shape = QueryShape(c);
        Transform t = c.Transform;
        JVector pos = t.TransformPoint(c.Center);
        JQuaternion rot = t.Rotation;
        JMatrix m = JMatrix.CreateFromQuaternion(rot);
        JVector jp = point;
        if (NarrowPhase.PointTest(in shape, in m, in pos, in jp))
        {
            return point;
        }
        SupportPrimitives.Point probe = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        if (NarrowPhase.Distance(in shape, in probe, in rot, in identity, in pos, in jp, out JVector pa, out _, out _, out _))
        {
            return pa;
        }
        return point;
    }

    internal static bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f)
        {
            return false;
        }
        Vector3 dir = direction / len;
        RigidBodyShape shape = QueryShape(c);
        Transform t = c.Transform;
        JVector pos = t.TransformPoint(c.Center);
        JQuaternion rot = t.Rotation;
        JVector o = origin;
        JVector d = dir;
        if (!NarrowPhase.RayCast(in shape, in rot, in pos, in o, in d, out float lambda, out JVector normal) || lambda > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>The collider's shape in its own frame, centred on its centre; built on demand for colliders outside the world.</summary>
    private static RigidBodyShape QueryShape(Collider c)
    {
        Vector3 scale = c.WorldScale();
        if (c.m_rawShape != null && c.m_shapeScale == scale)
        {
            return c.m_rawShape;
        }
        if (c.m_queryShape == null || c.m_queryScale != scale)
        {
            c.m_queryShape = c.BuildShape(scale);
            c.m_queryScale = scale;
        }
        return c.m_queryShape;
    }

    /// <summary>Frees the simulation; called by the runtime's own disposal. Components still attached only drop their references afterwards.</summary>
    public void Dispose()
    {
        m_world?.Dispose();
        m_world = null;
        m_bodies.Clear();
        m_staticColliders.Clear();
        m_triggers.Clear();
        m_joints.Clear();
        m_dirtyJoints.Clear();
        m_pairs.Clear();
        m_pairIndex.Clear();
        m_contacts.Clear();
        m_shapeOwners.Clear();
    }
}
