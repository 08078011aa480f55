using System.Diagnostics;
using System.Numerics;
using Jitter2;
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
/// <remarks>
/// The work is split by the state each part owns: <see cref="BodySync"/> (the bodies and their
/// push and pull), <see cref="ColliderAttachment"/> (shapes on bodies or static), <see cref="TriggerTracker"/>
/// (overlap pairs), <see cref="ContactDispatch"/> (contact beginnings), <see cref="JointSet"/>
/// (constraints) and <see cref="PhysicsQueries"/>. This class owns the simulation and the layer
/// matrix and runs the step; whatever touches several parts is sequenced here.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Smallest half-size or radius a shape is given, so degenerate sizes stay valid.</summary>
    internal const float MIN_EXTENT = 1e-3f;

    /// <summary>Layer mask with every layer.</summary>
    public const int ALL_LAYERS = ~0;

    /// <summary>Layer mask that ray casts use when none is given: every layer but "IgnoreRaycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << PhysicsLayers.IGNORE_RAYCAST);

    private readonly int[] m_layerMasks = new int[PhysicsLayers.COUNT];
    private readonly PhysicsWorld2D m_world2D;
    private World? m_world;
    private Vector3 m_gravity = new(0f, -9.81f, 0f);
    private int m_stepIndex;
    private int m_warmThread = -1;
    private bool m_measureStages;
    private bool m_measureSimulation;
    private long m_simulationTicks;
    private PhysicsStageTimes m_stageTimes;

    internal PhysicsWorld(Runtime runtime)
    {
        Array.Fill(m_layerMasks, ALL_LAYERS);
        Delivery = new CallbackDelivery(runtime);
        Bodies = new BodySync(this);
        Colliders = new ColliderAttachment(this);
        Triggers = new TriggerTracker(this);
        Contacts = new ContactDispatch(this);
        Joints = new JointSet(this);
        Queries = new PhysicsQueries(this);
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

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => Bodies.Count;

    /// <summary>
    /// How many times a body the simulation left with a non-finite pose or velocity was put back, at
    /// rest, where it last was (each body's first time is also logged as a warning naming it). Zero in
    /// a healthy run; read it between steps.
    /// </summary>
    public int NonFiniteRecoveries => Bodies.Recoveries;

    /// <summary>
    /// Whether each step times its stages, and counts the bytes they allocate, into <see cref="StageTimes"/>.
    /// Off by default; on, it costs a few timestamp and counter reads a step and allocates nothing.
    /// </summary>
    public bool MeasureStages
    {
        get => m_measureStages;
        set => m_measureStages = value;
    }

    /// <summary>
    /// Stopwatch ticks spent in each stage of the steps measured since <see cref="MeasureStages"/> was
    /// switched on or <see cref="ResetStageTimes"/> was called. Reading it costs nothing.
    /// </summary>
    public PhysicsStageTimes StageTimes => m_stageTimes;

    /// <summary>Starts the stage timings from zero; call between steps.</summary>
    public void ResetStageTimes() => m_stageTimes = default;

    /// <summary>
    /// Whether each step times the simulation's own step, and nothing else, into <see cref="SimulationTicks"/>:
    /// two timestamp reads a step, for setting whole frames against the simulation inside them.
    /// Off by default; while <see cref="MeasureStages"/> is on, that measurement is made instead.
    /// </summary>
    public bool MeasureSimulation
    {
        get => m_measureSimulation;
        set => m_measureSimulation = value;
    }

    /// <summary>Stopwatch ticks spent in the simulation's own step while <see cref="MeasureSimulation"/> was on.</summary>
    public long SimulationTicks => m_simulationTicks;

    internal PhysicsWorld2D World2D => m_world2D;

    internal BodySync Bodies { get; }

    internal ColliderAttachment Colliders { get; }

    internal TriggerTracker Triggers { get; }

    internal ContactDispatch Contacts { get; }

    internal JointSet Joints { get; }

    internal PhysicsQueries Queries { get; }

    internal CallbackDelivery Delivery { get; }

    /// <summary>The simulation, or null before the first body, collider or joint joined (and after disposal).</summary>
    internal World? Simulation => m_world;

    /// <summary>The index of the step being run (or last run); stamps mark what moved in which step.</summary>
    internal int StepIndex => m_stepIndex;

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
        if (m_world != null)
        {
            if (m_warmThread != Environment.CurrentManagedThreadId)
            {
                // Per thread, and the world may have been built on another one.
                m_warmThread = Environment.CurrentManagedThreadId;
                SimulationRoom.WarmPenetrationSolver();
            }
            if (m_measureStages)
            {
                StepMeasured(dt, m_world);
            }
            else
            {
                Bodies.Push(dt);
                Joints.BuildDirty();
                if (m_measureSimulation)
                {
                    long start = Stopwatch.GetTimestamp();
                    m_world.Step(dt, false);
                    m_simulationTicks += Stopwatch.GetTimestamp() - start;
                }
                else
                {
                    m_world.Step(dt, false);
                }
                Bodies.Pull();
                Triggers.Detect();
                Triggers.Dispatch();
                Contacts.Dispatch();
            }
        }
        m_world2D.Step();
    }

    private void StepMeasured(float dt, World world)
    {
        Span<long> stamps = stackalloc long[7];
        Span<long> allocated = stackalloc long[7];
        Mark(stamps, allocated, 0);
        Bodies.Push(dt);
        Joints.BuildDirty();
        Mark(stamps, allocated, 1);
        world.Step(dt, false);
        Mark(stamps, allocated, 2);
        Bodies.Pull();
        Mark(stamps, allocated, 3);
        Triggers.Detect();
        Mark(stamps, allocated, 4);
        Triggers.Dispatch();
        Mark(stamps, allocated, 5);
        Contacts.Dispatch();
        Mark(stamps, allocated, 6);
        m_stageTimes = m_stageTimes.Add(stamps, allocated);
    }

    private static void Mark(Span<long> stamps, Span<long> allocated, int at)
    {
        allocated[at] = GC.GetAllocatedBytesForCurrentThread();
        stamps[at] = Stopwatch.GetTimestamp();
    }

    // ---------------------------------------------------------------- entry points of the components

    internal void AddBody(RigidBody rb)
    {
        if (rb.m_world != null)
        {
            return;
        }
        Bodies.Add(rb, EnsureWorld());
        // Colliders below that were static or belonged to a body further up now belong here.
        Colliders.Claim(rb, rb.SceneObject);
        BodySetup.UpdateMass(rb);
        BodySetup.UpdateMaterial(rb);
        Joints.MarkJointsOf(rb);
        BodySync.PhysicsPartsOf(rb.Transform);
    }

    /// <summary>Takes the body out; with <paramref name="keep"/> (switched off, not destroyed) its simulation body and joints' constraints are kept for its return.</summary>
    internal void RemoveBody(RigidBody rb, bool keep = false)
    {
        if (rb.m_world != this)
        {
            if (!keep && rb.m_parkedBody is { } parked)
            {
                // Destroyed while switched off: the kept body goes now, with any constraints on it.
                rb.m_parkedBody = null;
                if (m_world != null && parked.IsValid && parked.World == m_world)
                {
                    m_world.Remove(parked);
                }
            }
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
        List<Collider> leaving = Colliders.DetachAllOf(rb);
        if (keep)
        {
            Joints.ParkJointsOf(rb);
        }
        else
        {
            // Removing the body also removes its constraints in the simulation.
            Joints.TeardownJointsOf(rb);
        }
        Bodies.Remove(rb, m_world, keep);
        Colliders.Rehome(leaving);
    }

    internal void UpdateMotionType(RigidBody rb)
    {
        if (rb.m_body is { } jb)
        {
            BodySetup.ApplyMotionType(rb, jb);
            BodySetup.UpdateMass(rb);
        }
    }

    internal void UpdateMass(RigidBody rb) => BodySetup.UpdateMass(rb);

    internal void UpdateDamping(RigidBody rb) => Bodies.UpdateDamping(rb);

    internal void OnMaterialChanged(Collider c)
    {
        if (c.m_body != null)
        {
            BodySetup.UpdateMaterial(c.m_body);
        }
        else if (c.m_staticBody != null)
        {
            c.m_staticBody.Friction = c.Friction;
            c.m_staticBody.Restitution = c.Bounciness;
        }
    }

    /// <summary>Puts the body where its transform is now (a script set its pose).</summary>
    internal void Teleport(RigidBody rb) => Bodies.Teleport(rb);

    internal void AddCollider(Collider c)
    {
        if (c.m_world != null)
        {
            return;
        }
        EnsureWorld();
        Colliders.Add(c);
        BodySync.PhysicsPartsOf(c.Transform);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.m_world == this)
        {
            Colliders.Remove(c);
        }
    }

    /// <summary>Trigger flag or size changed: rebuild the collider's shape and memberships.</summary>
    internal void OnColliderChanged(Collider c)
    {
        if (c.m_world == this)
        {
            Colliders.Reattach(c);
        }
    }

    internal void AddJoint(Joint j)
    {
        if (j.m_world != null)
        {
            return;
        }
        EnsureWorld();
        Joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.m_world == this)
        {
            Joints.Remove(j);
        }
    }

    internal void MarkJointDirty(Joint j) => Joints.MarkDirty(j);

    internal void ReleaseParkedJoint(Joint j) => Joints.Release(j);

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be unit
    /// length) up to <paramref name="maxDistance"/> metres and reports the nearest collider hit on a
    /// layer in <paramref name="layerMask"/>. Triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, bool hitTriggers = false) =>
        Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Colliders on layers in <paramref name="layerMask"/> whose shapes overlap the sphere (world space, metres). Allocates the result.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ALL_LAYERS, bool hitTriggers = true)
    {
        var results = new List<Collider>();
        Queries.OverlapSphere(center, radius, results, layerMask, hitTriggers);
        return [.. results];
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, appending to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ALL_LAYERS, bool hitTriggers = true) =>
        Queries.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    /// <summary>
    /// Tests whether <paramref name="colliderA"/> placed at (<paramref name="positionA"/>, <paramref name="rotationA"/>)
    /// overlaps <paramref name="colliderB"/> at its given pose (object poses; centres and scales apply).
    /// When they do, <paramref name="direction"/> is the unit direction to move A to separate them and
    /// <paramref name="distance"/> how far, in metres. Works on colliders in or out of the world.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance) =>
        PhysicsQueries.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);

    internal static Bounds ComputeBounds(Collider c, Vector3 centerWorld, Quaternion rotation) => PhysicsQueries.ComputeBounds(c, centerWorld, rotation);

    internal static Vector3 ClosestPoint(Collider c, Vector3 point) => PhysicsQueries.ClosestPoint(c, point);

    internal static bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        PhysicsQueries.RaycastCollider(c, origin, direction, out hit, maxDistance);

    // ---------------------------------------------------------------- the simulation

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
            BroadPhaseFilter = new LayerPairFilter(this),
        };
        Triggers.Hook(world);
        SimulationRoom.ForWorld(world);
        SimulationRoom.ForBody(world.NullBody);
        m_world = world;
        return world;
    }

    /// <summary>Frees the simulation; called by the runtime's own disposal. Components still attached only drop their references afterwards.</summary>
    public void Dispose()
    {
        m_world?.Dispose();
        m_world = null;
        Bodies.Clear();
        Colliders.Clear();
        Triggers.Clear();
        Joints.Clear();
        Contacts.Clear();
    }
}
