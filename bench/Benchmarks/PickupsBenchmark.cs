using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// A frame of a field with six patients riding a stretcher that is carried round in a circle, six more
/// waiting with their idle animations, a chest, the gate and the ambulance, against the same field
/// where the pickups', gate's and ambulance's behaviours and animators are off: the cost of the pickup
/// logic (sensing volumes, gate count, registry) over the physics of the same bodies.
/// </summary>
public sealed class PickupsBenchmark : IQuickBenchmark
{
    private const int WARMUP = 3000;
    private const int FRAMES = 3000;
    private const int CARRIED = 6;
    private const int WAITING = 6;
    private const float RADIUS = 6f;
    private const float TURN_RATE = 0.5f;

    public string Name => "pickups";

    public string Run()
    {
        using var full = new Field(logic: true);
        using var bare = new Field(logic: false);
        (double bestFull, double bestBare, long bytes) = SideBySide.Measure(full.Frame, bare.Frame, WARMUP, FRAMES,
            full.Runtime.MakeCurrent, bare.Runtime.MakeCurrent);
        Console.WriteLine($"pickups frame: {bestFull:F0} ns, same bodies without their logic: {bestBare:F0} ns (best of 5 runs of {FRAMES} frames); {full.Carried} carried");
        return $"pickups: {bestFull / bestBare:F2}x bodies without pickup logic, {bytes} B/frame";
    }

    private sealed class Field : IDisposable
    {
        private readonly RigidBody m_board;

        public Field(bool logic)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 3 });
            GameTemplates.Register();
            Runtime.Scenes.Register("Field", _ => { });
            Scene scene = Runtime.Scenes.LoadNow("Field");
            var ground = new SceneObject("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            scene.Add(ground);
            var levelObject = new SceneObject("Level");
            levelObject.AddComponent<Level>().m_requiredNumberOfRagdolls = CARRIED + WAITING;
            scene.Add(levelObject);

            var board = new SceneObject("Stretcher") { Layer = PhysicsLayers.STRETCHER };
            board.Transform.Position = new Vector3(RADIUS, 1f, 0f);
            m_board = board.AddComponent<RigidBody>();
            m_board.IsKinematic = true;
            board.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.12f, 2.4f);
            Stretcher stretcher = board.AddComponent<Stretcher>();
            var points = new RigidBody[CARRIED];
            for (int i = 0; i < CARRIED; i++)
            {
                var point = new SceneObject("AttachPoint" + i, board.Transform);
                point.Transform.LocalPosition = new Vector3(0f, 0.2f + 0.3f * (i / 3), -0.8f + 0.8f * (i % 3));
                points[i] = point.AddComponent<RigidBody>();
                points[i].IsKinematic = true;
            }
            stretcher.m_attachPoints = points;
            scene.Add(board);
            GameManager.Instance!.m_stretcher = stretcher;

            SceneObject ragdoll = Resources.Load<SceneObject>(PickupTemplates.RAGDOLL)!;
            var carried = new List<Pickupable>();
            for (int i = 0; i < CARRIED; i++)
            {
                carried.Add(SceneObject.Instantiate(ragdoll, new Vector3(RADIUS, 0f, 8f + 2f * i), Quaternion.Identity).GetComponent<Pickupable>()!);
            }
            for (int i = 0; i < WAITING; i++)
            {
                float a = i * MathF.Tau / WAITING;
                SceneObject.Instantiate(ragdoll, new Vector3(20f * MathF.Cos(a), 0f, 20f * MathF.Sin(a)), Quaternion.Identity);
            }
            SceneObject.Instantiate(Resources.Load<SceneObject>(PickupTemplates.TREASURE_CHEST)!, new Vector3(-20f, 0f, -20f), Quaternion.Identity);
            SceneObject.Instantiate(Resources.Load<SceneObject>(DeliveryTemplates.GATE)!, new Vector3(0f, 0f, 25f), Quaternion.Identity);
            SceneObject.Instantiate(Resources.Load<SceneObject>(DeliveryTemplates.AMBULANCE)!, new Vector3(0f, 0f, -25f), Quaternion.Identity);
            Runtime.RunFrames(2);
            foreach (Pickupable p in carried)
            {
                p.JumpOnToStretcher();
                Runtime.RunFrames(30);
            }
            Carried = stretcher.m_attachedPickups.Count;
            if (logic)
            {
                return;
            }
            foreach (SceneObject root in scene.RootObjects)
            {
                foreach (Component c in root.GetComponentsInChildren<Component>())
                {
                    if (c is Pickupable or MoveTo or TriggerDetector or RagdollCollisionDetector or Gate or Ambulance or DeliveryZone or Stretcher)
                    {
                        ((Behaviour)c).Enabled = false;
                    }
                    else if (c is Animator animator)
                    {
                        animator.Enabled = false;
                    }
                }
            }
        }

        public Runtime Runtime { get; }

        public int Carried { get; }

        public void Frame()
        {
            float a = Runtime.Time.FrameCount / 60f * TURN_RATE;
            m_board.MovePosition(new Vector3(RADIUS * MathF.Cos(a), 1f, RADIUS * MathF.Sin(a)));
            Runtime.Step(1f / 60f);
        }

        public void Dispose() => Runtime.Dispose();
    }
}
