/*
 * Builds the two kinds of pickup in code and registers a builder for each under its resource path.
 * Each builder makes a root with a Character child, puts the physics bodies under that child, and
 * then adds the sensor, the animator, the pickup component and two flights to the finished bodies.
 * Small helpers shared by both builders make a body, a joint, a visual, a sensor or a flight; a
 * body has to exist before it can be joined, dressed or given a sensor. Object names tie the
 * result together, because the animation curves reach the bodies by paths such as
 * Character/RightArm.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// Templates of the level's pickups: an injured patient in a hospital gown (a ragdoll of seven
/// jointed bodies lying on its back, waving for help) and a treasure chest. Each carries its sensing
/// volume under the body that moves furthest when it falls, so a fallen pickup is collected where it lies.
/// </summary>
public static class PickupTemplates
{
    public const string RAGDOLL = "Prefabs/Pickups/Ragdoll";
    public const string TREASURE_CHEST = "Prefabs/Pickups/TreasureChest";

    /// <summary>
    /// Each idle name serves as the clip's name, the controller's state and an entry in the
    /// pickup's list of animation names, so all three uses must go through the same constant.
    /// </summary>
    public const string IDLE_WAVE = "Idle-Wave";
    public const string IDLE_KICK = "Idle-Kick";
    public const string IDLE_SHIVER = "Idle-Shiver";
    public const string CHEST_IDLE = "Idle-Glint";

    // Low enough that the leap into the ambulance passes under the edge of its roof.
    private const float BIN_LEAP_HEIGHT = 1f;

    /// <summary>
    /// One material per colour serves all the parts that wear it: the gown, for instance, covers
    /// the pelvis, the chest and the upper arms, so a new colour here changes them together.
    /// </summary>
    private static readonly Material s_gown = new(new Color(0.56f, 0.8f, 0.98f)) { Name = "Gown" };
    private static readonly Material s_skin = new(new Color(1f, 0.8f, 0.64f)) { Name = "Skin" };
    private static readonly Material s_bandage = new(new Color(0.98f, 0.98f, 0.95f)) { Name = "Bandage" };
    private static readonly Material s_hair = new(new Color(0.45f, 0.28f, 0.16f)) { Name = "Hair" };
    private static readonly Material s_sock = new(new Color(1f, 0.55f, 0.62f)) { Name = "Sock" };
    private static readonly Material s_wood = new(new Color(0.62f, 0.38f, 0.18f)) { Name = "ChestWood" };
    private static readonly Material s_gold = new(new Color(1f, 0.82f, 0.2f)) { Emission = new Color(0.25f, 0.18f, 0f) };

    /// <summary>
    /// Hands over builders rather than built objects, so nothing is constructed by this call
    /// itself. It has to run before either path is asked for.
    /// </summary>
    public static void Register()
    {
        Resources.Register(RAGDOLL, static () => Ragdoll());
        Resources.Register(TREASURE_CHEST, static () => TreasureChest());
    }

    /// <summary>The patient, lying on its back along +Z (head forward), its origin on the ground under the pelvis.</summary>
    public static SceneObject Ragdoll()
    {
        var root = new SceneObject("Ragdoll");
        var character = new SceneObject("Character", root.Transform);

        // The pelvis comes first because the chest and both legs are joined to it. At height 0.14
        // with a box 0.22 high, its underside starts 0.03 above the ground, so the body does not
        // begin inside the floor.
        RigidBody pelvis = Part("Pelvis", character, new Vector3(0f, 0.14f, 0f), 1.2f, new Vector3(0.38f, 0.22f, 0.28f), Vector3.Zero);
        Visual(pelvis.SceneObject, Mesh.Box, s_gown, Vector3.Zero, new Vector3(0.38f, 0.22f, 0.28f));

        // The parts are siblings under Character, not nested in each other; only the joints hold
        // them together. The origin at z 0.12 is the waist, and the box, centred 0.22 further on
        // and 0.44 long, runs from there to z 0.56, just short of the neck at 0.58.
        RigidBody chest = Part("Chest", character, new Vector3(0f, 0.15f, 0.12f), 1.4f, new Vector3(0.42f, 0.22f, 0.44f), new Vector3(0f, 0f, 0.22f));
        Visual(chest.SceneObject, Mesh.Box, s_gown, new Vector3(0f, 0f, 0.22f), new Vector3(0.42f, 0.22f, 0.44f));
        // Slightly wider than the chest and raised by 0.02, so it stands 0.01 proud at the sides
        // and on top instead of sharing a surface with the gown.
        Visual(chest.SceneObject, Mesh.Box, s_bandage, new Vector3(0f, 0.02f, 0.3f), new Vector3(0.44f, 0.2f, 0.08f));
        Joint(chest, pelvis, Vector3.UnitZ, 25f, 15f);

        // A null box size makes Part skip the box; the sphere added next is the head's collider.
        // Its radius of 0.13 matches the visual's scale of 0.26, and both are centred 0.14 beyond
        // the neck, so they must be changed together.
        RigidBody head = Part("Head", character, new Vector3(0f, 0.15f, 0.58f), 0.6f, null, new Vector3(0f, 0f, 0.14f));
        head.SceneObject.AddComponent<SphereCollider>().Radius = 0.13f;
        head.SceneObject.GetComponent<SphereCollider>()!.Center = new Vector3(0f, 0f, 0.14f);
        Visual(head.SceneObject, Mesh.Sphere, s_skin, new Vector3(0f, 0f, 0.14f), new Vector3(0.26f));
        // The patient lies on its back, so the hair is shifted down, to the back of the head, and
        // towards the crown, leaving the face clear.
        Visual(head.SceneObject, Mesh.Sphere, s_hair, new Vector3(0f, -0.03f, 0.19f), new Vector3(0.24f, 0.22f, 0.2f));
        // A bandage round the forehead.
        Visual(head.SceneObject, Mesh.Cylinder, s_bandage, new Vector3(0f, 0f, 0.16f), new Vector3(0.28f, 0.035f, 0.28f), new Vector3(90f, 0f, 0f));
        Joint(head, chest, Vector3.UnitZ, 35f, 30f);

        // The side is the sign of x, so one body of code makes both halves as mirror images: -1
        // gives LeftArm at x -0.27, and 1 gives RightArm at x 0.27.
        foreach (float side in new[] { -1f, 1f })
        {
            string name = side < 0f ? "Left" : "Right";
            // The shoulder is near the top of the chest and the arm runs back towards the feet.
            // Its inner face lies at 0.27 - 0.06 = 0.21, exactly the chest's half width, so the
            // two boxes touch without overlapping.
            RigidBody arm = Part(name + "Arm", character, new Vector3(side * 0.27f, 0.13f, 0.52f), 0.4f, new Vector3(0.12f, 0.12f, 0.56f), new Vector3(0f, 0f, -0.27f));
            Visual(arm.SceneObject, Mesh.Capsule, s_gown, new Vector3(0f, 0f, -0.14f), new Vector3(0.13f, 0.16f, 0.13f), new Vector3(90f, 0f, 0f));
            Visual(arm.SceneObject, Mesh.Capsule, s_skin, new Vector3(0f, 0f, -0.4f), new Vector3(0.11f, 0.15f, 0.11f), new Vector3(90f, 0f, 0f));
            // Arms and legs extend from their joint towards -Z, so their axis is the reverse of
            // the one used for the chest and head. The shoulders get the widest limits of all the
            // joints, the waist the narrowest.
            Joint(arm, chest, -Vector3.UnitZ, 70f, 40f);

            // The hip sits at the pelvis's lower edge region, and the box covers the full 0.8 from
            // there to the sock. At x 0.1 and 0.15 wide, each leg stays 0.025 off the middle,
            // which keeps the pair 0.05 apart.
            RigidBody leg = Part(name + "Leg", character, new Vector3(side * 0.1f, 0.12f, -0.12f), 0.7f, new Vector3(0.15f, 0.15f, 0.8f), new Vector3(0f, 0f, -0.4f));
            Visual(leg.SceneObject, Mesh.Capsule, s_skin, new Vector3(0f, 0f, -0.36f), new Vector3(0.15f, 0.36f, 0.15f), new Vector3(90f, 0f, 0f));
            Visual(leg.SceneObject, Mesh.Box, s_sock, new Vector3(0f, 0.04f, -0.76f), new Vector3(0.15f, 0.2f, 0.1f));
            Joint(leg, pelvis, -Vector3.UnitZ, 45f, 20f);
        }

        // The sensing volume rides on the chest, the part that lands on the stretcher.
        // Centred on the chest so that it reaches as far up whichever way the patient lies.
        SceneObject sensor = Sensor(chest.SceneObject, new Vector3(0f, 0f, 0.15f), new Vector3(1.8f, 2.3f, 2.3f));

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = RagdollController();

        // The chest is the body that the sensor, the attachment, the up direction and both flights
        // refer to; moving one of these to another part would separate it from the rest.
        Pickupable pickup = root.AddComponent<Pickupable>();
        pickup.m_triggerCollider = sensor.GetComponent<BoxCollider>();
        pickup.m_attachObject = chest.SceneObject;
        pickup.m_upNode = chest.Transform;
        pickup.m_animator = animator;
        pickup.m_animationNames = [IDLE_WAVE, IDLE_KICK, IDLE_SHIVER];
        pickup.m_characterReference = character.Transform;
        // Both flights are MoveTo components on the same root, so the returned references are what
        // tells them apart; a lookup by type could not.
        pickup.m_moveToStretcher = Flight(root, chest, character, height: 2.2f, speed: 2.5f);
        pickup.m_moveToBin = Flight(root, chest, character, height: BIN_LEAP_HEIGHT, speed: 4f);
        return root;
    }

    /// <summary>A small chest with a golden lid; its colliders stay on while it waits.</summary>
    public static SceneObject TreasureChest()
    {
        var root = new SceneObject("TreasureChest");
        var character = new SceneObject("Character", root.Transform);
        // A single body without joints, so its origin is the middle of the box rather than an end.
        // Half of 0.45 is 0.225, which leaves the underside 0.005 above the ground.
        RigidBody chest = Part("Chest", character, new Vector3(0f, 0.23f, 0f), 1f, new Vector3(0.6f, 0.45f, 0.4f), Vector3.Zero);
        Visual(chest.SceneObject, Mesh.Box, s_wood, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.4f));
        // The lid overhangs the box by 0.02 on each side and rises 0.015 above its top, so gold
        // and wood never share a face.
        Visual(chest.SceneObject, Mesh.Box, s_gold, new Vector3(0f, 0.19f, 0f), new Vector3(0.64f, 0.1f, 0.44f));
        Visual(chest.SceneObject, Mesh.Box, s_gold, new Vector3(0f, 0.05f, -0.21f), new Vector3(0.1f, 0.14f, 0.04f));
        SceneObject sensor = Sensor(chest.SceneObject, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 1.4f, 1.4f));

        var clip = new AnimationClip(CHEST_IDLE) { Loop = true };
        // Turns the chest 12 degrees to one side and then the other over four seconds. The first
        // and last keys are equal, so the loop closes without a jump.
        clip.AddCurve("Character/Chest", AnimatedProperty.LOCAL_EULER_Y, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(1f, 12f), new Keyframe(2f, 0f), new Keyframe(3f, -12f), new Keyframe(4f, 0f)));
        var controller = new AnimatorController("TreasureChest");
        controller.AddState(CHEST_IDLE, clip);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        Pickupable pickup = root.AddComponent<Pickupable>();
        pickup.m_isTreasure = true;
        pickup.m_triggerCollider = sensor.GetComponent<BoxCollider>();
        pickup.m_attachObject = chest.SceneObject;
        pickup.m_animator = animator;
        pickup.m_animationNames = [CHEST_IDLE];
        pickup.m_characterReference = character.Transform;
        pickup.m_moveToStretcher = Flight(root, chest, character, height: 2.2f, speed: 2.5f);
        pickup.m_moveToBin = Flight(root, chest, character, height: BIN_LEAP_HEIGHT, speed: 4f);
        return root;
    }

    // Waving for help, kicking a leg, or shivering, each out of step with the other patients.
    private static AnimatorController RagdollController()
    {
        var wave = new AnimationClip(IDLE_WAVE) { Loop = true };
        // At zero the arm points towards the feet, so 100 degrees about X brings it just past
        // upright and 140 tips it on towards the head. The Z curve below uses the same key times,
        // which keeps both motions in one 0.8 second cycle.
        wave.AddCurve("Character/RightArm", AnimatedProperty.LOCAL_EULER_X, new EasingCurve(
            new Keyframe(0f, 100f), new Keyframe(0.4f, 140f), new Keyframe(0.8f, 100f)));
        wave.AddCurve("Character/RightArm", AnimatedProperty.LOCAL_EULER_Z, new EasingCurve(
            new Keyframe(0f, -10f), new Keyframe(0.4f, 10f), new Keyframe(0.8f, -10f)));

        var kick = new AnimationClip(IDLE_KICK) { Loop = true };
        // The leg rises by 28 degrees, which lifts its far end by about 0.8 × sin 28° = 0.38, and
        // is down again at 1.2 seconds. The equal keys at 1.2 and 2 hold it still until the head's
        // two-second turn is complete.
        kick.AddCurve("Character/LeftLeg", AnimatedProperty.LOCAL_EULER_X, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(0.5f, 28f), new Keyframe(1.2f, 0f), new Keyframe(2f, 0f)));
        kick.AddCurve("Character/Head", AnimatedProperty.LOCAL_EULER_Y, new EasingCurve(
            new Keyframe(0f, -15f), new Keyframe(1f, 15f), new Keyframe(2f, -15f)));

        var shiver = new AnimationClip(IDLE_SHIVER) { Loop = true };
        // The left arm turns by 6 degrees while the right turns by -6, so the two tremble as
        // mirror images.
        shiver.AddCurve("Character/LeftArm", AnimatedProperty.LOCAL_EULER_Z, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(0.15f, 6f), new Keyframe(0.3f, 0f)));
        shiver.AddCurve("Character/RightArm", AnimatedProperty.LOCAL_EULER_Z, new EasingCurve(
            new Keyframe(0f, 0f), new Keyframe(0.15f, -6f), new Keyframe(0.3f, 0f)));
        shiver.AddCurve("Character/Head", AnimatedProperty.LOCAL_EULER_Z, new EasingCurve(
            new Keyframe(0f, -4f), new Keyframe(0.3f, 4f), new Keyframe(0.6f, -4f)));

        var controller = new AnimatorController("Ragdoll");
        controller.AddState(IDLE_WAVE, wave);
        controller.AddState(IDLE_KICK, kick);
        controller.AddState(IDLE_SHIVER, shiver);
        return controller;
    }

    /// <summary>A body part: its origin is the joint it hangs from, its box runs from there along the limb.</summary>
    private static RigidBody Part(string name, SceneObject parent, Vector3 position, float mass, Vector3? boxSize, Vector3 boxCenter)
    {
        var part = new SceneObject(name, parent.Transform) { Layer = PhysicsLayers.RAGDOLL };
        part.Transform.LocalPosition = position;
        RigidBody body = part.AddComponent<RigidBody>();
        body.Mass = mass;
        body.LinearDamping = 0.1f;
        body.AngularDamping = 0.8f;
        // The centre is used only together with a size; a part given null must bring its own
        // collider.
        if (boxSize is { } size)
        {
            BoxCollider box = part.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = boxCenter;
        }
        part.AddComponent<RagdollCollisionDetector>();
        return body;
    }

    /// <summary>
    /// Both bodies must already exist. The joint component goes on the outer part and names the
    /// inner one as its connected body, so each part has at most one joint of its own while the
    /// pelvis and chest can hold several others.
    /// </summary>
    private static void Joint(RigidBody part, RigidBody parent, Vector3 axis, float swing, float twist)
    {
        BallJoint joint = part.SceneObject.AddComponent<BallJoint>();
        joint.ConnectedBody = parent;
        joint.Axis = axis;
        joint.SwingLimit = swing;
        joint.TwistLimit = twist;
    }

    /// <summary>
    /// The trigger sits on a child object so that it can have the pickup layer while the body keeps
    /// the ragdoll layer, and as a child it follows the body when that falls. The centre is
    /// therefore in the body's space: the patient's volume, 2.3 high around a chest at 0.15,
    /// reaches up to 1.3 at the start.
    /// </summary>
    private static SceneObject Sensor(SceneObject body, Vector3 center, Vector3 size)
    {
        var sensor = new SceneObject("Sensor", body.Transform) { Layer = PhysicsLayers.PICKUP };
        BoxCollider trigger = sensor.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = center;
        sensor.AddComponent<TriggerDetector>();
        return sensor;
    }

    private static MoveTo Flight(SceneObject root, RigidBody tracked, SceneObject character, float height, float speed)
    {
        MoveTo move = root.AddComponent<MoveTo>();
        move.m_rigidBodyToMove = tracked;
        move.m_characterReferenceRoot = character.Transform;
        move.m_jumpOnHeight = height;
        move.m_jumpOnSpeed = speed;
        // Up fast, a short hang, and down onto the target; progress eases in and out.
        move.m_jumpOnYCurve = new EasingCurve(new Keyframe(0f, 0f, 3.5f, 3.5f), new Keyframe(0.45f, 1f, 0f, 0f), new Keyframe(1f, 0f, -3f, -3f));
        // Runs from 0 to 1 over the same span in which the height curve rises to 1 at 0.45 and
        // returns to 0, so the arc ends as the progress completes.
        move.m_jumpOnXCurve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f);
        return move;
    }

    /// <summary>
    /// Each mesh gets a child object of its own, so its scale and rotation leave the body and its
    /// collider untouched. Several visuals of one body share the same name, so a search by name
    /// cannot single one out.
    /// </summary>
    private static void Visual(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var visual = new SceneObject(parent.Name + "Visual", parent.Transform);
        visual.Transform.LocalPosition = position;
        visual.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            visual.Transform.LocalRotation = MathUtil.Euler(e);
        }
        MeshRenderer renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
