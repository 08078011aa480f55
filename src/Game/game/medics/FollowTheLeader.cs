using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>
/// Walks the rear medic along the front medic's own path at the stretcher's length, the way the back
/// end of a carried stretcher goes where the front end went: after a turn the stretcher swings round
/// the corner and lines up with the new direction without swinging past it. When the front medic
/// walks back towards it, the rear medic steps back along the stretcher instead.
/// </summary>
public sealed class FollowTheLeader : Behaviour
{
    // A crumb every 10 cm of the front medic's path; the ring holds far more path than one stretcher length.
    private const float CRUMB_SPACING = 0.1f;
    private const int CRUMB_CAPACITY = 128;
    // Faster than anyone runs, so a knocked rear medic catches up without being flung.
    private const float MAX_CATCH_UP_SPEED = 12f;

    internal RigidBody? m_leader;
    internal RigidBody? m_rigidBody;
    /// <summary>Distance between the two medics' bodies, metres; taken from their places at the start when zero.</summary>
    internal float m_spacing;

    // Oldest first; the rear medic stands near the oldest crumb, the newest lies at the front medic's heels.
    private readonly Vector3[] m_crumbs = new Vector3[CRUMB_CAPACITY];
    private int m_first;
    private int m_count;

    /// <summary>The distance kept between the medics' bodies, metres.</summary>
    public float Spacing => m_spacing;

    protected override void OnStart()
    {
        m_rigidBody ??= GetComponent<RigidBody>();
        if (m_leader == null || m_rigidBody == null)
        {
            return;
        }
        if (m_spacing <= 0f)
        {
            m_spacing = Vector3.Distance(m_leader.Position, m_rigidBody.Position);
        }
        Restart(Flat(m_rigidBody.Position), Flat(m_leader.Position));
    }

    // Before each physics step, for that step: a frame may hold none or several of them.
    protected override void OnPhysicsStep()
    {
        if (m_leader == null || m_rigidBody == null || m_spacing <= 0f)
        {
            return;
        }
        float dt = Engine.Time.FixedDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        Vector3 rear = Flat(m_rigidBody.Position);
        // Where the front medic will be after the next step, going on as it goes now.
        Vector3 front = Flat(m_leader.Position + m_leader.Velocity * dt);
        // With one medic higher than the other (a kerb) the stretcher spans less ground.
        float rise = m_leader.Position.Y - m_rigidBody.Position.Y;
        float spacing = MathF.Sqrt(MathF.Max(m_spacing * m_spacing - rise * rise, 0.25f * m_spacing * m_spacing));
        AddCrumb(front);
        Vector3 goal = PointOnTrail(front, spacing, out bool onTrail);
        if (!onTrail)
        {
            // The front medic came back towards the rear: the stretcher pushes the rear medic straight back.
            Vector3 axis = front - rear;
            float length = axis.Length();
            goal = length > 1e-4f ? front - axis * (spacing / length) : rear;
            Restart(goal, front);
        }
        Vector3 wanted = (goal - rear) / dt;
        float speed = wanted.Length();
        if (speed > MAX_CATCH_UP_SPEED)
        {
            wanted *= MAX_CATCH_UP_SPEED / speed;
        }
        Vector3 v = m_rigidBody.Velocity;
        // Only across the ground: gravity and bumps keep the vertical.
        m_rigidBody.AddForce(new Vector3(wanted.X - v.X, 0f, wanted.Z - v.Z), ForceMode.VELOCITY_CHANGE);
    }

    /// <summary>
    /// The point of the front medic's path at exactly the stretcher's length from <paramref name="front"/>,
    /// searched from the newest crumb back; false when the whole path lies closer (the front walked back).
    /// </summary>
    private Vector3 PointOnTrail(Vector3 front, float spacing, out bool found)
    {
        float spacingSquared = spacing * spacing;
        Vector3 nearer = front;
        for (int i = m_count - 1; i >= 0; i--)
        {
            Vector3 crumb = m_crumbs[(m_first + i) % CRUMB_CAPACITY];
            if ((crumb - front).LengthSquared() < spacingSquared)
            {
                nearer = crumb;
                continue;
            }
            // Crumbs behind this one are no longer needed.
            m_first = (m_first + i) % CRUMB_CAPACITY;
            m_count -= i;
            found = true;
            return PointAtDistance(front, nearer, crumb, spacing);
        }
        found = false;
        return front;
    }

    /// <summary>The point between <paramref name="inside"/> (closer than the spacing) and <paramref name="outside"/> at the spacing from <paramref name="centre"/>.</summary>
    private static Vector3 PointAtDistance(Vector3 centre, Vector3 inside, Vector3 outside, float spacing)
    {
        Vector3 d = outside - inside;
        Vector3 f = inside - centre;
        float a = d.LengthSquared();
        if (a < 1e-8f)
        {
            return outside;
        }
        float b = 2f * Vector3.Dot(f, d);
        float c = f.LengthSquared() - spacing * spacing;
        float t = (-b + MathF.Sqrt(MathF.Max(0f, b * b - 4f * a * c))) / (2f * a);
        return inside + d * Math.Clamp(t, 0f, 1f);
    }

    private void AddCrumb(Vector3 front)
    {
        if (m_count > 0 && (m_crumbs[(m_first + m_count - 1) % CRUMB_CAPACITY] - front).LengthSquared() < CRUMB_SPACING * CRUMB_SPACING)
        {
            return;
        }
        if (m_count == CRUMB_CAPACITY)
        {
            m_first = (m_first + 1) % CRUMB_CAPACITY;
            m_count--;
        }
        m_crumbs[(m_first + m_count) % CRUMB_CAPACITY] = front;
        m_count++;
    }

    /// <summary>Forgets the path: from now on it runs straight from the rear medic to the front one.</summary>
    private void Restart(Vector3 rear, Vector3 front)
    {
        m_first = 0;
        m_count = 0;
        AddCrumb(rear);
        AddCrumb(front);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
