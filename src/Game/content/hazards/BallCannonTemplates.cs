using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The ball cannon, its ball and the ball's vanishing effect, as detached templates for the
/// resource registry. The cannon's origin is the mouth of its barrel, where balls appear, so a
/// level places it <see cref="MUZZLE_HEIGHT"/> above the ground.
/// </summary>
public static class BallCannonTemplates
{
    public const string BALL_CANNON = "Prefabs/Hazards/BallCannon";
    public const string BALL = "Prefabs/Hazards/Ball";
    public const string BALL_POOF = "Prefabs/Hazards/BallPoof";

    /// <summary>Height of the barrel's mouth above the bottom of the cannon, metres.</summary>
    public const float MUZZLE_HEIGHT = 0.9f;

    public const float BALL_RADIUS = 0.35f;

    /// <summary>Seconds of the recoil animation.</summary>
    public const float RECOIL_SECONDS = 0.3f;

    /// <summary>How far the barrel kicks back on a shot, metres.</summary>
    public const float RECOIL_DISTANCE = 0.35f;

    private static readonly Material s_ballMaterial = new(new Color(1f, 0.42f, 0.1f)) { Name = "Ball", Emission = new Color(0.12f, 0.04f, 0f) };

    public static void Register()
    {
        Resources.Register(BALL_CANNON, static () => Cannon());
        Resources.Register(BALL, static () => BallTemplate());
        Resources.Register(BALL_POOF, static () => Poof());
    }

    /// <summary>A cannon on a wheeled base that fires the registered ball along its forward axis.</summary>
    public static SceneObject Cannon()
    {
        var root = new SceneObject("BallCannon");
        root.Transform.LocalPosition = new Vector3(0f, MUZZLE_HEIGHT, 0f);
        BallCannon cannon = root.AddComponent<BallCannon>();
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = CannonController();
        cannon.m_animator = animator;
        cannon.m_ballTemplate = Resources.Load<SceneObject>(BALL);

        // The body stands on the ground below the mouth; only it is solid.
        float ground = -MUZZLE_HEIGHT;
        SceneObject body = Part("Base", root, Mesh.Box, HazardPalette.RED, new Vector3(0f, ground + 0.25f, -0.6f), new Vector3(1.1f, 0.5f, 1.5f));
        body.AddComponent<BoxCollider>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(side < 0f ? "CheekLeft" : "CheekRight", root, Mesh.Box, HazardPalette.YELLOW,
                new Vector3(side * 0.36f, ground + 0.62f, -0.62f), new Vector3(0.14f, 0.5f, 0.75f));
            SceneObject wheel = Part(side < 0f ? "WheelLeft" : "WheelRight", root, Mesh.Cylinder, HazardPalette.BLUE,
                new Vector3(side * 0.62f, ground + 0.4f, -0.6f), new Vector3(0.8f, 0.09f, 0.8f));
            wheel.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
            SceneObject hub = Part("Hub", wheel, Mesh.Cylinder, HazardPalette.YELLOW, Vector3.Zero, new Vector3(0.35f, 1.4f, 0.35f));
            hub.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // The barrel's pivot sits at the mouth; the shot animation kicks it back along -z.
        var barrel = new SceneObject("Barrel", root.Transform);
        Quaternion alongZ = MathUtil.Euler(90f, 0f, 0f);
        Part("Tube", barrel, Mesh.Cylinder, HazardPalette.BLUE, new Vector3(0f, 0f, -0.55f), new Vector3(0.56f, 0.65f, 0.56f)).Transform.LocalRotation = alongZ;
        Part("Band", barrel, Mesh.Cylinder, HazardPalette.WHITE, new Vector3(0f, 0f, -0.4f), new Vector3(0.6f, 0.06f, 0.6f)).Transform.LocalRotation = alongZ;
        Part("Muzzle", barrel, Mesh.Cylinder, HazardPalette.YELLOW, new Vector3(0f, 0f, 0f), new Vector3(0.74f, 0.09f, 0.74f)).Transform.LocalRotation = alongZ;
        Part("Breech", barrel, Mesh.Sphere, HazardPalette.BLUE, new Vector3(0f, 0f, -1.2f), new Vector3(0.64f));
        return root;
    }

    /// <summary>A bright striped ball on the "Hazard" layer, so a hit on the medics or the stretcher knocks the load off.</summary>
    public static SceneObject BallTemplate()
    {
        var root = new SceneObject("Ball") { Layer = PhysicsLayers.NameToLayer("Hazard") };
        Ball ball = root.AddComponent<Ball>();
        var body = new RigidBody { Mass = 0.45f, LinearDamping = 0.1f, AngularDamping = 0.2f };
        root.AddComponent(body);
        ball.m_rigidBody = body;
        root.AddComponent(new SphereCollider { Radius = BALL_RADIUS, Bounciness = 0.5f, Friction = 0.4f });
        ball.m_footballDisappearParticles = Resources.Load<SceneObject>(BALL_POOF);
        var mesh = new SceneObject("Mesh", root.Transform);
        mesh.Transform.LocalScale = new Vector3(2f * BALL_RADIUS);
        mesh.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = s_ballMaterial });
        // The stripe shows the ball spinning as it rolls.
        SceneObject stripe = Part("Stripe", root, Mesh.Cylinder, HazardPalette.WHITE, Vector3.Zero, new Vector3(2f * BALL_RADIUS + 0.02f, 0.07f, 2f * BALL_RADIUS + 0.02f));
        stripe.GetComponent<MeshRenderer>()!.CastShadows = false;
        return root;
    }

    /// <summary>A puff of orange and white bits that bursts where it is copied.</summary>
    public static SceneObject Poof()
    {
        var root = new SceneObject("BallPoof");
        root.AddComponent(Burst(new Color(1f, 0.45f, 0.1f), count: 22, speed: 4.5f, seed: 3));
        root.AddComponent(Burst(new Color(1f, 0.97f, 0.85f), count: 14, speed: 3f, seed: 7));
        return root;
    }

    private static ParticleBurst Burst(Color color, int count, float speed, int seed) => new()
    {
        PlayOnEnable = true,
        Count = count,
        Color = color,
        EndColor = color.WithAlpha(0f),
        Speed = speed,
        Lifetime = 0.6f,
        Gravity = 4f,
        Size = 0.2f,
        Upwards = false,
        Seed = seed,
    };

    private static AnimatorController CannonController()
    {
        var recoil = new AnimationClip(BallCannon.SHOOT_STATE) { Length = RECOIL_SECONDS };
        recoil.AddCurve("Barrel", AnimatedProperty.LOCAL_POSITION_Z,
            new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.05f, -RECOIL_DISTANCE), new Keyframe(RECOIL_SECONDS, 0f)));
        var squash = new EasingCurve(new Keyframe(0f, 1f), new Keyframe(0.05f, 1.15f), new Keyframe(RECOIL_SECONDS, 1f));
        recoil.AddCurve("Barrel", AnimatedProperty.LOCAL_SCALE_X, squash);
        recoil.AddCurve("Barrel", AnimatedProperty.LOCAL_SCALE_Y, squash);
        var controller = new AnimatorController("BallCannon");
        // A still first state, so that enabling the animator does not fire a recoil.
        controller.AddState("Idle");
        controller.AddState(BallCannon.SHOOT_STATE, recoil);
        return controller;
    }

    private static SceneObject Part(string name, SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return part;
    }
}
