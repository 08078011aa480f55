using System.Numerics;
using Game.Tests.Flow;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

/// <summary>
/// The game's main scene without levels, plus a ground slab and a level registered by hand, so a test
/// places pickups, a stretcher, the gate and the ambulance where it wants them. 60 frames a second.
/// </summary>
internal sealed class PickupWorld : FlowGame
{
    private readonly string m_emptyLevels;

    public PickupWorld(int requiredRagdolls = 3)
        : this(Directory.CreateTempSubdirectory("pickup-levels-").FullName, requiredRagdolls)
    {
    }

    private PickupWorld(string emptyLevels, int requiredRagdolls)
        : base(emptyLevels)
    {
        m_emptyLevels = emptyLevels;
        Runtime.Random.InitState(7);
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.GROUND };
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 120f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Add(ground);
        var levelObject = new SceneObject("Level");
        Level = levelObject.AddComponent<Level>();
        Level.m_requiredNumberOfRagdolls = requiredRagdolls;
        Add(levelObject);
        Captured.Clear();
    }

    public Level Level { get; }

    public float Time => (float)Runtime.Time.Time;

    public void Step(int frames = 1, float frame = FRAME) => Runtime.RunFrames(frames, frame);

    public void Seconds(float seconds, float frame = FRAME) => Step((int)MathF.Round(seconds / frame), frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 5f, float frame = FRAME) =>
        Runtime.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / frame), frame);

    public Pickupable Place(string template, Vector3 position, float yaw = 0f)
    {
        SceneObject copy = SceneObject.Instantiate(Resources.Load<SceneObject>(template)!, position, MathUtil.Euler(0f, yaw, 0f));
        return copy.GetComponent<Pickupable>()!;
    }

    /// <summary>The pickup riding on attach point <paramref name="k"/>.</summary>
    public static Pickupable Carried(Stretcher stretcher, int k) => (Pickupable)stretcher.m_attachedPickups[k];

    public Pickupable Ragdoll(Vector3 position) => Place(PickupTemplates.RAGDOLL, position);

    public Pickupable Chest(Vector3 position) => Place(PickupTemplates.TREASURE_CHEST, position);

    /// <summary>
    /// A stretcher without medics: a kinematic board on the "Stretcher" layer with <paramref name="points"/>
    /// attach points along it, made the game manager's stretcher. Tests carry it by hand.
    /// </summary>
    public Stretcher Stretcher(Vector3 position, int points = 4)
    {
        var board = new SceneObject("Stretcher") { Layer = PhysicsLayers.STRETCHER };
        board.Transform.Position = position;
        board.AddComponent<RigidBody>().IsKinematic = true;
        board.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.12f, 2f);
        Stretcher stretcher = board.AddComponent<Stretcher>();
        var bodies = new RigidBody[points];
        for (int i = 0; i < points; i++)
        {
            var point = new SceneObject("AttachPoint" + i, board.Transform);
            point.Transform.LocalPosition = new Vector3(0f, 0.25f + 0.35f * (i / 2), i % 2 == 0 ? 0.35f : -0.35f);
            bodies[i] = point.AddComponent<RigidBody>();
            bodies[i].IsKinematic = true;
        }
        stretcher.m_attachPoints = bodies;
        Add(board);
        Manager.m_stretcher = stretcher;
        return stretcher;
    }

    public Gate Gate(Vector3 position) =>
        SceneObject.Instantiate(Resources.Load<SceneObject>(DeliveryTemplates.GATE)!, position, Quaternion.Identity).GetComponent<Gate>()!;

    public Ambulance Ambulance(Vector3 position) =>
        SceneObject.Instantiate(Resources.Load<SceneObject>(DeliveryTemplates.AMBULANCE)!, position, Quaternion.Identity).GetComponent<Ambulance>()!;

    public SceneObject ResetVolume(Vector3 position, Vector3 size)
    {
        SceneObject volume = SceneObject.Instantiate(Resources.Load<SceneObject>(DeliveryTemplates.RESET_VOLUME)!, position, Quaternion.Identity);
        volume.Transform.LocalScale = size;
        return volume;
    }

    /// <summary>Carries the stretcher to <paramref name="target"/> at a walking pace, as the medics would.</summary>
    public void MoveStretcher(Stretcher stretcher, Vector3 target, float metresPerSecond = 4f, Func<bool>? until = null)
    {
        RigidBody body = stretcher.GetComponent<RigidBody>()!;
        Vector3 at = stretcher.Transform.Position;
        while (Vector3.Distance(at, target) > 1e-4f && until?.Invoke() != true)
        {
            at = MathUtil.MoveTowards(at, target, metresPerSecond * FRAME);
            body.MovePosition(at);
            Step();
        }
    }

    /// <summary>Carries the stretcher over the pickup and waits until it has landed there.</summary>
    public void Collect(Stretcher stretcher, Pickupable pickup)
    {
        int before = stretcher.m_attachedPickups.Count;
        Vector3 lying = pickup.m_attachObject!.Transform.Position;
        MoveStretcher(stretcher, new Vector3(lying.X, 1f, lying.Z), until: () => stretcher.m_attachedPickups.Count > before);
        Assert.True(RunUntil(() => stretcher.m_attachedPickups.Count > before, 3f), $"{pickup.Name} did not land on the stretcher");
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(m_emptyLevels, true);
        }
        catch (IOException)
        {
        }
    }
}
