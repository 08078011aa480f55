using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The medics-and-stretcher template: two capsule medics carrying a stretcher between them on ball
/// joints. Medic 0 walks in front and is steered; medic 1 at the back follows the front medic's path
/// at the stretcher's length and is braked when it drifts rearwards. At an unrotated spawn point they walk along +Z.
/// </summary>
internal static class MedicsTemplate
{
    public const string PATH = "Prefabs/Medics/MedicsAndStretcher";

    /// <summary>Height of the medics' body centres and of the stretcher above the ground.</summary>
    public const float CARRY_HEIGHT = 0.8f;

    /// <summary>Distance of each medic's centre from the stretcher's centre, along the stretcher.</summary>
    public const float MEDIC_DISTANCE = 1.55f;

    public const int ATTACH_POINT_COUNT = 6;

    public const float MEDIC_RADIUS = 0.35f;
    public const float MEDIC_HEIGHT = 1.6f;

    // The stretcher's +X points forwards; the medics face their body's -X, so they turn half round from it.
    private const float STRETCHER_YAW = -90f;
    private const float MEDIC_ANGULAR_OFFSET = 180f;
    // The pawn and its model face +Z, the body's -X.
    private const float PAWN_YAW = -90f;

    private const float MEDIC_MASS = 1f;
    private const float STRETCHER_MASS = 0.5f;
    private const float ATTACH_POINT_MASS = 0.2f;

    private static readonly Material s_scrubs = new(new Color(0.16f, 0.62f, 0.6f)) { Name = "MedicScrubs" };
    private static readonly Material s_scrubsBack = new(new Color(0.2f, 0.5f, 0.78f)) { Name = "MedicScrubsBack" };
    private static readonly Material s_trousers = new(new Color(0.14f, 0.2f, 0.34f)) { Name = "MedicTrousers" };
    private static readonly Material s_skin = new(new Color(1f, 0.8f, 0.64f)) { Name = "MedicSkin" };
    private static readonly Material s_white = new(new Color(0.97f, 0.97f, 0.95f)) { Name = "MedicWhite" };
    private static readonly Material s_red = new(new Color(0.9f, 0.15f, 0.15f)) { Name = "MedicRed" };
    private static readonly Material s_eyes = new(new Color(0.1f, 0.1f, 0.12f)) { Name = "MedicEyes" };
    private static readonly Material s_pole = new(new Color(0.55f, 0.58f, 0.62f)) { Name = "StretcherPole" };
    private static readonly Material s_canvas = new(new Color(0.93f, 0.36f, 0.25f)) { Name = "StretcherCanvas" };
    private static readonly Material s_arrow = new(new Color(1f, 0.86f, 0.15f), lit: false) { Name = "GroundArrow" };

    // Filled from the middle outwards, so the load stays balanced between the medics.
    private static readonly float[] s_attachOffsets = [0.2f, -0.2f, 0.6f, -0.6f, 1f, -1f];

    public static void Register()
    {
        Resources.Register(PATH, Build);
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("MedicsAndStretcher");
        MedicsAndStretcher medics = root.AddComponent<MedicsAndStretcher>();

        (SceneObject stretcherObject, Stretcher stretcher, RigidBody stretcherBody) = BuildStretcher(root.Transform);
        var focus = new SceneObject("CameraFocusPoint", stretcherObject.Transform);

        MedicPawn front = BuildMedic("MedicFront", root.Transform, MEDIC_DISTANCE, stretcherObject.Transform, stretcherBody, atTheBack: false);
        MedicPawn back = BuildMedic("MedicBack", root.Transform, -MEDIC_DISTANCE, stretcherObject.Transform, stretcherBody, atTheBack: true);
        // The rear medic walks where the front one walked, so the stretcher trails the steering like a carried one.
        FollowTheLeader follow = back.m_rigidbody!.SceneObject.AddComponent<FollowTheLeader>();
        follow.m_leader = front.m_rigidbody;
        follow.m_spacing = 2f * MEDIC_DISTANCE;

        stretcher.m_medics = [front, back];
        medics.m_stretcher = stretcher;
        medics.m_medics = [front, back];
        medics.m_cameraFocusPoint = focus.Transform;
        return root;
    }

    private static (SceneObject, Stretcher, RigidBody) BuildStretcher(Transform parent)
    {
        var obj = new SceneObject("Stretcher", parent) { Layer = PhysicsLayers.NameToLayer("Stretcher") };
        obj.Transform.LocalPosition = new Vector3(0f, CARRY_HEIGHT, 0f);
        obj.Transform.LocalRotation = MathUtil.Euler(0f, STRETCHER_YAW, 0f);
        RigidBody body = obj.AddComponent<RigidBody>();
        body.Mass = STRETCHER_MASS;
        // Only yaw: the stretcher stays level however hard the medics turn.
        body.Constraints = RigidBodyConstraints.FREEZE_ROTATION_X | RigidBodyConstraints.FREEZE_ROTATION_Z;
        body.AngularDamping = 1f;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 0.14f, 0.72f);
        box.Friction = 0.2f;
        Stretcher stretcher = obj.AddComponent<Stretcher>();
        obj.AddComponent<StretcherCollider>();

        Visual("Canvas", obj.Transform, Mesh.Box, s_canvas, new Vector3(0f, 0.02f, 0f), new Vector3(2.3f, 0.05f, 0.62f));
        Visual("Pillow", obj.Transform, Mesh.Box, s_white, new Vector3(1f, 0.07f, 0f), new Vector3(0.3f, 0.07f, 0.5f));
        foreach (float side in (float[])[-0.35f, 0.35f])
        {
            // Cylinders stand along Y; laid along the stretcher's X and stretched to reach the medics' hands.
            SceneObject pole = Visual("Pole", obj.Transform, Mesh.Cylinder, s_pole, new Vector3(0f, 0.02f, side), new Vector3(0.07f, 1.5f, 0.07f));
            pole.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
            foreach (float end in (float[])[-1.05f, 1.05f])
            {
                Visual("Leg", obj.Transform, Mesh.Box, s_pole, new Vector3(end, -0.09f, side), new Vector3(0.05f, 0.16f, 0.05f));
            }
        }

        var points = new RigidBody[ATTACH_POINT_COUNT];
        for (int i = 0; i < ATTACH_POINT_COUNT; i++)
        {
            var point = new SceneObject("AttachPoint" + i, obj.Transform) { Layer = obj.Layer };
            point.Transform.LocalPosition = new Vector3(s_attachOffsets[i], 0.15f, 0f);
            RigidBody pointBody = point.AddComponent<RigidBody>();
            pointBody.Mass = ATTACH_POINT_MASS;
            pointBody.UseGravity = false;
            point.AddComponent<FixedJoint>().ConnectedBody = body;
            points[i] = pointBody;
        }
        stretcher.m_attachPoints = points;
        return (obj, stretcher, body);
    }

    private static MedicPawn BuildMedic(string name, Transform parent, float alongStretcher, Transform stretcher, RigidBody stretcherBody, bool atTheBack)
    {
        int medicLayer = PhysicsLayers.NameToLayer("Medic");
        var obj = new SceneObject(name, parent) { Layer = medicLayer };
        // The stretcher's +X is the template's +Z.
        obj.Transform.LocalPosition = new Vector3(0f, CARRY_HEIGHT, alongStretcher);
        obj.Transform.LocalRotation = MathUtil.Euler(0f, STRETCHER_YAW + MEDIC_ANGULAR_OFFSET, 0f);
        RigidBody body = obj.AddComponent<RigidBody>();
        body.Mass = MEDIC_MASS;
        // Upright always; the yaw follows the stretcher by script.
        body.Constraints = RigidBodyConstraints.FREEZE_ROTATION;
        BallJoint joint = obj.AddComponent<BallJoint>();
        joint.ConnectedBody = stretcherBody;

        var pawnObject = new SceneObject("Pawn", obj.Transform) { Layer = medicLayer };
        pawnObject.Transform.LocalRotation = MathUtil.Euler(0f, PAWN_YAW, 0f);
        CapsuleCollider capsule = pawnObject.AddComponent<CapsuleCollider>();
        capsule.Radius = MEDIC_RADIUS;
        capsule.Height = MEDIC_HEIGHT;
        capsule.Friction = 0.6f;
        Animator animator = pawnObject.AddComponent<Animator>();
        animator.Controller = MedicAnimations.Controller();
        pawnObject.AddComponent<MedicAnimationEvents>();
        MedicPawn pawn = pawnObject.AddComponent<MedicPawn>();
        pawn.m_rigidbody = body;
        pawn.m_animator = animator;
        pawn.m_passive = atTheBack;

        Transform neck = BuildModel(pawnObject.Transform, atTheBack);
        pawn.m_groundArrow = BuildGroundArrow(obj.Transform);

        FaceTheWayYouAreGoing face = obj.AddComponent<FaceTheWayYouAreGoing>();
        face.m_stretcher = stretcher;
        face.m_neckNode = neck;
        face.m_constantAngularOffset = MEDIC_ANGULAR_OFFSET;
        if (atTheBack)
        {
            obj.AddComponent<MedicAtTheBack>().m_stretcher = stretcher;
        }
        // Both steer their own pawn from the same drag; the passive one only turns its arrow.
        obj.AddComponent<MedicController>().m_pawn = pawn;
        return pawn;
    }

    /// <summary>The drawn medic, facing +Z; returns the neck node that turns the head.</summary>
    private static Transform BuildModel(Transform pawn, bool atTheBack)
    {
        var model = new SceneObject(MedicAnimations.MODEL, pawn);
        Visual("Torso", model.Transform, Mesh.Capsule, atTheBack ? s_scrubsBack : s_scrubs, new Vector3(0f, 0.08f, 0f), new Vector3(0.6f, 0.38f, 0.5f), shadow: true);
        // A white cross on the chest and on the back makes the medics readable from behind.
        foreach (float face in (float[])[0.25f, -0.25f])
        {
            Visual("CrossV", model.Transform, Mesh.Box, s_white, new Vector3(0f, 0.2f, face), new Vector3(0.07f, 0.22f, 0.03f));
            Visual("CrossH", model.Transform, Mesh.Box, s_white, new Vector3(0f, 0.2f, face), new Vector3(0.22f, 0.07f, 0.03f));
        }
        foreach ((string leg, float x) in (ReadOnlySpan<(string, float)>)[(MedicAnimations.LEG_LEFT, -0.14f), (MedicAnimations.LEG_RIGHT, 0.14f)])
        {
            var hip = new SceneObject(leg, model.Transform);
            hip.Transform.LocalPosition = new Vector3(x, -0.3f, 0f);
            Visual("Leg", hip.Transform, Mesh.Capsule, s_trousers, new Vector3(0f, -0.22f, 0f), new Vector3(0.2f, 0.25f, 0.2f), shadow: true);
        }
        // The arms reach for the poles at the medic's sides: backwards for the front medic, forwards for the rear one.
        float reach = atTheBack ? -18f : 18f;
        foreach (float x in (float[])[-0.33f, 0.33f])
        {
            var shoulder = new SceneObject("Arm", model.Transform);
            shoulder.Transform.LocalPosition = new Vector3(x, 0.3f, 0f);
            shoulder.Transform.LocalRotation = MathUtil.Euler(reach, 0f, 0f);
            Visual("UpperArm", shoulder.Transform, Mesh.Capsule, atTheBack ? s_scrubsBack : s_scrubs, new Vector3(0f, -0.16f, 0f), new Vector3(0.14f, 0.18f, 0.14f));
            Visual("Hand", shoulder.Transform, Mesh.Sphere, s_skin, new Vector3(0f, -0.34f, 0f), new Vector3(0.12f, 0.12f, 0.12f));
        }

        // The neck turns about its own X axis; the mount lays that axis along the model's down axis,
        // so a positive head offset turns the face clockwise seen from above.
        var mount = new SceneObject("NeckMount", model.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        mount.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -90f);
        var neck = new SceneObject("Neck", mount.Transform);
        var head = new SceneObject("Head", neck.Transform);
        head.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        Visual("Face", head.Transform, Mesh.Sphere, s_skin, new Vector3(0f, 0.16f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        Visual("Cap", head.Transform, Mesh.Sphere, s_white, new Vector3(0f, 0.3f, -0.02f), new Vector3(0.4f, 0.2f, 0.4f));
        Visual("CapCross", head.Transform, Mesh.Box, s_red, new Vector3(0f, 0.33f, 0.17f), new Vector3(0.1f, 0.1f, 0.02f));
        Visual("Nose", head.Transform, Mesh.Sphere, s_skin, new Vector3(0f, 0.13f, 0.21f), new Vector3(0.08f, 0.08f, 0.08f));
        foreach (float x in (float[])[-0.08f, 0.08f])
        {
            Visual("Eye", head.Transform, Mesh.Sphere, s_eyes, new Vector3(x, 0.2f, 0.18f), new Vector3(0.06f, 0.07f, 0.04f));
        }
        return neck.Transform;
    }

    /// <summary>A flat arrow on the ground around the medic, pointing along its local -X.</summary>
    private static Transform BuildGroundArrow(Transform body)
    {
        var arrow = new SceneObject("GroundArrow", body);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.03f - CARRY_HEIGHT, 0f);
        Visual("ArrowShape", arrow.Transform, s_arrowMesh.Value, s_arrow, Vector3.Zero, Vector3.One);
        return arrow.Transform;
    }

    private static readonly Lazy<Mesh> s_arrowMesh = new(BuildArrowMesh);

    private static Mesh BuildArrowMesh()
    {
        // A chevron-tipped arrow ahead of the medic's feet, both faces drawn.
        Vector3[] vertices =
        [
            new(-0.5f, 0f, -0.07f), new(-0.5f, 0f, 0.07f), new(-0.85f, 0f, 0.07f), new(-0.85f, 0f, -0.07f),
            new(-0.85f, 0f, -0.2f), new(-0.85f, 0f, 0.2f), new(-1.1f, 0f, 0f),
        ];
        int[] triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 0, 2, 1, 0, 3, 2, 4, 6, 5];
        return Mesh.Custom("GroundArrow", vertices, triangles);
    }

    // Only the bodies and legs drop shadows; a shadow per small part only darkens the ground.
    private static SceneObject Visual(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        bool shadow = false)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = shadow;
        return obj;
    }
}
