using System.Numerics;
using Platform;
using Platform.Physics;
using VTCore.Utils;

/// <summary>
/// Where the medics should head next: the nearest patient still lying in reach (aimed past, so the
/// trailing stretcher runs through its volume), the gate, the delivery zone (and out and in again
/// when a throw did not start), or a hazard when a stretcher full of the wrong load must be emptied.
/// It also says which chests to keep clear of: those that would take a place a patient needs.
/// </summary>
internal sealed class TargetChooser
{
    private const float OVERSHOOT = 1.6f;
    private const float FALLEN_OFF_WORLD_Y = -3f;
    private const float GATE_APPROACH = 2.5f;
    private const float ZONE_APPROACH = 3f;
    private const float SWEEP_REACH = 3f;

    private readonly List<Vector3> m_chests = new(16);
    private DeliveryZone? m_zone;
    private SingletonRef<PickupableManager> m_pickups;
    private DeliveryZone? m_zoneOf;
    private Collider? m_zoneCollider;
    private bool m_mustLeaveZone;
    private int m_framesInZone;

    /// <summary>Chests lying in the way that must not be collected now.</summary>
    public List<Vector3> ChestsToAvoid => m_chests;

    /// <summary>True when the target is a hazard: the load is to be knocked off on purpose.</summary>
    public bool DropLoad { get; private set; }

    /// <summary>The place to head for, or null to stand (a throw or a leap under way, nothing to do).</summary>
    public Vector3? Choose(GameManager manager, Stretcher stretcher, Vector3 front, Vector3 back, HazardTracker hazards, StuckRecovery stuck, int frame)
    {
        Level? level = manager.CurrentLevel();
        int required = level?.RequiredNumberOfRagdolls() ?? 0;
        int carried = stretcher.NumberOfCarriedRagdolls();
        int attached = stretcher.AttachedPickups.Count;
        int capacity = stretcher.AttachPoints.Count;
        PickupableManager? pickups = m_pickups.Get();
        int incoming = pickups?.NumFlyingOntoStretcher(ragdollsOnly: false) ?? 0;
        DropLoad = false;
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
        CollectChests(pickups, capacity - attached <= stillNeeded);

        bool deliver = attached > 0 && (carried >= required || (gatePassable && manager.NumberOfDeliveredRagdolls() + attached >= required));
        if (!deliver)
        {
            if (attached >= capacity && carried < required && !gatePassable)
            {
                // Full, but not with enough ragdolls: a hazard knocks the load off, then the ragdolls are collected again.
                DropLoad = true;
                return hazards.Nearest(front);
            }
            Vector3? pickup = NearestPickup(pickups, back, gate, front);
            if (pickup != null)
            {
                if (stuck.Sweeping(frame))
                {
                    // Straight at it did not work (it lies against something): run along past it instead,
                    // so the stretcher brushes its volume side on.
                    return pickup.Value + new Vector3(0f, 0f, SWEEP_REACH * stuck.SweepSide);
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
        return DeliveryTarget(manager, stretcher, gate, front, back);
    }

    private Vector3? DeliveryTarget(GameManager manager, Stretcher stretcher, Gate? gate, Vector3 front, Vector3 back)
    {
        Collider? zoneCollider = ZoneCollider(manager);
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

    private void CollectChests(PickupableManager? pickups, bool avoid)
    {
        m_chests.Clear();
        if (!avoid || pickups == null)
        {
            return;
        }
        foreach (Pickupable p in pickups.m_pickupables)
        {
            if (!p.IsDestroyed && p.IsTreasure() && p.CurrentState == Pickupable.State.ON_GROUND)
            {
                m_chests.Add(p.CollectPoint());
            }
        }
    }

    // Components are only ever added after the others, so the zone's first collider stays its first until destroyed.
    private Collider? ZoneCollider(GameManager manager)
    {
        DeliveryZone? zone = Zone(manager);
        if (!ReferenceEquals(zone, m_zoneOf) || m_zoneCollider == null || m_zoneCollider.IsDestroyed)
        {
            m_zoneOf = zone;
            m_zoneCollider = zone?.SceneObject.GetComponent<Collider>();
        }
        return m_zoneCollider;
    }

    private DeliveryZone? Zone(GameManager manager)
    {
        // Looked up once per level: a search of the ambulance's tree each frame would cost more than the rest of the bot.
        if (m_zone == null || m_zone.IsDestroyed)
        {
            m_zone = manager.m_ambulance is { IsDestroyed: false } ambulance ? ambulance.SceneObject.GetComponentInChildren<DeliveryZone>() : null;
        }
        return m_zone;
    }

    /// <summary>The nearest ragdoll lying where the medics can come for it now, measured from the stretcher.</summary>
    internal static Vector3? NearestPickup(PickupableManager? pickups, Vector3 from, Gate? gate, Vector3 front)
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
            // Chests do not open the gate; they ride along only when met on the way.
            if (p.IsDestroyed || p.SceneObject.IsDestroyed || p.CurrentState != Pickupable.State.ON_GROUND || p.IsTreasure())
            {
                continue;
            }
            Vector3 at = p.CollectPoint();
            if (at.Y < FALLEN_OFF_WORLD_Y || (gateShut && at.Z > gateZ && front.Z < gateZ))
            {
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

    private static bool Inside(Bounds b, Vector3 p, float margin) =>
        p.X > b.Min.X - margin && p.X < b.Max.X + margin && p.Z > b.Min.Z - margin && p.Z < b.Max.Z + margin;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
