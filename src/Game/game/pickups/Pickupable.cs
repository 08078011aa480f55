using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using VTCore;
using VTHaptics.Haptics;

/// <summary>
/// A ragdoll or treasure chest of the level. It waits in place until the stretcher enters its trigger,
/// leaps onto the stretcher's next free attach point and rides there jointed, falls off when a hazard
/// strikes, and at the ambulance leaps into the bin, where it is destroyed and counted.
/// </summary>
public sealed class Pickupable : Behaviour, IPickupable
{
    public enum State
    {
        ON_GROUND = 0,
        ON_STRETCHER = 1,
        FLYING_TO_AMBULANCE = 2,
        FLYING_TO_STRETCHER = 3,
    }

    private const string ARRIVED_AT_STRETCHER_LOG = "ARRIVED AT STRETCHER";
    private const string ARRIVED_AT_BIN_LOG = "ARRIVED AT BIN";
    private const float FALL_FORCE_OUT = 12f;
    private const float FALL_FORCE_UP = 15f;
    private const float FALL_DEGREES_APART = 100f;
    private const float FALL_PUSH_SECONDS = 0.1f;
    private const float TREASURE_FORCE_SCALE = 0.3f;
    private const int LOW_MEMORY_ANDROID_MB = 3072;
    // A rider weighs this share of its mass: it swings as before (every part scaled alike) but no
    // longer drags the medics down into the ground.
    internal const float RIDING_MASS_SCALE = 0.05f;
    // A fallen pickup out of the medics' reach this long goes back to its place; one that has lain
    // uncollected for the longer time does too, wherever it is (wedged where no stretcher fits).
    internal const float OUT_OF_REACH_SECONDS = 2f;
    internal const float UNCOLLECTED_SECONDS = 30f;
    // Metres below or above its waiting place beyond which the stretcher cannot meet its sensing volume.
    private const float REACH_BELOW = 1f;
    private const float REACH_ABOVE = 1.6f;
    // Room (m) round a rider's pose in the box that hazards meet while it rides, for its limbs' swing.
    private const float RIDER_BOX_MARGIN = 0.06f;
    // How far below the top of the stretcher's board that box may reach: limbs hanging over the side
    // are met down to there, but a ball rolling under the stretcher meets nothing of the rider.
    private const float RIDER_BOX_BELOW_BOARD = 0.1f;

    internal BoxCollider? m_triggerCollider;
    internal SceneObject? m_attachObject;
    internal MoveTo? m_moveToStretcher;
    internal MoveTo? m_moveToBin;
    internal Transform? m_upNode;
    internal RigidBody[] m_rigidBodies = [];
    internal Animator? m_animator;
    internal string[] m_animationNames = [];
    internal bool m_isTreasure;
    internal float m_droppedDelayMin = 1.5f;
    internal float m_droppedDelayMax = 2.5f;
    internal Transform? m_characterReference;
    internal int m_stretcherLayer = -1;
    internal int m_resetLayer = -1;
    internal FixedJoint? m_attachJoint;
    internal Vector3 m_initialPosition;
    internal Quaternion m_initialOrientation = Quaternion.Identity;
    internal State m_state = State.ON_GROUND;

    // Local poses of the body parts at set-up; the animator only poses what its clips name, so a
    // reset puts the limbs back itself.
    private Vector3[] m_partPositions = [];
    private Quaternion[] m_partRotations = [];
    private Collider[] m_colliders = [];
    // The parts' own layers and masses, put back when the pickup leaves the stretcher.
    private int[] m_partLayers = [];
    private float[] m_partMasses = [];
    private bool m_riding;
    // While a patient rides, its limbs ride on the torso outside the simulation; the limb joints
    // wait switched off until it falls.
    private RigidBody? m_torso;
    private Joint[] m_limbJoints = [];
    private Transform?[] m_limbParents = [];
    private bool m_limbsHeld;
    private RiderSwing? m_swing;
    // Off, held limbs keep still where they landed: the swing's cost is measured against that.
    internal bool m_limbsSwing = true;
    // The torso's own solid box, grown over the held limbs while it rides so that a hazard meeting an
    // arm or a leg still strikes the rider; its size and centre come back on the fall.
    private BoxCollider? m_torsoBox;
    private Vector3 m_torsoBoxSize;
    private Vector3 m_torsoBoxCenter;
    // Made on the first arrival and kept: each later ride only reconnects it.
    private FixedJoint? m_joint;
    // Game time at which it landed after a fall, and since when it has been out of reach; negative when not.
    private double m_landedAt = -1d;
    private double m_outOfReachSince = -1d;
    // The fall-off push under way, and when the sensing volume wakes after a detach (negative: not due).
    private Vector3 m_pushForce;
    private float m_pushLeft;
    private int m_pushFrame;
    private bool m_pushing;
    private double m_wakeAt = -1d;
    private TriggerDetector? m_triggerDetector;
    private TriggerDetector.ColliderDelegate? m_onEnter;
    private TriggerDetector.ColliderDelegate? m_onStay;
    // Made once: every leap hands its end back without a new delegate.
    private GameplayEvents.BasicDelegate? m_onArrivedAtStretcher;
    private GameplayEvents.BasicDelegate? m_onArrivedAtBin;
    // The registry it joined, told of every change of state.
    private PickupableManager? m_registry;

    public State CurrentState => m_state;

    private void SetState(State state)
    {
        if (state != m_state)
        {
            m_state = state;
            m_registry?.StateChanged();
        }
    }

    /// <summary>The swing of the limbs while it rides; null for a pickup without limbs.</summary>
    internal RiderSwing? Swing => m_swing;

    public bool IsFlyingToAmbulance() => m_state == State.FLYING_TO_AMBULANCE;

    public bool IsTreasure() => m_isTreasure;

    protected override void OnStart()
    {
        m_registry = PickupableManager.Instance;
        m_registry?.AddPickupable(this);
        m_stretcherLayer = PhysicsLayers.NameToLayer("Stretcher");
        m_resetLayer = PhysicsLayers.NameToLayer("ResetLayer");
        m_triggerDetector = GetComponentInChildren<TriggerDetector>(true);
        if (m_triggerDetector != null)
        {
            m_onEnter = OnEnterTrigger;
            m_onStay = OnStayTrigger;
            m_triggerDetector.AddEnterCallback(m_onEnter);
            m_triggerDetector.AddStayCallback(m_onStay);
        }
        m_rigidBodies = SceneObject.GetComponentsInChildren<RigidBody>(true);
        m_colliders = SceneObject.GetComponentsInChildren<Collider>(true);
        m_partPositions = new Vector3[m_rigidBodies.Length];
        m_partRotations = new Quaternion[m_rigidBodies.Length];
        m_partMasses = new float[m_rigidBodies.Length];
        for (int i = 0; i < m_rigidBodies.Length; i++)
        {
            Transform part = m_rigidBodies[i].Transform;
            m_partPositions[i] = part.LocalPosition;
            m_partRotations[i] = part.LocalRotation;
            m_partMasses[i] = m_rigidBodies[i].Mass;
        }
        m_torso = m_isTreasure ? null : m_attachObject?.GetComponent<RigidBody>();
        m_limbJoints = SceneObject.GetComponentsInChildren<Joint>(true);
        m_limbParents = new Transform?[m_rigidBodies.Length];
        if (m_torso != null)
        {
            m_swing = new RiderSwing(m_torso, m_rigidBodies, m_limbJoints);
            m_torsoBox = m_torso.SceneObject.GetComponent<BoxCollider>() is { IsTrigger: false } box ? box : null;
            m_torsoBoxSize = m_torsoBox?.Size ?? Vector3.Zero;
            m_torsoBoxCenter = m_torsoBox?.Center ?? Vector3.Zero;
        }
        m_partLayers = new int[m_colliders.Length];
        for (int i = 0; i < m_colliders.Length; i++)
        {
            m_partLayers[i] = m_colliders[i].SceneObject.Layer;
        }
        // Everything a ride needs is made now, while the level loads: the callbacks, the attach
        // joint (switched off until the first landing) and room for the limbs on the torso.
        m_onArrivedAtStretcher = ArrivedAtStretcher;
        m_onArrivedAtBin = ArrivedAtBin;
        if (m_attachObject != null && m_joint == null)
        {
            m_joint = m_attachObject.AddComponent<FixedJoint>();
            m_joint.Enabled = false;
        }
        m_torso?.Transform.ReserveChildren(m_torso.Transform.ChildCount + m_rigidBodies.Length);
        // The flights are advanced from this pickup's own update, which comes just before theirs would:
        // a waiting pickup's flights then cost the frame nothing.
        foreach (MoveTo? flight in (ReadOnlySpan<MoveTo?>)[m_moveToStretcher, m_moveToBin])
        {
            if (flight != null && flight.SceneObject == SceneObject)
            {
                flight.GatherBodies();
                flight.Enabled = false;
            }
        }
        m_initialPosition = Transform.Position;
        m_initialOrientation = Transform.Rotation;
        Reset();
    }

    protected override void OnDestroy()
    {
        if (m_triggerDetector != null)
        {
            m_triggerDetector.EnterCallBacks -= m_onEnter;
            m_triggerDetector.StayCallBacks -= m_onStay;
        }
    }

    /// <summary>Back to the waiting pose: kinematic, limbs still, idle animation at a random point.</summary>
    public void Reset()
    {
        m_landedAt = -1d;
        m_outOfReachSince = -1d;
        ReleaseLimbs();
        Ride(false);
        Transform.SetPositionAndRotation(m_initialPosition, m_initialOrientation);
        for (int i = 0; i < m_rigidBodies.Length; i++)
        {
            Transform part = m_rigidBodies[i].Transform;
            if (part != Transform)
            {
                part.SetLocalPositionAndRotation(m_partPositions[i], m_partRotations[i]);
            }
        }
        if (m_characterReference != null)
        {
            m_characterReference.LocalPosition = Vector3.Zero;
        }
        SetKinematic(true);
        if (!m_isTreasure)
        {
            EnableColliders(false);
        }
        if (m_animator != null)
        {
            m_animator.Enabled = true;
            if (m_animationNames.Length > 0)
            {
                GameRandom random = Engine.Random;
                string state = m_animationNames[random.Range(0, m_animationNames.Length)];
                m_animator.Play(state, -1, random.Range(0f, 1f));
            }
        }
    }

    /// <summary>Puts the solid parts on the riding layer (meets only hazards) or back on their own.</summary>
    private void Ride(bool riding)
    {
        if (riding == m_riding)
        {
            return;
        }
        m_riding = riding;
        for (int i = 0; i < m_colliders.Length; i++)
        {
            Collider c = m_colliders[i];
            if (!c.IsTrigger && !c.IsDestroyed)
            {
                c.SceneObject.Layer = riding ? PhysicsLayers.CARRIED : m_partLayers[i];
            }
        }
        if (!riding)
        {
            SetRidingMass(false);
        }
    }

    private void SetRidingMass(bool riding)
    {
        for (int i = 0; i < m_rigidBodies.Length; i++)
        {
            float mass = riding ? m_partMasses[i] * RIDING_MASS_SCALE : m_partMasses[i];
            if (m_rigidBodies[i].Mass != mass)
            {
                m_rigidBodies[i].Mass = mass;
            }
        }
    }

    public void SetKinematic(bool kinematic)
    {
        foreach (RigidBody body in m_rigidBodies)
        {
            body.IsKinematic = kinematic;
        }
    }

    /// <summary>Switches the solid colliders of the pickup; triggers are never touched.</summary>
    public void EnableColliders(bool enable)
    {
        foreach (Collider c in m_colliders)
        {
            if (!c.IsTrigger && !c.IsDestroyed)
            {
                c.Enabled = enable;
            }
        }
    }

    public void OnEnterTrigger(Collider other)
    {
        if (other.SceneObject.Layer == m_stretcherLayer)
        {
            JumpOnToStretcher();
        }
    }

    public void OnStayTrigger(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (layer == m_resetLayer)
        {
            if (m_state == State.ON_GROUND && GameManager.Instance?.GetGate() is { } gate && gate.GateIsClosed())
            {
                Reset();
            }
        }
        else if (layer == m_stretcherLayer && m_state == State.ON_GROUND)
        {
            // Entered while the stretcher was full: leap as soon as a place frees up.
            JumpOnToStretcher();
        }
    }

    /// <summary>Leaps towards the stretcher's next free attach point; a full stretcher leaves the pickup waiting.</summary>
    public void JumpOnToStretcher()
    {
        IPickupCarrier? carrier = Carrier();
        RigidBody? point = carrier?.GetNextAttachPoint();
        if (point == null || m_moveToStretcher == null || (m_isTreasure && !HasPlaceToSpare(carrier!)))
        {
            return;
        }
        m_landedAt = -1d;
        m_outOfReachSince = -1d;
        SetState(State.FLYING_TO_STRETCHER);
        SetKinematic(false);
        EnableColliders(!m_isTreasure);
        // From the leap on the pickup passes through the stretcher and its load; hazards still hit it.
        Ride(true);
        if (m_animator != null)
        {
            m_animator.Enabled = false;
        }
        if (m_triggerCollider != null)
        {
            m_triggerCollider.Enabled = false;
        }
        m_moveToStretcher.DoMove(point.Transform, m_onArrivedAtStretcher ??= ArrivedAtStretcher, m_upNode);
    }

    /// <summary>
    /// A chest takes a place only when the patients still needed to open the gate have room besides
    /// it; otherwise it waits, so a chest can never keep the gate shut by filling the stretcher.
    /// </summary>
    private static bool HasPlaceToSpare(IPickupCarrier carrier)
    {
        GameManager? manager = GameManager.Instance;
        if (carrier is not Stretcher stretcher || manager?.CurrentLevel() is not { } level
            || manager.GetGate() is { CurrentState: Gate.GateState.LOCKED_OPEN })
        {
            return true;
        }
        PickupableManager? registry = PickupableManager.Instance;
        int flying = registry?.NumFlyingOntoStretcher(ragdollsOnly: false) ?? 0;
        int flyingRagdolls = registry?.NumFlyingOntoStretcher(ragdollsOnly: true) ?? 0;
        int free = stretcher.AttachPoints.Count - stretcher.AttachedPickups.Count - flying;
        int needed = level.RequiredNumberOfRagdolls() - stretcher.NumberOfCarriedRagdolls() - flyingRagdolls;
        // When the patients still needed do not fit even now, the chest changes nothing.
        return free - 1 >= needed || needed > free;
    }

    /// <summary>The leap's end: jointed to whichever attach point is next now, which differs from the target when another pickup came first.</summary>
    public void ArrivedAtStretcher()
    {
        Log.Info(ARRIVED_AT_STRETCHER_LOG);
        IPickupCarrier? carrier = Carrier();
        RigidBody? point = carrier?.GetNextAttachPoint();
        if (carrier == null || point == null || m_attachObject == null)
        {
            // Every place was taken while it flew: it drops as in a fall.
            FallOnFloor(0);
            return;
        }
        SetState(State.ON_STRETCHER);
        Transform attach = m_attachObject.Transform;
        attach.Position = point.Transform.Position;
        if (m_upNode == null)
        {
            attach.EulerAngles = SnapTilt(attach.EulerAngles);
        }
        SetRidingMass(true);
        HoldLimbs();
        m_joint ??= m_attachObject.AddComponent<FixedJoint>();
        m_joint.Enabled = true;
        m_joint.ConnectedBody = point;
        m_attachJoint = m_joint;
        carrier.AddAttachedRagdoll(this);
        TriggerLightHaptic();
    }

    /// <summary>
    /// Takes every limb out of the simulation where it hangs from the torso now: its body and solid
    /// shapes leave and its object rides on the torso's, swinging there, so the solver works one body
    /// per rider. The torso's box grows over the limbs for hazards to meet.
    /// </summary>
    private void HoldLimbs()
    {
        if (m_torso == null || m_limbsHeld)
        {
            return;
        }
        m_limbsHeld = true;
        // The torso carries the whole rider's weight, so the load on its joint stays as it was.
        float mass = 0f;
        foreach (float part in m_partMasses)
        {
            mass += part * RIDING_MASS_SCALE;
        }
        m_torso.Mass = mass;
        foreach (Joint joint in m_limbJoints)
        {
            if (joint != m_joint && !joint.IsDestroyed)
            {
                joint.Enabled = false;
            }
        }
        for (int i = 0; i < m_rigidBodies.Length; i++)
        {
            RigidBody body = m_rigidBodies[i];
            if (body == m_torso || body.IsDestroyed)
            {
                continue;
            }
            SetLimbShapes(body, false);
            body.Enabled = false;
            m_limbParents[i] = body.Transform.Parent;
            body.Transform.SetParent(m_torso.Transform, true);
        }
        BoxCollider? board = Carrier() is Component { SceneObject: var carrier } ? carrier.GetComponent<BoxCollider>() : null;
        m_swing?.Hold(board, Physics.Gravity);
        GrowTorsoBox(board);
    }

    /// <summary>
    /// Grows the torso's box to the bounds of every solid shape of the rider as it lies (with room for
    /// the swing), down to a little below the board's top, its mass and inertia held at what the torso
    /// alone would have at the riding mass.
    /// </summary>
    private void GrowTorsoBox(BoxCollider? board)
    {
        if (m_torso == null || m_torsoBox == null)
        {
            return;
        }
        m_torso.InertiaTensor = m_torso.InertiaTensor;
        float lowest = float.NegativeInfinity;
        if (board != null && !board.IsDestroyed)
        {
            lowest = board.Transform.TransformPoint(board.Center + new Vector3(0f, 0.5f * MathF.Abs(board.Size.Y), 0f)).Y - RIDER_BOX_BELOW_BOARD;
        }
        Transform torso = m_torso.Transform;
        Vector3 min = m_torsoBoxCenter - 0.5f * m_torsoBoxSize;
        Vector3 max = m_torsoBoxCenter + 0.5f * m_torsoBoxSize;
        void Include(Vector3 world)
        {
            world.Y = MathF.Max(world.Y, lowest);
            Vector3 at = torso.InverseTransformPoint(world);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }
        foreach (Collider c in m_colliders)
        {
            if (c.IsTrigger || c.IsDestroyed || c == m_torsoBox)
            {
                continue;
            }
            Transform part = c.Transform;
            if (c is BoxCollider box)
            {
                Vector3 half = 0.5f * box.Size;
                for (int corner = 0; corner < 8; corner++)
                {
                    var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                    Include(part.TransformPoint(box.Center + offset));
                }
            }
            else if (c is SphereCollider sphere)
            {
                Vector3 centre = part.TransformPoint(sphere.Center);
                float r = sphere.Radius;
                for (int corner = 0; corner < 8; corner++)
                {
                    Include(centre + new Vector3((corner & 1) == 0 ? -r : r, (corner & 2) == 0 ? -r : r, (corner & 4) == 0 ? -r : r));
                }
            }
        }
        var margin = new Vector3(RIDER_BOX_MARGIN);
        m_torsoBox.Center = 0.5f * (min + max);
        m_torsoBox.Size = max - min + 2f * margin;
    }

    private void ShrinkTorsoBox()
    {
        if (m_torso == null || m_torsoBox == null)
        {
            return;
        }
        m_torsoBox.Size = m_torsoBoxSize;
        m_torsoBox.Center = m_torsoBoxCenter;
        m_torso.ResetInertiaTensor();
    }

    /// <summary>
    /// Gives the limbs back to the simulation as they swing: jointed again where they are, moving with the
    /// torso and their swing. The torso's box is its own again first.
    /// </summary>
    private void ReleaseLimbs()
    {
        if (m_torso == null || !m_limbsHeld)
        {
            return;
        }
        m_limbsHeld = false;
        ShrinkTorsoBox();
        Vector3 origin = m_torso.Transform.Position;
        for (int i = 0; i < m_rigidBodies.Length; i++)
        {
            RigidBody body = m_rigidBodies[i];
            if (body == m_torso || body.IsDestroyed)
            {
                continue;
            }
            body.Transform.SetParent(m_limbParents[i], true);
            m_limbParents[i] = null;
            body.Enabled = true;
            SetLimbShapes(body, true);
            // Until told otherwise, a limb moves as a point of the torso would.
            body.Velocity = m_torso.Velocity + Vector3.Cross(m_torso.AngularVelocity, body.Transform.Position - origin);
            body.AngularVelocity = m_torso.AngularVelocity;
        }
        m_swing?.SetVelocities();
        foreach (Joint joint in m_limbJoints)
        {
            if (joint != m_joint && !joint.IsDestroyed)
            {
                joint.Enabled = true;
            }
        }
    }

    private void SetLimbShapes(RigidBody body, bool enable)
    {
        foreach (Collider c in m_colliders)
        {
            if (!c.IsTrigger && !c.IsDestroyed && c.SceneObject == body.SceneObject)
            {
                c.Enabled = enable;
            }
        }
    }

    /// <summary>Snaps the angles about X and Z to the nearer of upright and upside down; the heading stays.</summary>
    internal static Vector3 SnapTilt(Vector3 euler) => new(SnapAngle(euler.X), euler.Y, SnapAngle(euler.Z));

    private static float SnapAngle(float degrees) => MathF.Truncate((MathUtil.WrapDegrees(degrees) + 450f) / 180f) * 180f;

    /// <summary>Lets go of the attach point; the trigger wakes again after a random delay.</summary>
    public void DetachFromStretcher()
    {
        if (m_attachJoint != null)
        {
            // Disconnected and kept for the next ride instead of destroyed and made anew.
            m_attachJoint.ConnectedBody = null;
            m_attachJoint.Enabled = false;
            m_attachJoint = null;
        }
        ReleaseLimbs();
        SetRidingMass(false);
        // Timed here rather than by a sequence: a fall makes nothing new.
        m_wakeAt = Engine.Time.Time + Engine.Random.Range(m_droppedDelayMin, m_droppedDelayMax);
    }

    /// <summary>Falls off the stretcher; successive indices are flung 100 degrees apart, always upwards.</summary>
    public void FallOnFloor(int index)
    {
        DetachFromStretcher();
        Ride(false);
        float a = index * FALL_DEGREES_APART * MathUtil.DEG_TO_RAD;
        var force = new Vector3(FALL_FORCE_OUT * MathF.Sin(a), FALL_FORCE_UP, FALL_FORCE_OUT * MathF.Cos(a));
        StartPush(force, FALL_PUSH_SECONDS);
    }

    /// <summary>Pushes every body with <paramref name="force"/> on each frame that starts with time left, then runs <paramref name="callback"/>.</summary>
    public IEnumerator ApplyForceOverTime(Vector3 force, float time, GameplayEvents.BasicDelegate callback)
    {
        if (m_isTreasure)
        {
            force *= TREASURE_FORCE_SCALE;
        }
        while (time > 0f)
        {
            // A paused frame passes no time: pushing then would pile the force up for the resume.
            if (Engine.Time.DeltaTime > 0f)
            {
                foreach (RigidBody body in m_rigidBodies)
                {
                    body.AddForce(force, ForceMode.FORCE);
                }
            }
            yield return null;
            time -= Engine.Time.DeltaTime;
        }
        callback();
    }

    public void FallOnFloorFinished()
    {
        EnableColliders(true);
        SetState(State.ON_GROUND);
        m_landedAt = Engine.Time.Time;
        m_outOfReachSince = -1d;
    }

    /// <summary>As <see cref="ApplyForceOverTime"/> with <see cref="FallOnFloorFinished"/> as its end, timed by this behaviour's frames.</summary>
    private void StartPush(Vector3 force, float time)
    {
        if (m_isTreasure)
        {
            force *= TREASURE_FORCE_SCALE;
        }
        if (time <= 0f)
        {
            FallOnFloorFinished();
            return;
        }
        m_pushForce = force;
        m_pushLeft = time;
        m_pushFrame = Engine.Time.FrameCount;
        m_pushing = true;
        Push();
    }

    private void Push()
    {
        foreach (RigidBody body in m_rigidBodies)
        {
            body.AddForce(m_pushForce, ForceMode.FORCE);
        }
    }

    /// <summary>The push goes on each frame that starts with time left; then the pickup has landed.</summary>
    private void UpdatePush()
    {
        if (!m_pushing || Engine.Time.FrameCount == m_pushFrame)
        {
            return;
        }
        m_pushLeft -= Engine.Time.DeltaTime;
        if (m_pushLeft > 0f)
        {
            Push();
            return;
        }
        m_pushing = false;
        FallOnFloorFinished();
    }

    protected override void OnUpdate()
    {
        UpdateOwn();
        AdvanceFlight(m_moveToStretcher);
        AdvanceFlight(m_moveToBin);
    }

    private void AdvanceFlight(MoveTo? flight)
    {
        if (flight is { IsMoving: true, Enabled: false, IsDestroyed: false } && flight.SceneObject == SceneObject)
        {
            flight.Advance();
        }
    }

    private void UpdateOwn()
    {
        if (m_limbsHeld && m_limbsSwing)
        {
            m_swing?.Update(Engine.Time.DeltaTime, Physics.Gravity);
        }
        UpdatePush();
        if (m_wakeAt >= 0d && Engine.Time.Time >= m_wakeAt - 1e-9)
        {
            m_wakeAt = -1d;
            WakeTrigger();
        }
        if (m_state != State.ON_GROUND || m_landedAt < 0d)
        {
            return;
        }
        // However a level is built, a pickup the medics can no longer reach must not hold it up for good.
        double now = Engine.Time.Time;
        if (!IsWithinReach(CollectPoint()))
        {
            if (m_outOfReachSince < 0d)
            {
                m_outOfReachSince = now;
            }
        }
        else
        {
            m_outOfReachSince = -1d;
        }
        if ((m_outOfReachSince >= 0d && now - m_outOfReachSince >= OUT_OF_REACH_SECONDS) || now - m_landedAt >= UNCOLLECTED_SECONDS)
        {
            Reset();
        }
    }

    /// <summary>Where the stretcher has to come to collect it: the centre of its sensing volume.</summary>
    internal Vector3 CollectPoint() =>
        m_triggerCollider is { IsDestroyed: false } trigger ? trigger.Transform.TransformPoint(trigger.Center)
        : m_attachObject?.Transform.Position ?? Transform.Position;

    /// <summary>
    /// False for a place the medics cannot bring the stretcher to: well below or above the ground it
    /// waited on (fallen through, or up on a wall or a prop), off the level's walkways (beyond the
    /// walls), or past the gate while it is shut and the medics are on this side of it.
    /// </summary>
    internal bool IsWithinReach(Vector3 point)
    {
        float height = point.Y - m_initialPosition.Y;
        if (height < -REACH_BELOW || height > REACH_ABOVE)
        {
            return false;
        }
        if (PickupableManager.Instance is { } registry && !registry.OnAWalkway(point))
        {
            return false;
        }
        GameManager? manager = GameManager.Instance;
        if (manager?.GetGate() is { IsDestroyed: false } gate
            && gate.CurrentState is Gate.GateState.CLOSED or Gate.GateState.CLOSING
            && gate.Transform.InverseTransformPoint(point).Z > 0f && !gate.MedicsAreBeyond(manager))
        {
            return false;
        }
        return true;
    }

    /// <summary>Called by the stretcher's throw: leaves the stretcher and flies into <paramref name="bin"/>.</summary>
    public void JumpIntoBin(Transform bin)
    {
        SetState(State.FLYING_TO_AMBULANCE);
        DetachFromStretcher();
        m_moveToBin?.DoMove(bin, m_onArrivedAtBin ??= ArrivedAtBin, null);
    }

    public void ArrivedAtBin()
    {
        Log.Info(ARRIVED_AT_BIN_LOG);
        Destroy(SceneObject);
        // Out of the registry before reporting, so the completion test does not count this one as flying.
        PickupableManager.Instance?.Remove(this);
        GameManager.Instance?.RagdollEnteredAmbulance(m_isTreasure);
        TriggerLightHaptic();
    }

    /// <summary>One of the pickup's bodies touched a hazard: only a carried pickup knocks everything off.</summary>
    public void HazardCollision()
    {
        if (m_state == State.ON_STRETCHER)
        {
            Carrier()?.EverythingFallsOff();
        }
    }

    private static IPickupCarrier? Carrier() =>
        GameManager.Instance?.Stretcher is { } carrier && carrier is not Component { IsDestroyed: true } ? carrier : null;

    private void WakeTrigger()
    {
        if (m_triggerCollider != null)
        {
            m_triggerCollider.Enabled = true;
            // A body that fell asleep would not notice a volume it already lies in.
            m_triggerCollider.AttachedRigidBody?.WakeUp();
        }
    }

    private static void TriggerLightHaptic()
    {
        PlatformFacts facts = Engine.Facts;
        if (facts.Kind == PlatformKind.ANDROID && facts.SystemMemoryMB <= LOW_MEMORY_ANDROID_MB)
        {
            return;
        }
        Vantor.TriggerHaptics(HapticsManager.HapticType.LIGHT);
    }
}
