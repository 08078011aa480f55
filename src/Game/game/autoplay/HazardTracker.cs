using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Physics;
using VTGameplay;

/// <summary>
/// The hazards near the medics and how they move (drift, turn, swell), and what a heading would cost:
/// how deep the front medic and the stretcher would come into them over the next 0.6 s. Hazards too
/// far off to be met within that time are set aside once a frame, so the many headings weighed each
/// frame only look at the few that matter.
/// </summary>
internal sealed class HazardTracker
{
    internal const float SPEED = 5f;
    private const float MEDIC_CLEARANCE = 0.75f;
    private const float STRETCHER_CLEARANCE = 0.6f;
    private const float CHEST_CLEARANCE = 1.6f;
    // The carried load's sides are kept this far from a hazard, on top of the stretcher's own berth.
    private const float LOAD_CLEARANCE = 0.35f;
    private const float SEARCH_RADIUS = 9f;
    private const float DROP_SEARCH_RADIUS = 60f;
    private const float WEIGHT = 40f;
    // How much of a new heading the rear medic takes within the look-ahead: it follows the path, not the drag.
    private const float REAR_SHARE = 0.6f;
    private const int SEARCH_EVERY = 4;
    // Hazards well above or below the carrying height pass over or under.
    private const float PASS_HEIGHT = 1.2f;
    // A swelling prop is remembered as swelling for a while, so the berth does not snap shut as it turns.
    private const float GROWTH_MEMORY = 0.98f;
    private const int LOOK_AHEADS = 4;
    private static readonly float[] s_lookAhead = [0.12f, 0.25f, 0.4f, 0.6f];
    // Rounding head-room for the test that sets a far point aside.
    private const float SLACK_MARGIN = 1e-3f;

    private readonly int m_hazardLayer = PhysicsLayers.NameToLayer("Hazard");
    private readonly List<Collider> m_levelHazards = new(CAPACITY);
    // By level hazard: its box or ball's bounds as last worked out, and the pose and size they were worked out for.
    private KeptBounds[] m_levelBounds = new KeptBounds[CAPACITY];
    private IReadOnlyList<BallCannon> m_cannons = [];
    // Sized for a level's hazards up front: made with the level, they never grow during play.
    private const int CAPACITY = 64;

    private readonly List<Collider> m_nearby = new(CAPACITY);
    private readonly Dictionary<Collider, Motion> m_motions = new(CAPACITY);
    private readonly List<Tracked> m_relevant = new(CAPACITY);
    // Sliding props: each looping slide by the transform it moves, and the slide (or none) found for each hazard.
    private readonly Dictionary<Transform, PatternMovement> m_slides = new(CAPACITY);
    private readonly Dictionary<Collider, PatternMovement?> m_slideOf = new(CAPACITY);
    private bool m_searchedWide;
    // The rear medic, which walks the front medic's path and so meets a crossing hazard last.
    private Vector3 m_rear;
    // What the headings of a frame share (see Prepare), and the update and places it was made for.
    private Step[] m_steps = new Step[CAPACITY * LOOK_AHEADS];
    // Per relevant hazard: the least speed of a heading that could bring any point within its clearance (infinite when gone).
    private float[] m_need = new float[CAPACITY];
    private Vector3 m_side;
    private int m_updates;
    private int m_prepared = -1;
    private Vector3 m_preparedFront;
    private Vector3 m_preparedBack;
    private float m_preparedReach;

    /// <summary>
    /// How far the carried load reaches out to either side of the stretcher's line (metres; 0 with
    /// nothing on board): patients lie across it, their heads and feet well beyond its poles.
    /// </summary>
    public float LoadReach { get; set; }

    /// <summary>Hazards found by the last search.</summary>
    public IReadOnlyList<Collider> Nearby => m_nearby;

    /// <summary>Hazards the headings of this frame are weighed against.</summary>
    public int RelevantCount => m_relevant.Count;

    /// <summary>
    /// Once when a level begins: its hazards, and the cannons whose balls are hazards in flight. Kept
    /// instead of asking the physics for what is near each time, which costs a query and a little garbage.
    /// </summary>
    public void Gather(Scene? scene, IReadOnlyList<BallCannon> cannons)
    {
        m_cannons = cannons;
        m_levelHazards.Clear();
        m_slides.Clear();
        m_slideOf.Clear();
        if (scene == null)
        {
            return;
        }
        var colliders = new List<Collider>();
        var movements = new List<PatternMovement>();
        foreach (SceneObject root in scene.RootObjects)
        {
            root.GetComponentsInChildren(movements);
            foreach (PatternMovement movement in movements)
            {
                if (movement.PatternType == PatternMovement.TYPE.POSITION)
                {
                    m_slides[movement.MovementTransform] = movement;
                }
            }
            movements.Clear();
            root.GetComponentsInChildren(colliders);
            foreach (Collider c in colliders)
            {
                if (!c.IsTrigger && c.SceneObject.Layer == m_hazardLayer)
                {
                    m_levelHazards.Add(c);
                }
            }
            colliders.Clear();
        }
        if (m_levelBounds.Length < m_levelHazards.Count)
        {
            m_levelBounds = new KeptBounds[m_levelHazards.Count];
        }
        Array.Clear(m_levelBounds);
    }

    /// <summary>The closest point of the nearest hazard within 60 m, for knocking a wrong load off on purpose.</summary>
    public Vector3? Nearest(Vector3 front)
    {
        m_searchedWide = true;
        Search(front, DROP_SEARCH_RADIUS);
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

    /// <summary>Once a frame before <see cref="Cost"/>: refreshes the hazards near <paramref name="front"/> and their motion.</summary>
    public void Update(Vector3 front, Vector3 back, Vector3 rear, int frame)
    {
        m_rear = rear;
        m_updates++;
        // The search reaches well beyond what a frame can bring close, so every few frames will do.
        if (frame % SEARCH_EVERY == 0 || m_nearby.Count == 0 || m_searchedWide)
        {
            Search(front, SEARCH_RADIUS);
            m_searchedWide = false;
        }
        float dt = Math.Max(Engine.Time.DeltaTime, 1e-4f);
        float horizon = s_lookAhead[^1];
        m_relevant.Clear();
        foreach (Collider c in m_nearby)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            Transform transform = c.Transform;
            Vector3 scale = transform.LossyScale;
            Bounds bounds = BoundsOf(c, scale);
            // Moving props are followed by their pose: where their origin goes and how fast they turn.
            Vector3 origin = transform.Position;
            Quaternion rotation = transform.Rotation;
            float extent = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
            bool dynamic = c.AttachedRigidBody is { IsKinematic: false };
            // One look-up finds last frame's motion and holds the place this frame's goes.
            ref Motion slot = ref CollectionsMarshal.GetValueRefOrAddDefault(m_motions, c, out bool seen);
            Motion last = slot;
            // Most hazards do not turn: an unchanged rotation keeps its yaw.
            float yaw = seen && MathUtil.SameBits(rotation, last.Rotation) ? last.Yaw : EulerParts.Yaw(rotation);
            Motion now = new()
            {
                Origin = origin,
                Rotation = rotation,
                Yaw = yaw,
                Extent = extent,
                Velocity = dynamic ? c.AttachedRigidBody!.Velocity : seen ? (origin - last.Origin) / dt : Vector3.Zero,
                YawRate = !dynamic && seen ? MathUtil.WrapDegrees(yaw - last.Yaw) * MathUtil.DEG_TO_RAD / dt : 0f,
            };
            // Props that swell (pulsing pads) reach further each frame: their growth widens the berth.
            float growth = seen ? MathF.Max(0f, (extent - last.Extent) / dt) : 0f;
            now.Growth = MathF.Max(growth, seen ? last.Growth * GROWTH_MEMORY : 0f);
            slot = now;
            if (!c.Enabled)
            {
                continue;
            }
            // However it drifts or turns about its origin, no part of it comes nearer than this.
            float radius = Flat(bounds.Center - origin).Length() + new Vector2(bounds.Extents.X, bounds.Extents.Z).Length();
            float reach = (SPEED + now.Velocity.Length() + now.Growth) * horizon + MathF.Max(MEDIC_CLEARANCE, STRETCHER_CLEARANCE) + radius;
            if (Flat(front - origin).Length() <= reach || Flat(back - origin).Length() <= reach || Flat(rear - origin).Length() <= reach)
            {
                Tracked tracked = Track(c, origin, now, scale, bounds.Center);
                m_relevant.Add(SlideOf(c) is { } slide ? Predict(tracked, slide) : tracked);
            }
        }
    }

    /// <summary>The looping slide that moves <paramref name="c"/> (on its object or one above it), if any; looked up once per hazard.</summary>
    private PatternMovement? SlideOf(Collider c)
    {
        if (m_slides.Count == 0)
        {
            return null;
        }
        if (!m_slideOf.TryGetValue(c, out PatternMovement? slide))
        {
            for (Transform? t = c.Transform; t != null && slide == null; t = t.Parent)
            {
                m_slides.TryGetValue(t, out slide);
            }
            m_slideOf[c] = slide;
        }
        return slide is { IsDestroyed: false } ? slide : null;
    }

    /// <summary>
    /// A sliding hazard goes where its slide takes it, back and forth, not on along its present drift:
    /// its shift at each look-ahead time, from the slide's own timing.
    /// </summary>
    private static Tracked Predict(Tracked h, PatternMovement slide)
    {
        Transform moved = slide.MovementTransform;
        Vector3 now = moved.LocalPosition;
        Transform? parent = moved.Parent;
        Span<Vector3> shifts = stackalloc Vector3[4];
        for (int k = 0; k < s_lookAhead.Length; k++)
        {
            if (slide.ValueAhead(s_lookAhead[k]) is not { } ahead)
            {
                return h;
            }
            shifts[k] = parent?.TransformVector(ahead - now) ?? ahead - now;
        }
        return h with { Predicted = true, Shift0 = shifts[0], Shift1 = shifts[1], Shift2 = shifts[2], Shift3 = shifts[3] };
    }

    /// <summary>The level's hazards and the balls in flight whose bounds come within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    private void Search(Vector3 centre, float radius)
    {
        m_nearby.Clear();
        float radiusSquared = radius * radius;
        for (int i = 0; i < m_levelHazards.Count; i++)
        {
            Collider c = m_levelHazards[i];
            if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy
                && Vector3.DistanceSquared(LevelBoundsOf(i, c).ClosestPoint(centre), centre) <= radiusSquared)
            {
                m_nearby.Add(c);
            }
        }
        // Indexed: a foreach over these read-only lists would make an enumerator each time.
        for (int i = 0; i < m_cannons.Count; i++)
        {
            BallCannon cannon = m_cannons[i];
            if (cannon.IsDestroyed)
            {
                continue;
            }
            IReadOnlyList<Ball> balls = cannon.Balls;
            for (int j = 0; j < balls.Count; j++)
            {
                Ball ball = balls[j];
                if (ball.InFlight && ball.Collider is { } c && Vector3.DistanceSquared(BoundsOf(c).ClosestPoint(centre), centre) <= radiusSquared)
                {
                    m_nearby.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// What moving along <paramref name="heading"/> (world x, z; zero to stand) would cost: nearness to
    /// the <paramref name="chests"/> to keep clear of and, unless the load is to be knocked off on
    /// purpose, depth into the hazards.
    /// </summary>
    public float Cost(Vector3 front, Vector3 back, Vector2 heading, List<Vector3> chests, bool dropLoad)
    {
        float cost = 0f;
        var move = new Vector3(heading.X, 0f, heading.Y) * SPEED;
        foreach (Vector3 chest in chests)
        {
            foreach (float t in s_lookAhead)
            {
                Vector3 shift = move * t;
                float d = MathF.Min(Flat(front + shift - chest).Length(), Flat(back + shift * 0.8f - chest).Length());
                cost += d < CHEST_CLEARANCE ? (CHEST_CLEARANCE - d) / t : 0f;
            }
        }
        if (dropLoad)
        {
            return cost * WEIGHT * 0.01f;
        }
        Prepare(front, back);
        float reach = heading.Length() * SPEED;
        ReadOnlySpan<Tracked> relevant = CollectionsMarshal.AsSpan(m_relevant);
        for (int i = 0; i < relevant.Length; i++)
        {
            if (m_need[i] > reach)
            {
                continue;
            }
            ref readonly Tracked h = ref relevant[i];
            for (int k = 0; k < s_lookAhead.Length; k++)
            {
                ref readonly Step step = ref m_steps[i * LOOK_AHEADS + k];
                float t = s_lookAhead[k];
                // Terms that no heading of this length can bring within the clearance add nothing.
                float near = reach * t + SLACK_MARGIN;
                bool rearNear = step.Rear <= near * REAR_SHARE;
                bool frontNear = step.Front <= near;
                bool backNear = step.Back <= near * 0.8f;
                bool leftNear = step.Left <= near * 0.8f;
                bool rightNear = step.Right <= near * 0.8f;
                if (!(rearNear || frontNear || backNear || leftNear || rightNear))
                {
                    continue;
                }
                // Move the points against the hazard's motion (its drift, or its slide, and its turn) instead of moving the hazard.
                Vector3 drift = step.Drift;
                float medic = MEDIC_CLEARANCE + h.Growth * t;
                if (rearNear)
                {
                    cost += Penetration(h, Unturn(m_rear + move * (REAR_SHARE * t) - drift, h.Origin, step.Cos, step.Sin), medic) / t;
                }
                if (frontNear)
                {
                    cost += Penetration(h, Unturn(front + move * t - drift, h.Origin, step.Cos, step.Sin), medic) / t;
                }
                if (backNear)
                {
                    cost += Penetration(h, Unturn(back + move * (0.8f * t) - drift, h.Origin, step.Cos, step.Sin), STRETCHER_CLEARANCE + h.Growth * t) / t;
                }
                if (m_side != Vector3.Zero && (leftNear || rightNear))
                {
                    Vector3 centre = back + move * (0.8f * t);
                    float load = LOAD_CLEARANCE + h.Growth * t;
                    if (leftNear)
                    {
                        cost += Penetration(h, Unturn(centre - m_side - drift, h.Origin, step.Cos, step.Sin), load) / t;
                    }
                    if (rightNear)
                    {
                        cost += Penetration(h, Unturn(centre + m_side - drift, h.Origin, step.Cos, step.Sin), load) / t;
                    }
                }
            }
        }
        return cost * WEIGHT * 0.01f;
    }

    /// <summary>
    /// What the headings of one frame share, worked out once for the places given: each relevant
    /// hazard's drift and turn at every look-ahead time, and for every point weighed against it how
    /// far it would have to move before it could come within its clearance.
    /// </summary>
    private void Prepare(Vector3 front, Vector3 back)
    {
        if (m_prepared == m_updates && front == m_preparedFront && back == m_preparedBack && LoadReach == m_preparedReach)
        {
            return;
        }
        m_prepared = m_updates;
        m_preparedFront = front;
        m_preparedBack = back;
        m_preparedReach = LoadReach;
        // The load's two sides, beside the stretcher's middle, across the line from the rear medic to the front one.
        m_side = Vector3.Zero;
        Vector3 line = Flat(front - m_rear);
        if (LoadReach > LOAD_CLEARANCE && line.LengthSquared() > 1e-4f)
        {
            line = Vector3.Normalize(line);
            m_side = new Vector3(-line.Z, 0f, line.X) * (LoadReach - LOAD_CLEARANCE);
        }
        int count = m_relevant.Count;
        if (m_steps.Length < count * LOOK_AHEADS)
        {
            m_steps = new Step[count * LOOK_AHEADS];
            m_need = new float[count];
        }
        ReadOnlySpan<Tracked> relevant = CollectionsMarshal.AsSpan(m_relevant);
        for (int i = 0; i < count; i++)
        {
            ref readonly Tracked h = ref relevant[i];
            m_need[i] = float.PositiveInfinity;
            if (h.Collider.IsDestroyed || !h.Collider.Enabled)
            {
                continue;
            }
            for (int k = 0; k < LOOK_AHEADS; k++)
            {
                float t = s_lookAhead[k];
                float a = -h.YawRate * t;
                Vector3 drift = h.Predicted ? h.Shift(k) : h.Velocity * t;
                var step = new Step { Drift = drift, Cos = a == 0f ? 1f : MathF.Cos(a), Sin = a == 0f ? 0f : MathF.Sin(a) };
                float medic = MEDIC_CLEARANCE + h.Growth * t;
                float load = LOAD_CLEARANCE + h.Growth * t;
                step.Rear = Slack(h, step, m_rear, medic);
                step.Front = Slack(h, step, front, medic);
                step.Back = Slack(h, step, back, STRETCHER_CLEARANCE + h.Growth * t);
                step.Left = m_side == Vector3.Zero ? float.PositiveInfinity : Slack(h, step, back - m_side, load);
                step.Right = m_side == Vector3.Zero ? float.PositiveInfinity : Slack(h, step, back + m_side, load);
                m_steps[i * LOOK_AHEADS + k] = step;
                float need = MathF.Min(MathF.Min(step.Rear / REAR_SHARE, step.Front), MathF.Min(step.Back, MathF.Min(step.Left, step.Right)) / 0.8f);
                m_need[i] = MathF.Min(m_need[i], (need - SLACK_MARGIN) / t);
            }
        }
    }

    /// <summary>
    /// How far <paramref name="point"/> can move across the ground and still stay clear of the hazard
    /// by <paramref name="clearance"/>, judged by a circle around it; infinite for a hazard it passes over or under.
    /// </summary>
    private static float Slack(in Tracked h, in Step step, Vector3 point, float clearance)
    {
        if (h.Shape == Shape.OTHER)
        {
            return float.NegativeInfinity;
        }
        float radius = h.Radius;
        Vector3 p = Unturn(point - step.Drift, h.Origin, step.Cos, step.Sin);
        // Moving along the ground keeps the height: a hazard that far above or below never counts.
        if (MathF.Abs(p.Y - h.Centre.Y) - radius > PASS_HEIGHT)
        {
            return float.PositiveInfinity;
        }
        // The turn keeps distances, so a move of the point by m takes it at most m nearer the hazard.
        return Flat(p - h.Centre).Length() - radius - clearance;
    }

    /// <summary><see cref="Unmove"/> with no drift, the turn given by its cosine and sine.</summary>
    private static Vector3 Unturn(Vector3 point, Vector3 origin, float cos, float sin)
    {
        Vector3 p = point - origin;
        return origin + new Vector3(p.X * cos + p.Z * sin, p.Y, -p.X * sin + p.Z * cos);
    }

    /// <summary>Where <paramref name="point"/> sits relative to a hazard as it is now, if the hazard drifts and turns for <paramref name="t"/> seconds.</summary>
    internal static Vector3 Unmove(Vector3 point, Vector3 origin, Vector3 velocity, float yawRate, float t)
    {
        Vector3 p = point - velocity * t - origin;
        // A turn by +a about Y is undone by turning the point by -a (yaw turns +Z towards +X).
        float a = -yawRate * t;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return origin + new Vector3(p.X * cos + p.Z * sin, p.Y, -p.X * sin + p.Z * cos);
    }

    /// <summary>
    /// <see cref="BoundsOf(Collider)"/> of level hazard <paramref name="index"/>: most stand still, so a box or
    /// ball keeps its bounds until its transform moves (the version tells) or its size or centre changes.
    /// </summary>
    private Bounds LevelBoundsOf(int index, Collider c)
    {
        Vector3 size;
        if (c is BoxCollider box)
        {
            size = box.Size;
        }
        else if (c is SphereCollider sphere)
        {
            size = new Vector3(sphere.Radius);
        }
        else
        {
            return BoundsOf(c);
        }
        ref KeptBounds kept = ref m_levelBounds[index];
        int version = c.Transform.Version;
        Vector3 centre = c.Center;
        if (!kept.Kept || kept.Version != version || !MathUtil.SameBits(kept.Size, size) || !MathUtil.SameBits(kept.Centre, centre))
        {
            kept = new KeptBounds { Bounds = BoundsOf(c), Version = version, Size = size, Centre = centre, Kept = true };
        }
        return kept.Bounds;
    }

    /// <summary>
    /// The world box around a collider. Boxes and balls are worked out here: asking the physics for the
    /// bounds of a collider whose scale changes (a pulsing pad) builds a new shape each time.
    /// </summary>
    internal static Bounds BoundsOf(Collider c) => BoundsOf(c, c.Transform.LossyScale);

    private static Bounds BoundsOf(Collider c, Vector3 lossyScale)
    {
        Transform t = c.Transform;
        Vector3 scale = Vector3.Abs(lossyScale);
        switch (c)
        {
            case BoxCollider box:
            {
                Vector3 half = Vector3.Abs(box.Size) * scale * 0.5f;
                var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
                var extents = new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
                return new Bounds(t.TransformPoint(c.Center), extents * 2f);
            }
            case SphereCollider sphere:
                return new Bounds(t.TransformPoint(c.Center), new Vector3(2f * sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
            default:
                return c.Bounds;
        }
    }

    /// <summary>A hazard as this frame's headings see it; boxes and balls keep their pose for a closest point without a physics query.</summary>
    /// <summary>
    /// A hazard as this frame's headings see it; boxes and balls keep their pose for a closest point without a physics query.
    /// <paramref name="boundsCentre"/> is the centre <see cref="BoundsOf(Collider, Vector3)"/> gave, which for a box or ball is its shape's.
    /// </summary>
    private static Tracked Track(Collider c, Vector3 origin, Motion motion, Vector3 scale, Vector3 boundsCentre)
    {
        Quaternion rotation = c.Transform.Rotation;
        Shape shape = Shape.OTHER;
        Vector3 size = Vector3.Zero;
        Vector3 centre;
        if (c is BoxCollider box)
        {
            shape = Shape.BOX;
            size = Vector3.Abs(box.Size * scale) * 0.5f;
            centre = boundsCentre;
        }
        else if (c is SphereCollider sphere)
        {
            shape = Shape.SPHERE;
            Vector3 a = Vector3.Abs(scale);
            size = new Vector3(sphere.Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
            centre = boundsCentre;
        }
        else
        {
            centre = c.Transform.TransformPoint(c.Center);
        }
        return new Tracked(c, origin, motion.Velocity, motion.YawRate, motion.Growth, shape,
            centre, rotation, Quaternion.Conjugate(rotation), size);
    }

    /// <summary>For tests: the closest point of relevant hazard <paramref name="index"/> as the headings see it.</summary>
    internal Vector3 ClosestPointOfRelevant(int index, Vector3 point) => ClosestPoint(m_relevant[index], point);

    /// <summary>The point of the hazard nearest <paramref name="point"/> (the point itself when inside).</summary>
    internal static Vector3 ClosestPoint(in Tracked h, Vector3 point)
    {
        switch (h.Shape)
        {
            case Shape.BOX:
            {
                Vector3 local = Vector3.Transform(point - h.Centre, h.InverseRotation);
                Vector3 clamped = Vector3.Clamp(local, -h.Size, h.Size);
                return h.Centre + Vector3.Transform(clamped, h.Rotation);
            }
            case Shape.SPHERE:
            {
                Vector3 d = point - h.Centre;
                float length = d.Length();
                return length <= h.Size.X ? point : h.Centre + d * (h.Size.X / length);
            }
            default:
                return h.Collider.ClosestPoint(point);
        }
    }

    private static float Penetration(in Tracked h, Vector3 point, float clearance)
    {
        // No part of a box or ball lies further across the ground from its centre than its radius, so a
        // point that far beyond the clearance has none to spare (the margin covers rounding) and needs no closest point.
        if (h.Shape != Shape.OTHER)
        {
            float dx = point.X - h.Centre.X;
            float dz = point.Z - h.Centre.Z;
            float clear = h.Radius + clearance + SLACK_MARGIN;
            if (dx * dx + dz * dz >= clear * clear)
            {
                return 0f;
            }
        }
        Vector3 closest = ClosestPoint(h, point);
        float d = Flat(closest - point).Length();
        if (MathF.Abs(closest.Y - point.Y) > PASS_HEIGHT)
        {
            return 0f;
        }
        return d < clearance ? clearance - d : 0f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A relevant hazard at one look-ahead time: its drift and turn, and the slack of each point weighed against it.</summary>
    private struct Step
    {
        public Vector3 Drift;
        public float Cos;
        public float Sin;
        public float Rear;
        public float Front;
        public float Back;
        public float Left;
        public float Right;
    }

    private struct KeptBounds
    {
        public Bounds Bounds;
        public int Version;
        public Vector3 Size;
        public Vector3 Centre;
        public bool Kept;
    }

    private struct Motion
    {
        public Vector3 Origin;
        public Quaternion Rotation;
        public float Yaw;
        public float Extent;
        public Vector3 Velocity;
        public float YawRate;
        public float Growth;
    }

    internal enum Shape
    {
        OTHER = 0,
        BOX = 1,
        SPHERE = 2,
    }

    /// <summary>A hazard as this frame's headings see it; a predicted one moves by its shifts at the look-ahead times instead of its velocity.</summary>
    internal readonly record struct Tracked(Collider Collider, Vector3 Origin, Vector3 Velocity, float YawRate, float Growth,
        Shape Shape, Vector3 Centre, Quaternion Rotation, Quaternion InverseRotation, Vector3 Size)
    {
        /// <summary>How far from its centre any part of a box or ball reaches.</summary>
        public float Radius { get; } = Shape == Shape.BOX ? Size.Length() : Size.X;

        public bool Predicted { get; init; }

        public Vector3 Shift0 { get; init; }

        public Vector3 Shift1 { get; init; }

        public Vector3 Shift2 { get; init; }

        public Vector3 Shift3 { get; init; }

        public Vector3 Shift(int k) => k switch
        {
            0 => Shift0,
            1 => Shift1,
            2 => Shift2,
            _ => Shift3,
        };
    }
}
