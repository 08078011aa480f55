using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Templates of the level's delivery props: the ambulance with its bin, delivery zone and entry
/// effect; the gate with its number sign and barrier; and the volumes that put fallen pickups back.
/// The ambulance faces -Z (its open back towards the arriving medics) and drives off along +Z.
/// </summary>
public static class DeliveryTemplates
{
    public const string AMBULANCE = "Prefabs/Level/Ambulance";
    public const string GATE = "Prefabs/Level/Gate";
    public const string RESET_VOLUME = "Prefabs/Level/ResetVolume";

    /// <summary>Width of the gate's opening, metres; the barrier spans it.</summary>
    public const float GATE_WIDTH = 12f;

    private static readonly Material s_white = new(new Color(0.97f, 0.97f, 0.97f)) { Name = "AmbulanceWhite" };
    private static readonly Material s_red = new(new Color(0.92f, 0.16f, 0.18f)) { Name = "AmbulanceRed" };
    private static readonly Material s_glass = new(new Color(0.45f, 0.7f, 0.9f)) { Name = "Glass" };
    private static readonly Material s_tyre = new(new Color(0.15f, 0.15f, 0.17f)) { Name = "Tyre" };
    private static readonly Material s_interior = new(new Color(0.75f, 0.85f, 0.8f)) { Name = "Interior" };
    private static readonly Material s_light = new(new Color(0.3f, 0.55f, 1f), lit: false) { Name = "Beacon", Emission = new Color(0.2f, 0.35f, 0.9f) };
    private static readonly Material s_post = new(new Color(1f, 0.72f, 0.12f)) { Name = "GatePost" };
    private static readonly Material s_bar = new(new Color(0.98f, 0.3f, 0.22f)) { Name = "GateBar" };
    private static readonly Material s_sign = new(new Color(0.12f, 0.2f, 0.38f)) { Name = "GateSign" };
    private static readonly Material s_symbol = new(Color.White, lit: false) { Name = "GateSignPatient" };
    private static readonly Material s_cross = new(new Color(0.88f, 0.16f, 0.16f), lit: false) { Name = "GateSignCross" };

    public static void Register()
    {
        Resources.Register(AMBULANCE, static () => Ambulance());
        Resources.Register(GATE, static () => Gate());
        Resources.Register(RESET_VOLUME, static () => ResetVolume());
    }

    public static SceneObject Ambulance()
    {
        var root = new SceneObject("Ambulance");
        // Everything that moves with the hit and the drive away hangs under the vehicle. Its solids
        // share one kinematic body, which the physics moves along with the animation.
        var vehicle = new SceneObject("Vehicle", root.Transform);
        vehicle.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });

        // Walls and roof of the box body, open at the back (-Z) for the bin.
        Solid(vehicle, "Floor", new Vector3(0f, 0.55f, 0.4f), new Vector3(2.3f, 0.3f, 4.4f), s_white);
        Solid(vehicle, "LeftWall", new Vector3(-1.1f, 1.6f, 0.4f), new Vector3(0.1f, 1.8f, 4.4f), s_white);
        Solid(vehicle, "RightWall", new Vector3(1.1f, 1.6f, 0.4f), new Vector3(0.1f, 1.8f, 4.4f), s_white);
        Solid(vehicle, "Roof", new Vector3(0f, 2.55f, 0.4f), new Vector3(2.3f, 0.1f, 4.4f), s_white);
        Solid(vehicle, "Cab", new Vector3(0f, 1.3f, 3.3f), new Vector3(2.3f, 1.8f, 1.4f), s_white);
        Box(vehicle, "Windscreen", new Vector3(0f, 1.7f, 4.01f), new Vector3(2f, 0.7f, 0.04f), s_glass);
        Box(vehicle, "Interior", new Vector3(0f, 1.6f, 2.55f), new Vector3(2.1f, 1.8f, 0.05f), s_interior);
        foreach (float side in new[] { -1f, 1f })
        {
            Box(vehicle, "Stripe", new Vector3(side * 1.16f, 1.2f, 1.1f), new Vector3(0.03f, 0.25f, 5.8f), s_red);
            Box(vehicle, "CrossBar", new Vector3(side * 1.17f, 1.9f, 0.4f), new Vector3(0.03f, 0.22f, 0.7f), s_red);
            Box(vehicle, "CrossPost", new Vector3(side * 1.17f, 1.9f, 0.4f), new Vector3(0.03f, 0.7f, 0.22f), s_red);
            foreach (float z in new[] { -1.1f, 3.2f })
            {
                Box(vehicle, "Wheel", new Vector3(side * 1.05f, 0.4f, z), new Vector3(0.8f, 0.15f, 0.8f), s_tyre, Mesh.Cylinder, new Vector3(0f, 0f, 90f));
            }
        }
        Box(vehicle, "Beacon", new Vector3(0f, 2.75f, 2.8f), new Vector3(0.5f, 0.3f, 0.3f), s_light);

        var bin = new SceneObject("Bin", vehicle.Transform);
        bin.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.8f);

        var vfx = new SceneObject("EntryVFX", vehicle.Transform);
        vfx.Transform.LocalPosition = new Vector3(0f, 1.2f, -1.2f);
        ParticleBurst burst = vfx.AddComponent<ParticleBurst>();
        burst.Count = 24;
        burst.Color = new Color(1f, 0.92f, 0.35f);
        burst.EndColor = new Color(1f, 0.5f, 0.8f, 0f);
        burst.Speed = 4f;
        burst.Lifetime = 0.7f;
        burst.Size = 0.18f;
        vfx.AddComponent<BurstOnEnable>();
        vfx.SetActive(false);

        // In front of the open back; the stretcher entering it starts the throw.
        var zone = new SceneObject("DeliveryZone", root.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 1f, -3.2f);
        BoxCollider zoneTrigger = zone.AddComponent<BoxCollider>();
        zoneTrigger.IsTrigger = true;
        zoneTrigger.Size = new Vector3(4.5f, 2f, 3f);
        DeliveryZone delivery = zone.AddComponent<DeliveryZone>();
        delivery.m_bin = bin;

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = AmbulanceController();
        Ambulance ambulance = root.AddComponent<Ambulance>();
        ambulance.m_animator = animator;
        ambulance.m_entryVFX = vfx;
        return root;
    }

    private static AnimatorController AmbulanceController()
    {
        // A jolt: the body dips on its springs and bounces back.
        var hit = new AnimationClip(global::Ambulance.HIT_STATE);
        hit.AddCurve("Vehicle", AnimatedProperty.LOCAL_POSITION_Y, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(0.08f, -0.12f), new Keyframe(0.2f, 0.05f), new Keyframe(0.35f, 0f)));
        hit.AddCurve("Vehicle", AnimatedProperty.LOCAL_EULER_X, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(0.08f, -3f), new Keyframe(0.2f, 1f), new Keyframe(0.35f, 0f)));

        // Pulls away slowly, then speeds off down the road and out of sight.
        var drive = new AnimationClip(global::Ambulance.DRIVEAWAY_STATE);
        drive.AddCurve("Vehicle", AnimatedProperty.LOCAL_POSITION_Z, new EasingCurve(
            new Keyframe(0f, 0f, 0f, 0f), new Keyframe(3f, 70f, 45f, 45f)));
        drive.AddCurve("Vehicle", AnimatedProperty.LOCAL_EULER_X, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(0.3f, -2.5f), new Keyframe(0.8f, 0f)));

        var controller = new AnimatorController("Ambulance");
        controller.AddState("Parked");
        controller.AddState(global::Ambulance.HIT_STATE, hit);
        controller.AddState(global::Ambulance.DRIVEAWAY_STATE, drive);
        return controller;
    }

    /// <summary>Two posts with a sign showing the ragdolls still needed, swinging bars and the barrier that holds the medics back.</summary>
    public static SceneObject Gate()
    {
        var root = new SceneObject("Gate");
        float half = GATE_WIDTH * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            Solid(root, "Post", new Vector3(side * (half + 0.25f), 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f), s_post);
            // Each half of the bar turns about its post.
            var hinge = new SceneObject(side < 0f ? "LeftBar" : "RightBar", root.Transform);
            hinge.Transform.LocalPosition = new Vector3(side * half, 1f, 0f);
            Box(hinge, "Bar", new Vector3(-side * half * 0.5f, 0f, 0f), new Vector3(half, 0.3f, 0.2f), s_bar);
        }

        var barrier = new SceneObject("HighCollider", root.Transform);
        barrier.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        barrier.AddComponent<BoxCollider>().Size = new Vector3(GATE_WIDTH, 4f, 0.4f);

        // The patients still needed: a patient beside the number, so the sign reads as what the start screen asks.
        var sign = new SceneObject("Sign", root.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        Box(sign, "Board", Vector3.Zero, new Vector3(2.3f, 1.3f, 0.12f), s_sign);
        PatientSymbol(sign, new Vector3(-0.5f, 0f, -0.08f));
        var number = new SceneObject("Number", sign.Transform);
        number.Transform.LocalPosition = new Vector3(0.45f, 0f, -0.08f);
        SpriteRenderer sprite = number.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(1.1f, 1.1f);

        var sprites = new Sprite[10];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Sprite.FromText(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White);
        }
        sprite.Sprite = sprites[0];

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = GateController();
        Gate gate = root.AddComponent<Gate>();
        gate.m_animator = animator;
        gate.m_numberSprite = sprite;
        gate.m_numberSpriteDefs = sprites;
        gate.m_highCollider = barrier;
        return root;
    }

    // A white patient in relief: head, body and a red cross, drawn without shadows so the sign throws only its board's.
    private static void PatientSymbol(SceneObject sign, Vector3 at)
    {
        var symbol = new SceneObject("PatientSymbol", sign.Transform);
        symbol.Transform.LocalPosition = at;
        Flat(symbol, "Head", Mesh.Sphere, new Vector3(0f, 0.26f, 0f), new Vector3(0.34f, 0.34f, 0.06f), s_symbol);
        // Wide, round shoulders, cut off by the board's lower edge.
        Flat(symbol, "Body", Mesh.Sphere, new Vector3(0f, -0.24f, 0f), new Vector3(0.78f, 0.5f, 0.06f), s_symbol);
        Flat(symbol, "CrossBar", Mesh.Box, new Vector3(0f, -0.22f, -0.035f), new Vector3(0.22f, 0.07f, 0.02f), s_cross);
        Flat(symbol, "CrossPost", Mesh.Box, new Vector3(0f, -0.22f, -0.035f), new Vector3(0.07f, 0.22f, 0.02f), s_cross);
    }

    private static void Flat(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false });
    }

    /// <summary>Seconds in which the sign shrinks away as the gate opens (and grows back as it closes).</summary>
    public const float SIGN_SECONDS = 0.3f;

    private static AnimatorController GateController()
    {
        // The sign goes with the opening bars: hanging over an open road it would only block the view.
        var open = new AnimationClip(global::Gate.OPEN_STATE);
        open.AddCurve("LeftBar", AnimatedProperty.LOCAL_EULER_Y, EasingCurve.EaseInOut(0f, 0f, 0.5f, 95f));
        open.AddCurve("RightBar", AnimatedProperty.LOCAL_EULER_Y, EasingCurve.EaseInOut(0f, 0f, 0.5f, -95f));
        SignScale(open, EasingCurve.EaseInOut(0f, 1f, SIGN_SECONDS, 0.01f));
        open.AddCurve("Sign", AnimatedProperty.ACTIVE, new EasingCurve(new Keyframe(0f, 1f), new Keyframe(SIGN_SECONDS, 1f), new Keyframe(SIGN_SECONDS + 0.01f, 0f)));
        var close = new AnimationClip(global::Gate.CLOSE_STATE);
        close.AddCurve("LeftBar", AnimatedProperty.LOCAL_EULER_Y, EasingCurve.EaseInOut(0f, 95f, 0.5f, 0f));
        close.AddCurve("RightBar", AnimatedProperty.LOCAL_EULER_Y, EasingCurve.EaseInOut(0f, -95f, 0.5f, 0f));
        SignScale(close, EasingCurve.EaseInOut(0f, 0.01f, SIGN_SECONDS, 1f));
        close.AddCurve("Sign", AnimatedProperty.ACTIVE, new EasingCurve(new Keyframe(0f, 1f)));
        var controller = new AnimatorController("Gate");
        // Levels start with the gate closed, bars across.
        controller.AddState("Shut");
        controller.AddState(global::Gate.OPEN_STATE, open);
        controller.AddState(global::Gate.CLOSE_STATE, close);
        return controller;
    }

    private static void SignScale(AnimationClip clip, EasingCurve scale)
    {
        clip.AddCurve("Sign", AnimatedProperty.LOCAL_SCALE_X, scale);
        clip.AddCurve("Sign", AnimatedProperty.LOCAL_SCALE_Y, scale);
        clip.AddCurve("Sign", AnimatedProperty.LOCAL_SCALE_Z, scale);
    }

    /// <summary>A unit box on the "ResetLayer" layer; levels scale it over the places a fallen pickup could not be reached.</summary>
    public static SceneObject ResetVolume()
    {
        var volume = new SceneObject("ResetVolume") { Layer = PhysicsLayers.RESET_LAYER };
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        return volume;
    }

    private static void Solid(SceneObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        SceneObject part = Box(parent, name, position, Vector3.One, material);
        part.Transform.LocalScale = Vector3.One;
        part.AddComponent<BoxCollider>().Size = size;
        part.GetComponentInChildren<MeshRenderer>()!.SceneObject.Transform.LocalScale = size;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 scale, Material material, Mesh? mesh = null, Vector3? euler = null)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        var visual = new SceneObject(name + "Visual", part.Transform);
        visual.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            visual.Transform.LocalRotation = MathUtil.Euler(e);
        }
        MeshRenderer renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh ?? Mesh.Box;
        renderer.Material = material;
        return part;
    }
}
