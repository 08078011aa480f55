/*
 * Times one simulated scene twice, through the engine's physics layer and in bare Jitter2, and
 * reports the layer's cost as a ratio. Run builds a LayerScene and a BareScene, warms both up in
 * lockstep, then times them in alternating blocks and takes the median of the block ratios. Both
 * scenes read positions, sizes, velocities and kicks from Layout, and each keeps its own step
 * counter to drive them, so the two must be stepped equally often until CompareScenes has run.
 * MeasureStages comes last because it steps the layer's scene alone.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform;
using Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Platform.Physics.RigidBody;

namespace Benchmarks;

/// <summary>
/// A level-like scene (ground, 30 static boxes, two capsule medics welded to a stretcher box,
/// 10 ragdolls of 6 jointed bodies, 5 triggers) stepped through the engine's physics layer and,
/// body for body, in bare Jitter2 in the same process. The medics run a circle and one ragdoll
/// is kicked every second in both, so the scenes stay equally busy. <c>--scale N</c> repeats the
/// props (static boxes, ragdolls, triggers) N times along the road, as a longer level would; the one
/// kick a second then goes round all ragdolls, so most of them sleep.
/// The bare scene is set up and driven with the same numbers the layer hands the simulation (shape
/// sizes, inertia, the first step's gravity, velocity changes), so both simulate the very same thing
/// to the bit and every block compares equal work; otherwise the two drift apart within a second and
/// the blocks compare scenes with different numbers of bodies awake.
/// </summary>
public sealed class PhysicsBenchmark : IQuickBenchmark
{
    private const float DT = 1f / 60f;
    /// <summary>
    /// Lower bound of the warm-up. Run needs 600 * scale + 600 steps, which passes this from scale
    /// 5 on (3600 steps).
    /// </summary>
    private const int WARMUP_STEPS = 3000;
    /// <summary>
    /// Kicks fall on multiples of 60 steps, so a block holds one or two of them: steps 0 to 99 hold
    /// two, steps 200 to 299 hold one. Both sides of a ratio cover the same step numbers.
    /// </summary>
    private const int BLOCK_STEPS = 100;
    /// <summary>
    /// Keep this even: the median averages the two middle ratios, and each order of timing should
    /// get half of the blocks.
    /// </summary>
    private const int BLOCKS = 40;
    private const int STAGE_STEPS = 400;

    public string Name => "physics";

    public string Run()
    {
        int scale = ReadScale();
        using var layer = new LayerScene(scale);
        using var bare = new BareScene(scale);
        // Every ragdoll is kicked once before measuring, so first contacts (which size the simulation's
        // own lists) fall in the warm-up.
        int warmup = Math.Max(WARMUP_STEPS, 60 * 10 * scale + 600);
        // One ragdoll is kicked per 60 steps and there are 10 * scale of them, so a full round
        // takes 600 * scale steps; the other 600 leave ten simulated seconds after it.
        for (int i = 0; i < warmup; i++)
        {
            layer.Step();
            bare.Step();
        }

        long layerTicks = 0;
        long bareTicks = 0;
        long bytes = 0;
        var ratios = new double[BLOCKS];
        for (int block = 0; block < BLOCKS; block++)
        {
            // Alternate the order so drift on a shared machine hits both sides alike.
            long l;
            long b;
            if (block % 2 == 0)
            {
                l = TimeLayer(layer, ref bytes);
                b = TimeBare(bare);
            }
            else
            {
                b = TimeBare(bare);
                l = TimeLayer(layer, ref bytes);
            }
            layerTicks += l;
            bareTicks += b;
            // Above 1 means the layer was slower than bare Jitter2 in this block.
            ratios[block] = (double)l / b;
        }
        int steps = BLOCK_STEPS * BLOCKS;
        // The factor 1e6 is a double, so the whole expression is computed in floating point and
        // loses no fraction of a microsecond.
        double layerUs = layerTicks * 1e6 / Stopwatch.Frequency / steps;
        double bareUs = bareTicks * 1e6 / Stopwatch.Frequency / steps;
        // The median of side-by-side blocks resists a noisy neighbour better than the totals.
        Array.Sort(ratios);
        // With 40 sorted ratios these are the elements at 19 and 20.
        double ratio = (ratios[BLOCKS / 2 - 1] + ratios[BLOCKS / 2]) * 0.5;
        // Whole-number division over 4000 steps: a total below 4000 bytes prints as 0 B/step.
        long perStep = bytes / steps;
        Console.WriteLine($"scale {scale}: {layer.BodyCount} bodies, {5 * scale} triggers");
        Console.WriteLine($"layer {layerUs:0.0} us/step, bare Jitter2 {bareUs:0.0} us/step over {steps} steps after {warmup} warm-up steps");
        Console.WriteLine($"block ratios {string.Join(" ", ratios.Select(r => r.ToString("0.00")))}");
        Console.WriteLine($"awake pelvises at the end: layer {layer.AwakeBodies}, bare {bare.AwakeBodies}; trigger callbacks {layer.TriggerCallbacks}");
        // Must be evaluated before MeasureStages, which moves the layer's scene 400 steps ahead of
        // the bare one.
        Console.WriteLine($"the two scenes after {warmup + steps} steps: {CompareScenes(layer.Tracked, bare.Tracked)}");
        Console.WriteLine(layer.MeasureStages(STAGE_STEPS));
        return $"physics: {ratio:0.00}x bare Jitter2, {perStep} B/step";
    }

    /// <summary>Whether the medics and every ragdoll's pelvis stand in the same place in both scenes.</summary>
    private static string CompareScenes(IReadOnlyList<JBody> layer, IReadOnlyList<JBody> bare)
    {
        int differ = 0;
        float worst = 0f;
        // Pairs bodies by index, so both Tracked lists must have the same order and length: two
        // medics, then the pelvises, 12 bodies at scale 1.
        for (int i = 0; i < layer.Count; i++)
        {
            float d = ((Vector3)layer[i].Position - (Vector3)bare[i].Position).Length();
            // There is no tolerance here: a distance just above zero already counts as a
            // difference, because the claim being checked is bit equality.
            differ += d > 0f ? 1 : 0;
            worst = MathF.Max(worst, d);
        }
        return differ == 0 ? $"identical to the bit ({layer.Count} bodies compared)" : $"{differ} of {layer.Count} bodies apart, by up to {worst:0.000} m";
    }

    /// <summary>The value after <c>--scale</c> on the command line, 1 without it.</summary>
    private static int ReadScale()
    {
        string[] args = Environment.GetCommandLineArgs();
        // Finds the first exact, case-sensitive match; -1 means the option is absent, and the
        // scale is then 1.
        int at = Array.IndexOf(args, "--scale");
        if (at < 0)
        {
            return 1;
        }
        // The length check comes first, so a trailing --scale with no value falls through to the
        // error instead of reading past the array. Values such as 0, 65 or 1.5 end there too.
        if (at + 1 < args.Length && int.TryParse(args[at + 1], out int scale) && scale is >= 1 and <= 64)
        {
            return scale;
        }
        Console.Error.WriteLine($"--scale needs a whole number from 1 to 64, got '{(at + 1 < args.Length ? args[at + 1] : "")}'");
        // Ends the process with code 2; the return below is there because the compiler does not
        // know that Exit does not come back.
        Environment.Exit(2);
        return 1;
    }

    /// <summary>
    /// Returns the Stopwatch ticks of one block and adds the calling thread's allocations to bytes.
    /// The allocation counter is read outside the two timestamps, so reading it does not count as
    /// step time.
    /// </summary>
    private static long TimeLayer(LayerScene layer, ref long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BLOCK_STEPS; i++)
        {
            layer.Step();
        }
        long ticks = Stopwatch.GetTimestamp() - start;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return ticks;
    }

    /// <summary>
    /// Same loop as TimeLayer without the byte count, since allocations are reported for the layer.
    /// </summary>
    private static long TimeBare(BareScene bare)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BLOCK_STEPS; i++)
        {
            bare.Step();
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Where everything stands; both scenes are built from these.</summary>
    private static class Layout
    {
        /// <summary>Each copy of the props stands this far further along +Z.</summary>
        public const float COPY_SPACING = 36f;

        public static Vector3 Copy(int k) => new(0f, 0f, k * COPY_SPACING);

        /// <summary>
        /// The ground's top lies at y = 0, as its centre is half its 1 m height below. At scale 3
        /// the centre is z = 36 and the length 172, so it runs from -50 to 122, 50 m past the first
        /// and the last copy's origin.
        /// </summary>
        public static Vector3 GroundCenter(int scale) => new(0f, -0.5f, (scale - 1) * COPY_SPACING * 0.5f);

        public static Vector3 GroundSize(int scale) => new(100f, 1f, 100f + (scale - 1) * COPY_SPACING);

        /// <summary>
        /// Six columns by five rows for i from 0 to 29, covering -14 to 14 on both axes. Box 8 is
        /// column 2, row 1: x = -2.8, z = -7.
        /// </summary>
        public static Vector3 StaticBox(int i) => new(-14f + (i % 6) * 5.6f, 0.5f, -14f + (i / 6) * 7f);

        /// <summary>
        /// Width cycles through 1, 1.5 and 2 and depth through 1 and 1.5; box 5 is 2 by 1.5. The
        /// height stays 1, which matches the centre height of 0.5 so that boxes stand on the
        /// ground.
        /// </summary>
        public static Vector3 StaticSize(int i) => new(1f + (i % 3) * 0.5f, 1f, 1f + (i % 2) * 0.5f);

        /// <summary>
        /// Two rows of five, at z = -2 and z = 7. The legs' lower edge starts at 1.2 - 0.55 - 0.3 =
        /// 0.35, so each ragdoll drops about 0.35 m at the start.
        /// </summary>
        public static Vector3 Ragdoll(int i) => new(-9f + (i % 5) * 4.5f, 1.2f, (i / 5) * 9f - 2f);

        /// <summary>
        /// Same x and z as the first row of ragdolls, so those five start inside a trigger and give
        /// it overlaps to report.
        /// </summary>
        public static Vector3 Trigger(int i) => new(-9f + i * 4.5f, 1f, -2f);

        // Ragdoll parts: pelvis, torso, head, left arm, right arm, legs (offsets from the ragdoll's root).
        public static readonly Vector3[] PART_OFFSETS =
        [
            new(0f, 0f, 0f), new(0f, 0.45f, 0f), new(0f, 0.9f, 0f), new(-0.45f, 0.45f, 0f), new(0.45f, 0.45f, 0f), new(0f, -0.55f, 0f),
        ];

        /// <summary>
        /// Index of the part each part is jointed to. The pelvis has -1 and must not be looked up,
        /// which is why the joint loops start at 1.
        /// </summary>
        public static readonly int[] PART_PARENT = [-1, 0, 1, 1, 1, 0];

        /// <summary>
        /// A velocity of 3 m/s whose direction turns at 0.5 rad/s gives a circle of radius 6 m, one
        /// lap in about 754 steps.
        /// </summary>
        public static Vector3 MedicVelocity(int step)
        {
            float a = step * DT * 0.5f;
            return new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
        }

        /// <summary>
        /// The sideways part cycles through -0.5, 0 and 0.5 at steps 0, 60 and 120, so successive
        /// kicks differ; the upward 4 m/s lifts the body off the ground.
        /// </summary>
        public static Vector3 Kick(int step) => new(0.5f * ((step / 60) % 3 - 1), 4f, 0.3f);
    }

    /// <summary>
    /// The scene built from scene objects, colliders and joints. Ground, props, medics, stretcher
    /// and ragdolls are added in the same order as in BareScene; keep the two constructors in step
    /// when changing either one.
    /// </summary>
    private sealed class LayerScene : IDisposable
    {
        private readonly Runtime m_runtime;
        private readonly RigidBody[] m_medics = new RigidBody[2];
        private readonly RigidBody[] m_pelvises;
        private readonly TriggerCounter m_counter;
        private int m_step;

        public LayerScene(int scale)
        {
            m_runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            Scene scene = m_runtime.Scenes.ActiveScene;
            m_pelvises = new RigidBody[10 * scale];
            scene.Add(Box("Ground", Layout.GroundCenter(scale), Layout.GroundSize(scale), false, false));
            SceneObject? counterHost = null;
            for (int k = 0; k < scale; k++)
            {
                for (int i = 0; i < 30; i++)
                {
                    scene.Add(Box("Static" + i, Layout.Copy(k) + Layout.StaticBox(i), Layout.StaticSize(i), false, false));
                }
                for (int i = 0; i < 5; i++)
                {
                    SceneObject trigger = Box("Trigger" + i, Layout.Copy(k) + Layout.Trigger(i), new Vector3(2f, 2f, 2f), false, true);
                    // Remembers the first trigger of the first copy; that one alone gets the
                    // counter, so TriggerCallbacks covers a single trigger at any scale.
                    counterHost ??= trigger;
                    scene.Add(trigger);
                }
            }
            // The host is never null here because ReadScale returns at least 1, so the loop above
            // has run.
            m_counter = counterHost!.AddComponent<TriggerCounter>();

            var team = new SceneObject("MedicsAndStretcher");
            team.Transform.Position = new Vector3(0f, 0f, 6f);
            for (int i = 0; i < 2; i++)
            {
                var medic = new SceneObject("Medic" + i, team.Transform);
                // Half the capsule's height of 1.8, which puts the medics' feet at y = 0.
                medic.Transform.LocalPosition = new Vector3(i == 0 ? -1f : 1f, 0.9f, 0f);
                CapsuleCollider capsule = medic.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.8f;
                RigidBody rb = medic.AddComponent<RigidBody>();
                rb.Mass = 70f;
                // Keeps the capsules upright; the bare scene does the same with linear motion
                // only.
                rb.Constraints = RigidBodyConstraints.FREEZE_ROTATION;
                m_medics[i] = rb;
            }
            var stretcher = new SceneObject("Stretcher", team.Transform);
            stretcher.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
            stretcher.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.15f, 0.6f);
            stretcher.AddComponent<RigidBody>().Mass = 10f;
            scene.Add(team);
            // Both joints sit on the stretcher, one per medic, and are added once the team is in
            // the scene.
            foreach (RigidBody medic in m_medics)
            {
                stretcher.AddComponent<FixedJoint>().ConnectedBody = medic;
            }

            for (int r = 0; r < m_pelvises.Length; r++)
            {
                var root = new SceneObject("Ragdoll" + r);
                // Ten ragdolls per copy: number 23 goes to copy 2, place 3.
                root.Transform.Position = Layout.Copy(r / 10) + Layout.Ragdoll(r % 10);
                var parts = new RigidBody[6];
                for (int p = 0; p < 6; p++)
                {
                    var part = new SceneObject("Part" + p, root.Transform);
                    part.Transform.LocalPosition = Layout.PART_OFFSETS[p];
                    // The shape follows the part's index: 2 is the head, 3 and 4 the arms, 5 the
                    // legs, 0 and 1 pelvis and torso. These sizes are repeated in BareScene and
                    // must change together.
                    if (p == 2)
                    {
                        part.AddComponent<SphereCollider>().Radius = 0.15f;
                    }
                    else if (p is 3 or 4)
                    {
                        CapsuleCollider arm = part.AddComponent<CapsuleCollider>();
                        arm.Radius = 0.08f;
                        arm.Height = 0.5f;
                    }
                    else
                    {
                        part.AddComponent<BoxCollider>().Size = p == 5 ? new Vector3(0.3f, 0.6f, 0.2f) : new Vector3(0.35f, 0.3f, 0.2f);
                    }
                    parts[p] = part.AddComponent<RigidBody>();
                }
                scene.Add(root);
                for (int p = 1; p < 6; p++)
                {
                    RigidBody parent = parts[Layout.PART_PARENT[p]];
                    BallJoint joint = parts[p].SceneObject.AddComponent<BallJoint>();
                    // The anchor is relative to the part and lies halfway to its parent. For the
                    // head it is (0.45 - 0.9) * 0.5 = -0.225, which is 0.675 above the ragdoll's
                    // root.
                    joint.Anchor = (Layout.PART_OFFSETS[Layout.PART_PARENT[p]] - Layout.PART_OFFSETS[p]) * 0.5f;
                    joint.SwingLimit = 45f;
                    joint.TwistLimit = 20f;
                    joint.ConnectedBody = parent;
                }
                m_pelvises[r] = parts[0];
            }
        }

        /// <summary>
        /// Counts pelvises alone, one per ragdoll, as the bare scene does, so the two printed
        /// numbers can be compared.
        /// </summary>
        public int AwakeBodies => CountAwake();

        public int BodyCount => m_runtime.Physics.BodyCount;

        /// <summary>The medics' and pelvises' bodies in the simulation, in the bare scene's order.</summary>
        public IReadOnlyList<JBody> Tracked => [.. m_medics.Select(m => m.m_body!), .. m_pelvises.Select(p => p.m_body!)];

        /// <summary>Runs further steps with the stage timings on (apart from the timed blocks, so they do not weigh on the ratio).</summary>
        public string MeasureStages(int steps)
        {
            PhysicsWorld physics = m_runtime.Physics;
            // Clears earlier sums so that the averages cover just the steps below.
            physics.ResetStageTimes();
            physics.MeasureStages = true;
            for (int i = 0; i < steps; i++)
            {
                Step();
            }
            physics.MeasureStages = false;
            PhysicsStageTimes t = physics.StageTimes;
            var line = new System.Text.StringBuilder($"stages over {t.Steps} steps (us/step, B/step):");
            foreach (PhysicsStage stage in Enum.GetValues<PhysicsStage>())
            {
                // The byte average is a whole-number division, and Math.Max keeps it from dividing
                // by zero when no step was recorded.
                line.Append($" {stage.ToString().ToLowerInvariant().Replace('_', ' ')} {t.MicrosecondsPerStep(t.Ticks(stage)):0.0} us {t.AllocatedBytes(stage) / Math.Max(1, t.Steps)} B,");
            }
            return line.ToString().TrimEnd(',');
        }

        public int TriggerCallbacks => m_counter.Count;

        /// <summary>
        /// Advances one step: medics, then the kick, then the simulation. BareScene.Step must keep
        /// this order, and m_step must grow last because both the velocity and the kick are
        /// computed from it.
        /// </summary>
        public void Step()
        {
            foreach (RigidBody medic in m_medics)
            {
                // Only x and z are corrected; y stays with gravity and the contacts.
                Vector3 diff = Layout.MedicVelocity(m_step) - medic.Velocity;
                medic.AddForce(new Vector3(diff.X, 0f, diff.Z), ForceMode.VELOCITY_CHANGE);
            }
            if (m_step % 60 == 0)
            {
                // Walks through the pelvises one by one: at scale 1, step 660 gives 11 % 10, the
                // second ragdoll again.
                m_pelvises[(m_step / 60) % m_pelvises.Length].AddForce(Layout.Kick(m_step), ForceMode.VELOCITY_CHANGE);
            }
            // Steps the physics alone and not a whole frame, so other engine work stays out of the
            // comparison.
            m_runtime.Physics.Step(DT);
            m_step++;
        }

        private int CountAwake()
        {
            int n = 0;
            foreach (RigidBody rb in m_pelvises)
            {
                n += rb.IsSleeping ? 0 : 1;
            }
            return n;
        }

        public void Dispose() => m_runtime.Dispose();

        /// <summary>
        /// With body false the object has a collider and no RigidBody, which is how ground, static
        /// boxes and triggers are made; the bare scene's counterpart is Static.
        /// </summary>
        private static SceneObject Box(string name, Vector3 position, Vector3 size, bool body, bool trigger)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = position;
            BoxCollider box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
            if (body)
            {
                obj.AddComponent<RigidBody>();
            }
            return obj;
        }
    }

    /// <summary>
    /// Counts enter and stay callbacks together, so one lasting overlap raises the number again
    /// with each stay.
    /// </summary>
    private sealed class TriggerCounter : Behaviour
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerStay(Collider other) => Count++;
    }

    /// <summary>The same bodies set up by hand, with the filter any bare user would write for triggers and joined pairs.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly World m_world;
        private readonly JBody[] m_medics = new JBody[2];
        private readonly JBody[] m_pelvises;
        private int m_step;

        /// <summary>
        /// Hangs on each body's Tag. PairFilter casts the Tag without a check, so a body created
        /// here without a BodyInfo would make the filter throw.
        /// </summary>
        private sealed class BodyInfo
        {
            public bool IsTrigger;
            public readonly List<JBody> Joined = [];
        }

        /// <summary>
        /// Decides which pairs go on to collision detection; false drops the pair. Triggers are
        /// dropped outright, so in this scene they cost the broad phase and produce no contacts.
        /// </summary>
        private sealed class PairFilter : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            {
                if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                {
                    return true;
                }
                var ia = (BodyInfo)a.RigidBody.Tag!;
                var ib = (BodyInfo)b.RigidBody.Tag!;
                if (ia.IsTrigger || ib.IsTrigger)
                {
                    return false;
                }
                // Looking at one side is enough because Join records the link on both. The lists
                // stay short: the torso has the most, four.
                List<JBody> joined = ia.Joined;
                for (int i = 0; i < joined.Count; i++)
                {
                    if (ReferenceEquals(joined[i], b.RigidBody))
                    {
                        return false;
                    }
                }
                return true;
            }
        }

        /// <summary>
        /// Creates bodies and constraints in the layer's order, since a different order could
        /// change the solver's rounding and end the bit equality.
        /// </summary>
        public BareScene(int scale)
        {
            m_pelvises = new JBody[10 * scale];
            m_world = new World
            {
                SolveMode = SolveMode.Deterministic,
                Gravity = new JVector(0f, -9.81f, 0f),
                NarrowPhaseFilter = null,
                BroadPhaseFilter = new PairFilter(),
            };
            Static(Layout.GroundCenter(scale), Layout.GroundSize(scale), false);
            for (int k = 0; k < scale; k++)
            {
                for (int i = 0; i < 30; i++)
                {
                    Static(Layout.Copy(k) + Layout.StaticBox(i), Layout.StaticSize(i), false);
                }
                for (int i = 0; i < 5; i++)
                {
                    Static(Layout.Copy(k) + Layout.Trigger(i), new Vector3(2f, 2f, 2f), true);
                }
            }

            Vector3 team = new(0f, 0f, 6f);
            for (int i = 0; i < 2; i++)
            {
                // The capsule's height includes its caps, so 1.8 with radius 0.3 becomes a
                // straight part of 1.2.
                JBody medic = Dynamic(team + new Vector3(i == 0 ? -1f : 1f, 0.9f, 0f), Capsule(0.3f, 1.8f), 70f);
                medic.AllowedMotion = MotionAxes.Linear;
                m_medics[i] = medic;
            }
            JBody stretcher = Dynamic(team + new Vector3(0f, 1.1f, 0f), new BoxShape(2.4f, 0.15f, 0.6f), 10f);
            foreach (JBody medic in m_medics)
            {
                _ = new WeldJoint(m_world, stretcher, medic, (Vector3)stretcher.Position);
                // The medics' capsules overlap the ends of the 2.4 m stretcher, so without this
                // entry contacts would push apart what the weld holds together.
                Join(stretcher, medic);
            }

            for (int r = 0; r < m_pelvises.Length; r++)
            {
                Vector3 root = Layout.Copy(r / 10) + Layout.Ragdoll(r % 10);
                var parts = new JBody[6];
                for (int p = 0; p < 6; p++)
                {
                    RigidBodyShape shape = p switch
                    {
                        2 => new SphereShape(0.15f),
                        3 or 4 => Capsule(0.08f, 0.5f),
                        5 => new BoxShape(0.3f, 0.6f, 0.2f),
                        _ => new BoxShape(0.35f, 0.3f, 0.2f),
                    };
                    parts[p] = Dynamic(root + Layout.PART_OFFSETS[p], shape, 1f);
                    parts[p].Damping = (0f, 0.05f * DT / (1f + 0.05f * DT));
                }
                // Each link takes three constraints, matching one BallJoint of the layer: the
                // socket holds the shared point, the cone limits the swing to 45 degrees and the
                // twist stays within 20 degrees either way.
                for (int p = 1; p < 6; p++)
                {
                    JBody own = parts[p];
                    JBody parent = parts[Layout.PART_PARENT[p]];
                    // The same halfway point as the layer's Anchor, but in world space, as
                    // Initialize takes it.
                    Vector3 anchor = root + Layout.PART_OFFSETS[p] + (Layout.PART_OFFSETS[Layout.PART_PARENT[p]] - Layout.PART_OFFSETS[p]) * 0.5f;
                    BallSocket socket = m_world.CreateConstraint<BallSocket>(own, parent);
                    socket.Initialize(anchor);
                    ConeLimit cone = m_world.CreateConstraint<ConeLimit>(own, parent);
                    cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
                    TwistAngle twist = m_world.CreateConstraint<TwistAngle>(own, parent);
                    twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
                    Join(own, parent);
                }
                m_pelvises[r] = parts[0];
            }
        }

        public int AwakeBodies
        {
            get
            {
                int n = 0;
                foreach (JBody b in m_pelvises)
                {
                    n += b.IsActive ? 1 : 0;
                }
                return n;
            }
        }

        public void Step()
        {
            if (m_step == 0)
            {
                // A body's first step already falls (the simulation on its own would start a step late).
                foreach (JBody body in m_world.RigidBodies)
                {
                    if (body.MotionType == MotionType.Dynamic)
                    {
                        // Gravity over one step, about -0.1635 m/s, seeded once before the first
                        // step; static bodies are passed over.
                        body.Data.DeltaVelocity = m_world.Gravity * DT;
                    }
                }
            }
            foreach (JBody medic in m_medics)
            {
                // The change that brings the velocity on the ground to the target, added as a velocity change.
                Vector3 v = medic.Velocity;
                Vector3 target = Layout.MedicVelocity(m_step);
                // Adds the difference instead of assigning the target, because v + (target - v)
                // can round differently from target and the layer adds it too.
                medic.Velocity = v + new Vector3(target.X - v.X, 0f, target.Z - v.Z);
                // Wakes the body so that the new velocity is simulated even if it had fallen
                // asleep.
                medic.SetActivationState(true);
            }
            if (m_step % 60 == 0)
            {
                JBody pelvis = m_pelvises[(m_step / 60) % m_pelvises.Length];
                pelvis.Velocity += (JVector)Layout.Kick(m_step);
                pelvis.SetActivationState(true);
            }
            // False keeps the step on the calling thread, without Jitter2's worker threads.
            m_world.Step(DT, false);
            m_step++;
        }

        public IReadOnlyList<JBody> Tracked => [.. m_medics, .. m_pelvises];

        public void Dispose() => m_world.Dispose();

        private void Static(Vector3 position, Vector3 size, bool trigger)
        {
            JBody body = m_world.CreateRigidBody();
            body.Tag = new BodyInfo { IsTrigger = trigger };
            body.Position = position;
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
            // Preserve skips recomputing mass and inertia, which a static body does not need.
            body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
        }

        private JBody Dynamic(Vector3 position, RigidBodyShape shape, float mass)
        {
            JBody body = m_world.CreateRigidBody();
            body.Tag = new BodyInfo();
            body.Position = position;
            body.Friction = 0.6f;
            body.AddShape(shape);
            // The shape's inertia scaled to the mass, in that order of operations.
            shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float shapeMass);
            // Inertia grows linearly with mass, so it is scaled by the wanted mass over the
            // shape's own. The stretcher's box has a volume of 0.216, hence that mass at unit
            // density, and a factor of about 46.3 for 10 kg.
            JSymmetricMatrix scaled = inertia * (mass / shapeMass);
            // False says the matrix is the inertia itself, not its inverse.
            body.SetMassInertia(in scaled, mass, false);
            // The second value equals 1 - 1 / (1 + 0.05 * DT), about 0.00083: a rate of 0.05 per
            // second expressed as the share of spin lost in one step. It depends on DT and must
            // follow it.
            body.Damping = (0f, 0.05f * DT / (1f + 0.05f * DT));
            return body;
        }

        /// <summary>A capsule of this radius and whole height (caps included), as a capsule collider sizes its shape.</summary>
        private static CapsuleShape Capsule(float radius, float height) => new(radius, MathF.Max(0f, height - 2f * radius));

        /// <summary>
        /// Records the link on both bodies, which lets PairFilter search one list whichever way
        /// round the pair arrives.
        /// </summary>
        private static void Join(JBody a, JBody b)
        {
            ((BodyInfo)a.Tag!).Joined.Add(b);
            ((BodyInfo)b.Tag!).Joined.Add(a);
        }
    }
}
