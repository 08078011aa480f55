using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// Plays the game through the pointer alone, as a player would: it taps the start screen, then holds
/// one press and drags around its anchor like a virtual joypad to steer the medics to the pickups,
/// around hazards, through the gate and into the delivery zone, and back for whatever fell off. It
/// reads the game's state to decide where to drag; it changes nothing but the input state.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const int HEADINGS = 24;
    private const float SPEED = 5f;
    private const float MEDIC_CLEARANCE = 0.75f;
    private const float STRETCHER_CLEARANCE = 0.6f;
    private const float CHEST_CLEARANCE = 1.6f;
    private const float LANE_HALF_WIDTH = 0.9f;
    private const float LANE_WAIT_DISTANCE = 4f;
    private const float LANE_CROSS_SECONDS = 2f;
    private const float HAZARD_SEARCH_RADIUS = 9f;
    private const float HAZARD_WEIGHT = 40f;
    private const float OVERSHOOT = 1.6f;
    private const float FALLEN_OFF_WORLD_Y = -3f;
    private const float GATE_APPROACH = 2.5f;
    private const float ZONE_APPROACH = 3f;
    private const int HAZARD_SEARCH_EVERY = 4;
    private const float STILL_DISTANCE = 0.6f;
    private const int STILL_FRAMES = 240;
    private const int UNSTICK_FRAMES = 40;
    private const int SWEEP_FRAMES = 240;
    private const float SWEEP_REACH = 3f;
    // A swelling prop is remembered as swelling for a while, so the berth does not snap shut as it turns.
    private const float GROWTH_MEMORY = 0.98f;
    private const int STUCK_FRAMES = 90;
    private const int DETOUR_FRAMES = 45;
    private const int START_RETRY_FRAMES = 60;
    private static readonly float[] s_lookAhead = [0.12f, 0.25f, 0.4f, 0.6f];

    private readonly List<AutoPlayLevel> m_levels = [];
    private readonly List<Collider> m_nearby = [];
    private readonly Dictionary<Collider, Vector3> m_lastCentres = [];
    private readonly Dictionary<Collider, Vector3> m_velocities = [];
    private readonly Dictionary<Collider, float> m_lastExtents = [];
    private readonly Dictionary<Collider, float> m_growth = [];
    private readonly Dictionary<Collider, float> m_lastYaw = [];
    private readonly Dictionary<Collider, float> m_yawRates = [];
    private readonly Vector2[] m_headings = new Vector2[HEADINGS];
    private Level? m_level;
    private AutoPlayLevel? m_current;
    private int m_levelStartFrame;
    private bool m_held;
    private Vector2 m_anchor;
    private Vector2 m_pointer;
    private int m_startPressFrame = -1;
    private bool m_wasFallen;
    private bool m_mustLeaveZone;
    private Vector3 m_stuckCheckPosition;
    private int m_stuckCheckFrame;
    private int m_detourUntil = -1;
    private float m_detourSide = 1f;
    private int m_hazardLayerMask;
    private bool m_dropLoad;
    private bool m_avoidChests;
    private int m_framesInZone;
    private readonly List<Vector3> m_chests = [];
    private readonly List<BallCannon> m_cannons = [];
    private DeliveryZone? m_zone;
    private bool m_nearbyForDrop;
    private Vector3 m_stillAt;
    private int m_stillSince;
    private int m_unstickUntil = -1;
    private int m_sweepUntil = -1;
    private Vector2 m_unstickHeading;
    private float m_unstickSide = 1f;

    public AutoPlayer()
    {
        for (int i = 0; i < HEADINGS; i++)
        {
            float a = i * MathF.Tau / HEADINGS;
            m_headings[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
    }

    /// <summary>Every level begun so far, in play order; the last may still be running.</summary>
    public IReadOnlyList<AutoPlayLevel> Levels => m_levels;

    /// <summary>The level being played now, or null between levels.</summary>
    public AutoPlayLevel? Current => m_current;

    /// <summary>Levels completed so far.</summary>
    public int CompletedCount { get; private set; }

    /// <summary>Frame step 1: reads the game and sets this frame's pointer (whole window pixels, y up).</summary>
    public void Fill(InputState state, int frame)
    {
        Observe(frame);
        Decide(state, frame);
        state.PointerPosition = m_pointer;
        state.SetPointerHeld(m_held);
    }

    /// <summary>Gives up on the level being played: it is kept as not completed.</summary>
    public void AbandonCurrent(int frame)
    {
        if (m_current != null)
        {
            m_current.Frames = frame - m_levelStartFrame;
            m_current = null;
        }
    }

    /// <summary>Notes a new level, a fall or a completion; the fill does it too, and a host may call it after each frame to see an ending at once.</summary>
    public void Observe(int frame)
    {
        GameManager? manager = GameManager.Instance;
        if (manager == null)
        {
            return;
        }
        Level? level = manager.CurrentLevel();
        if (level != null && level != m_level && !level.IsDestroyed)
        {
            m_level = level;
            m_levelStartFrame = frame;
            m_current = new AutoPlayLevel { Number = manager.CurrentLevelNumber() + 1 };
            m_levels.Add(m_current);
            m_lastCentres.Clear();
            m_velocities.Clear();
            m_lastExtents.Clear();
            m_growth.Clear();
            m_lastYaw.Clear();
            m_yawRates.Clear();
            m_mustLeaveZone = false;
            m_framesInZone = 0;
            m_wasFallen = false;
            m_startPressFrame = -1;
            m_detourUntil = -1;
            m_unstickUntil = -1;
            m_sweepUntil = -1;
            m_stillSince = frame;
            m_hazardLayerMask = 1 << PhysicsLayers.NameToLayer("Hazard");
            m_cannons.Clear();
            m_zone = null;
            // The level's objects are in place once it registers; this list is made once per level.
            level.SceneObject.Scene?.RootObjects.ToList().ForEach(root => root.GetComponentsInChildren(m_cannons));
        }
        if (m_current == null)
        {
            return;
        }
        m_current.Frames = frame - m_levelStartFrame;
        m_current.Deliveries = manager.m_numberOfDeliveredRagdolls;
        if (manager.Stretcher is { IsDestroyed: false } carried)
        {
            m_current.HazardHits = carried.HazardHits;
        }
        bool fallen = manager.m_medicsAndStretcher?.GetComponent<MedicsAndStretcher>() is { } medics && medics.m_medics.Length > 0
            && medics.m_medics[0].State == AgentState.FALLEN_OVER;
        if (fallen && !m_wasFallen)
        {
            m_current.Falls++;
        }
        m_wasFallen = fallen;
        if (manager.m_levelCompleted)
        {
            m_current.Completed = true;
            m_current = null;
            CompletedCount++;
        }
    }

    private void Decide(InputState state, int frame)
    {
        m_anchor = new Vector2(MathF.Round(state.ScreenWidth * 0.5f), MathF.Round(state.ScreenHeight * 0.5f));
        GameManager? manager = GameManager.Instance;
        if (manager == null || m_current == null)
        {
            Release();
            return;
        }
        if (manager.GameState == GameStateType.START_SCREEN)
        {
            TapToStart(state, frame);
            return;
        }
        Stretcher? stretcher = manager.Stretcher;
        MedicsAndStretcher? medics = manager.m_medicsAndStretcher?.GetComponent<MedicsAndStretcher>();
        if (stretcher == null || stretcher.IsDestroyed || medics == null || medics.m_medics.Length == 0)
        {
            Release();
            return;
        }
        if (!m_held)
        {
            // A fresh press: its point is the joypad's anchor, so the first frame drags nothing.
            m_held = true;
            m_pointer = m_anchor;
            return;
        }
        Vector3 front = medics.m_medics[0].Transform.Position;
        Vector3 back = stretcher.Transform.Position;
        if (Unstick(front, stretcher, frame, state.ScreenHeight))
        {
            return;
        }
        Vector3? target = ChooseTarget(manager, stretcher, front, back);
        if (target == null || (!m_dropLoad && MustWaitForCannon(front, target.Value)))
        {
            m_pointer = m_anchor;
            return;
        }
        Vector2 heading = ChooseHeading(front, back, target.Value, frame, out float strength);
        Drag(heading, strength, state.ScreenHeight);
    }

    /// <summary>
    /// True when the way to <paramref name="target"/> crosses a firing cannon's line and a ball is due
    /// before the medics and the stretcher would be across: they wait at the edge for the next ball to pass.
    /// </summary>
    private bool MustWaitForCannon(Vector3 front, Vector3 target)
    {
        foreach (BallCannon cannon in m_cannons)
        {
            if (cannon.IsDestroyed || cannon.State != BallCannon.CannonState.FIRING)
            {
                continue;
            }
            Vector3 origin = cannon.Transform.Position;
            Vector3 forward = Flat(cannon.Transform.Forward);
            if (forward.LengthSquared() < 1e-6f)
            {
                continue;
            }
            forward = Vector3.Normalize(forward);
            float side = Side(forward, front - origin);
            float targetSide = Side(forward, target - origin);
            float along = Vector3.Dot(front - origin, forward);
            bool crossing = MathF.Sign(side) != MathF.Sign(targetSide) || MathF.Abs(targetSide) < LANE_HALF_WIDTH;
            if (!crossing || along < -1f || MathF.Abs(side) < LANE_HALF_WIDTH || MathF.Abs(side) > LANE_WAIT_DISTANCE)
            {
                continue;
            }
            float interval = cannon.m_firingInterval;
            float travel = BallCannon.SHOT_DELAY + MathF.Max(0f, along) / MathF.Max(1f, cannon.m_ballSpeed);
            float sinceShot = cannon.FiringTimer;
            bool ballJustPassed = sinceShot > travel + 0.1f;
            bool roomToCross = interval - sinceShot + travel > LANE_CROSS_SECONDS;
            if (!(ballJustPassed && roomToCross))
            {
                return true;
            }
        }
        return false;
    }

    private static float Side(Vector3 forward, Vector3 offset) => forward.X * offset.Z - forward.Z * offset.X;

    /// <summary>
    /// Standing still for long with nothing to wait for (wedged, or everything asleep so no volume
    /// notices the stretcher): a short run towards the middle of the road shakes things loose.
    /// </summary>
    private bool Unstick(Vector3 front, Stretcher stretcher, int frame, int screenHeight)
    {
        if (frame < m_unstickUntil)
        {
            Drag(m_unstickHeading, 1f, screenHeight);
            return true;
        }
        if (stretcher.ThrowingIntoBin)
        {
            m_stillSince = frame;
            m_stillAt = front;
            return false;
        }
        if (Flat(front - m_stillAt).Length() > STILL_DISTANCE)
        {
            m_stillAt = front;
            m_stillSince = frame;
            return false;
        }
        if (frame - m_stillSince < STILL_FRAMES)
        {
            return false;
        }
        m_unstickSide = -m_unstickSide;
        float toMiddle = MathF.Abs(front.X) > 1f ? -MathF.Sign(front.X) : m_unstickSide;
        m_unstickHeading = Vector2.Normalize(new Vector2(toMiddle, -0.6f));
        m_unstickUntil = frame + UNSTICK_FRAMES;
        m_sweepUntil = frame + UNSTICK_FRAMES + SWEEP_FRAMES;
        m_stillSince = frame + UNSTICK_FRAMES;
        m_stillAt = front;
        return false;
    }

    private void TapToStart(InputState state, int frame)
    {
        // Press, then let go on the next frame; a screen that did not take it is pressed again
        // (with Escape first, in case a popup covers it).
        if (m_held)
        {
            Release();
            return;
        }
        if (m_startPressFrame >= 0 && frame - m_startPressFrame < START_RETRY_FRAMES)
        {
            return;
        }
        if (m_startPressFrame >= 0)
        {
            state.PressKey("Escape");
        }
        m_startPressFrame = frame;
        m_held = true;
        m_pointer = m_anchor;
    }

    private void Release()
    {
        m_held = false;
        m_pointer = m_anchor;
    }

    /// <summary>Sets the pointer so the joypad reads <paramref name="heading"/> (world x, z) at <paramref name="strength"/> (0 to 1).</summary>
    private void Drag(Vector2 heading, float strength, int screenHeight)
    {
        if (strength <= 0f || heading == Vector2.Zero)
        {
            m_pointer = m_anchor;
            return;
        }
        float yaw = Camera.Main is { } camera ? camera.Transform.EulerAngles.Y * MathUtil.DEG_TO_RAD : 0f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        // The steering turns the drag by the camera's yaw; this turns the wanted heading back.
        var drag = new Vector2(heading.X * cos - heading.Y * sin, heading.X * sin + heading.Y * cos);
        float radius = MedicController.DEAD_ZONE_RADIUS + strength * (MedicController.MAX_RADIUS - MedicController.DEAD_ZONE_RADIUS);
        // Within the full-speed radius the anchor never moves, so the offset alone is the joypad.
        float pixels = MathF.Min(radius, MedicController.MAX_RADIUS * 0.98f) * screenHeight;
        Vector2 p = m_anchor + Vector2.Normalize(drag) * pixels;
        m_pointer = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    private Vector3? ChooseTarget(GameManager manager, Stretcher stretcher, Vector3 front, Vector3 back)
    {
        Level? level = manager.CurrentLevel();
        int required = level?.RequiredNumberOfRagdolls() ?? 0;
        int carried = stretcher.NumberOfCarriedRagdolls();
        int attached = stretcher.AttachedPickups.Count;
        int capacity = stretcher.AttachPoints.Count;
        PickupableManager? pickups = PickupableManager.Instance;
        int incoming = 0;
        if (pickups != null)
        {
            foreach (Pickupable p in pickups.m_pickupables)
            {
                if (!p.IsDestroyed && p.CurrentState == Pickupable.State.FLYING_TO_STRETCHER)
                {
                    incoming++;
                }
            }
        }
        m_dropLoad = false;
        if (stretcher.ThrowingIntoBin || incoming > 0)
        {
            return null;
        }
        Gate? gate = manager.GetGate();
        float gateZ = gate?.Transform.Position.Z ?? float.NegativeInfinity;
        bool gatePassable = gate == null || gate.CurrentState is Gate.GateState.OPEN or Gate.GateState.OPENING or Gate.GateState.LOCKED_OPEN
            || back.Z > gateZ + 1f;
        int stillNeeded = required - carried;
        // A chest takes a place a ragdoll needs when no place is to spare: keep clear of chests then.
        m_avoidChests = capacity - attached <= stillNeeded;
        CollectChests(pickups);

        bool deliver = attached > 0 && (carried >= required || (gatePassable && manager.NumberOfDeliveredRagdolls() + attached >= required));
        if (!deliver)
        {
            if (attached >= capacity && carried < required && !gatePassable)
            {
                // Full, but not with enough ragdolls: a hazard knocks the load off, then the ragdolls are collected again.
                m_dropLoad = true;
                return NearestHazard(front);
            }
            Vector3? pickup = NearestPickup(pickups, back, gate, front);
            if (pickup != null)
            {
                if (m_sweepUntil > Engine.Time.FrameCount)
                {
                    // Straight at it did not work (it lies against something): run along past it instead,
                    // so the stretcher brushes its volume side on.
                    return pickup.Value + new Vector3(0f, 0f, SWEEP_REACH * m_unstickSide);
                }
                // Aim past it, so the trailing stretcher runs through its volume.
                Vector3 along = Flat(pickup.Value - back);
                float len = along.Length();
                return len > 1e-3f ? pickup.Value + along / len * OVERSHOOT : pickup.Value;
            }
            if (attached == 0 || !gatePassable)
            {
                return null;
            }
        }
        return DeliveryTarget(stretcher, gate, front, back);
    }

    private Vector3? DeliveryTarget(Stretcher stretcher, Gate? gate, Vector3 front, Vector3 back)
    {
        Collider? zoneCollider = Zone()?.SceneObject.GetComponent<Collider>();
        if (zoneCollider == null)
        {
            return null;
        }
        Bounds zone = zoneCollider.Bounds;
        bool inZone = Inside(zone, back, -0.3f);
        m_framesInZone = inZone ? m_framesInZone + 1 : 0;
        if (!inZone && !Inside(zone, back, 0.5f))
        {
            m_mustLeaveZone = false;
        }
        else if (m_framesInZone > 20 && stretcher.AttachedPickups.Count > 0)
        {
            // The throw starts only as the stretcher enters the zone: go out and come in again.
            m_mustLeaveZone = true;
        }
        Vector3 goal = zone.Center;
        if (m_mustLeaveZone)
        {
            return goal - new Vector3(0f, 0f, ZONE_APPROACH + 2f);
        }
        if (gate != null && front.Z < gate.Transform.Position.Z + 0.5f && gate.Transform.Position.Z < goal.Z)
        {
            Vector3 g = gate.Transform.Position;
            float x = Math.Clamp(goal.X, g.X - 4f, g.X + 4f);
            return new Vector3(x, 0f, front.Z < g.Z - GATE_APPROACH * 0.6f ? g.Z + 1f : g.Z + 2f);
        }
        // Come in square to the zone's front, away from the ambulance's body.
        Vector3 approach = goal - new Vector3(0f, 0f, ZONE_APPROACH);
        return MathF.Abs(front.X - goal.X) > 1f && front.Z < approach.Z ? approach : goal + new Vector3(0f, 0f, 0.5f);
    }

    private void CollectChests(PickupableManager? pickups)
    {
        m_chests.Clear();
        if (!m_avoidChests || pickups == null)
        {
            return;
        }
        foreach (Pickupable p in pickups.m_pickupables)
        {
            if (!p.IsDestroyed && p.IsTreasure() && p.CurrentState == Pickupable.State.ON_GROUND)
            {
                m_chests.Add(PickupPosition(p));
            }
        }
    }

    private Vector3? NearestHazard(Vector3 front)
    {
        m_nearbyForDrop = true;
        m_nearby.Clear();
        Engine.Physics.OverlapSphere(front, 60f, m_nearby, m_hazardLayerMask, hitTriggers: false);
        Vector3? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Collider c in m_nearby)
        {
            Vector3 p = c.ClosestPoint(front);
            float d = Flat(p - front).Length();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private DeliveryZone? Zone()
    {
        // Looked up once per level: a search of the ambulance's tree each frame would cost more than the rest of the bot.
        if (m_zone == null || m_zone.IsDestroyed)
        {
            m_zone = GameManager.Instance?.m_ambulance is { IsDestroyed: false } ambulance
                ? ambulance.SceneObject.GetComponentInChildren<DeliveryZone>()
                : null;
        }
        return m_zone;
    }

    private static Vector3? NearestPickup(PickupableManager? pickups, Vector3 from, Gate? gate, Vector3 front)
    {
        if (pickups == null)
        {
            return null;
        }
        bool gateShut = gate != null && gate.CurrentState is Gate.GateState.CLOSED or Gate.GateState.CLOSING;
        float gateZ = gate?.Transform.Position.Z ?? float.PositiveInfinity;
        Vector3? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (Pickupable p in pickups.m_pickupables)
        {
            if (p.IsDestroyed || p.SceneObject.IsDestroyed || p.CurrentState != Pickupable.State.ON_GROUND)
            {
                continue;
            }
            Vector3 at = PickupPosition(p);
            if (at.Y < FALLEN_OFF_WORLD_Y || (gateShut && at.Z > gateZ && front.Z < gateZ))
            {
                continue;
            }
            if (p.IsTreasure())
            {
                // Chests do not open the gate; they ride along only when met on the way.
                continue;
            }
            float cost = Flat(at - from).Length();
            if (cost < bestCost)
            {
                bestCost = cost;
                best = at;
            }
        }
        return best;
    }

    private static Vector3 PickupPosition(Pickupable p)
    {
        if (p.m_triggerCollider is { IsDestroyed: false } trigger)
        {
            return trigger.Transform.TransformPoint(trigger.Center);
        }
        return p.m_attachObject?.Transform.Position ?? p.Transform.Position;
    }

    private Vector2 ChooseHeading(Vector3 front, Vector3 back, Vector3 target, int frame, out float strength)
    {
        Vector3 toTarget = Flat(target - front);
        float distance = toTarget.Length();
        strength = Math.Clamp(distance / 1.5f, 0.3f, 1f);
        if (distance < 0.2f)
        {
            strength = 0f;
            return Vector2.Zero;
        }
        UpdateHazards(front, frame);
        // Stuck against something: swing to one side for a while.
        if (frame - m_stuckCheckFrame >= STUCK_FRAMES)
        {
            if (Flat(front - m_stuckCheckPosition).Length() < 0.5f && m_detourUntil < frame)
            {
                m_detourUntil = frame + DETOUR_FRAMES;
                m_detourSide = -m_detourSide;
            }
            m_stuckCheckPosition = front;
            m_stuckCheckFrame = frame;
        }
        Vector2 direct = new Vector2(toTarget.X, toTarget.Z) / distance;
        if (frame < m_detourUntil)
        {
            direct = Vector2.Normalize(direct + m_detourSide * new Vector2(direct.Y, -direct.X) * 1.5f);
        }
        Vector2 bestHeading = Vector2.Zero;
        float bestCost = HazardCost(front, back, Vector2.Zero) + 1.2f * distance / SPEED + 0.3f;
        for (int i = 0; i < HEADINGS; i++)
        {
            Vector2 h = m_headings[i];
            float progress = Vector2.Dot(h, direct);
            float cost = (1f - progress) * 1.2f + HazardCost(front, back, h);
            if (cost < bestCost)
            {
                bestCost = cost;
                bestHeading = h;
            }
        }
        if (bestHeading == Vector2.Zero)
        {
            strength = 0f;
        }
        else if (Vector2.Dot(bestHeading, direct) < 0.9f)
        {
            strength = 1f;
        }
        return bestHeading;
    }

    private void UpdateHazards(Vector3 front, int frame)
    {
        // The search reaches well beyond what a frame can bring close, so every few frames will do.
        if (frame % HAZARD_SEARCH_EVERY == 0 || m_nearby.Count == 0 || m_nearbyForDrop)
        {
            m_nearby.Clear();
            Engine.Physics.OverlapSphere(front, HAZARD_SEARCH_RADIUS, m_nearby, m_hazardLayerMask, hitTriggers: false);
            m_nearbyForDrop = false;
        }
        float dt = Math.Max(Engine.Time.DeltaTime, 1e-4f);
        foreach (Collider c in m_nearby)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            Bounds bounds = c.Bounds;
            // Moving props are followed by their pose: where their origin goes and how fast they turn.
            Vector3 centre = c.Transform.Position;
            float yaw = c.Transform.EulerAngles.Y;
            bool dynamic = c.AttachedRigidBody is { IsKinematic: false };
            Vector3 velocity = dynamic ? c.AttachedRigidBody!.Velocity
                : m_lastCentres.TryGetValue(c, out Vector3 last) ? (centre - last) / dt : Vector3.Zero;
            float yawRate = !dynamic && m_lastYaw.TryGetValue(c, out float lastYaw)
                ? MathUtil.WrapDegrees(yaw - lastYaw) * MathUtil.DEG_TO_RAD / dt
                : 0f;
            m_lastYaw[c] = yaw;
            m_yawRates[c] = yawRate;
            // Props that swell (pulsing pads) reach further each frame: their growth widens the berth.
            float extent = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
            float growth = m_lastExtents.TryGetValue(c, out float lastExtent) ? MathF.Max(0f, (extent - lastExtent) / dt) : 0f;
            m_lastCentres[c] = centre;
            m_lastExtents[c] = extent;
            m_velocities[c] = velocity;
            m_growth[c] = MathF.Max(growth, m_growth.TryGetValue(c, out float seen) ? seen * GROWTH_MEMORY : 0f);
        }
    }

    /// <summary>How close the medic and the stretcher would come to the hazards nearby, moving along <paramref name="heading"/>.</summary>
    private float HazardCost(Vector3 front, Vector3 back, Vector2 heading)
    {
        float cost = 0f;
        var move = new Vector3(heading.X, 0f, heading.Y) * SPEED;
        foreach (Vector3 chest in m_chests)
        {
            foreach (float t in s_lookAhead)
            {
                Vector3 shift = move * t;
                float d = MathF.Min(Flat(front + shift - chest).Length(), Flat(back + shift * 0.8f - chest).Length());
                cost += d < CHEST_CLEARANCE ? (CHEST_CLEARANCE - d) / t : 0f;
            }
        }
        if (m_dropLoad)
        {
            return cost * HAZARD_WEIGHT * 0.01f;
        }
        foreach (Collider c in m_nearby)
        {
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }
            Vector3 velocity = m_velocities.TryGetValue(c, out Vector3 v) ? v : Vector3.Zero;
            float growth = m_growth.TryGetValue(c, out float g) ? g : 0f;
            float yawRate = m_yawRates.TryGetValue(c, out float w) ? w : 0f;
            Vector3 origin = c.Transform.Position;
            foreach (float t in s_lookAhead)
            {
                // Move the points against the hazard's motion (its drift and its turn) instead of moving the hazard.
                Vector3 f = Unmove(front + move * t, origin, velocity, yawRate, t);
                Vector3 b = Unmove(back + move * (0.8f * t), origin, velocity, yawRate, t);
                cost += Penetration(c, f, MEDIC_CLEARANCE + growth * t) / t;
                cost += Penetration(c, b, STRETCHER_CLEARANCE + growth * t) / t;
            }
        }
        return cost * HAZARD_WEIGHT * 0.01f;
    }

    /// <summary>Where <paramref name="point"/> sits relative to a hazard as it is now, if the hazard drifts and turns for <paramref name="t"/> seconds.</summary>
    private static Vector3 Unmove(Vector3 point, Vector3 origin, Vector3 velocity, float yawRate, float t)
    {
        Vector3 p = point - velocity * t - origin;
        // A turn by +a about Y is undone by turning the point by -a (yaw turns +Z towards +X).
        float a = -yawRate * t;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return origin + new Vector3(p.X * cos + p.Z * sin, p.Y, -p.X * sin + p.Z * cos);
    }

    private static float Penetration(Collider c, Vector3 point, float clearance)
    {
        Vector3 closest = c.ClosestPoint(point);
        float d = Flat(closest - point).Length();
        // Hazards well above or below the carrying height pass over or under.
        if (MathF.Abs(closest.Y - point.Y) > 1.2f)
        {
            return 0f;
        }
        return d < clearance ? clearance - d : 0f;
    }

    private static bool Inside(Bounds b, Vector3 p, float margin) =>
        p.X > b.Min.X - margin && p.X < b.Max.X + margin && p.Z > b.Min.Z - margin && p.Z < b.Max.Z + margin;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
