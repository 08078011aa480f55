using System.Numerics;
using Platform;

/// <summary>
/// Times a crossing of a firing cannon's line: the bot waits at the edge of the line for the next
/// ball to pass when one is due before the medics and the stretcher would be across.
/// </summary>
internal sealed class CannonTiming
{
    private const float LANE_HALF_WIDTH = 0.9f;
    // A ball's reach beyond the load's side, where the load is kept while it waits.
    private const float LOAD_CLEARANCE = 0.3f;
    private const float LANE_WAIT_DISTANCE = 4f;
    private const float LANE_CROSS_SECONDS = 2f;

    private readonly List<BallCannon> m_cannons = [];

    /// <summary>How far the carried load reaches out to either side of the stretcher (metres; 0 with nothing on board).</summary>
    public float LoadReach { get; set; }

    /// <summary>The cannons of this level, gathered once when it begins.</summary>
    public IReadOnlyList<BallCannon> Cannons => m_cannons;

    public void Gather(Scene? scene)
    {
        m_cannons.Clear();
        if (scene == null)
        {
            return;
        }
        foreach (SceneObject root in scene.RootObjects)
        {
            root.GetComponentsInChildren(m_cannons);
        }
    }

    public void Add(BallCannon cannon) => m_cannons.Add(cannon);

    /// <summary>
    /// True when the way from <paramref name="front"/> to <paramref name="target"/> crosses a firing
    /// cannon's line and a ball is due, unless the stretcher (its middle at <paramref name="back"/>) still
    /// stands in another cannon's line: waiting there would hold it in that line's way.
    /// </summary>
    public bool MustWait(Vector3 front, Vector3 back, Vector3 target)
    {
        float halfWidth = MathF.Max(LANE_HALF_WIDTH, LoadReach + LOAD_CLEARANCE);
        bool wait = false;
        foreach (BallCannon cannon in m_cannons)
        {
            if (cannon.IsDestroyed || cannon.State != BallCannon.CannonState.FIRING)
            {
                continue;
            }
            Vector3 origin = cannon.Transform.Position;
            Vector3 barrel = cannon.Transform.Forward;
            if (InLane(origin, barrel, back, halfWidth))
            {
                return false;
            }
            wait = wait || MustWaitFor(origin, barrel, cannon.m_firingInterval, cannon.m_ballSpeed, cannon.FiringTimer, front, target, halfWidth);
        }
        return wait;
    }

    /// <summary>True when <paramref name="point"/> lies in the line of a cannon at <paramref name="origin"/> firing along <paramref name="barrel"/>, ahead of it.</summary>
    internal static bool InLane(Vector3 origin, Vector3 barrel, Vector3 point, float halfWidth)
    {
        var forward = new Vector3(barrel.X, 0f, barrel.Z);
        if (forward.LengthSquared() < 1e-6f)
        {
            return false;
        }
        forward = Vector3.Normalize(forward);
        return MathF.Abs(Side(forward, point - origin)) < halfWidth && Vector3.Dot(point - origin, forward) >= -1f;
    }

    /// <summary>One cannon at <paramref name="origin"/> firing along <paramref name="barrel"/>, <paramref name="sinceShot"/> seconds into its interval.</summary>
    internal static bool MustWaitFor(Vector3 origin, Vector3 barrel, float interval, float ballSpeed, float sinceShot, Vector3 front, Vector3 target,
        float laneHalfWidth = LANE_HALF_WIDTH)
    {
        var forward = new Vector3(barrel.X, 0f, barrel.Z);
        if (forward.LengthSquared() < 1e-6f)
        {
            return false;
        }
        forward = Vector3.Normalize(forward);
        float side = Side(forward, front - origin);
        float targetSide = Side(forward, target - origin);
        float along = Vector3.Dot(front - origin, forward);
        bool crossing = MathF.Sign(side) != MathF.Sign(targetSide) || MathF.Abs(targetSide) < laneHalfWidth;
        if (!crossing || along < -1f || MathF.Abs(side) < laneHalfWidth || MathF.Abs(side) > LANE_WAIT_DISTANCE)
        {
            return false;
        }
        float travel = BallCannon.SHOT_DELAY + MathF.Max(0f, along) / MathF.Max(1f, ballSpeed);
        bool ballJustPassed = sinceShot > travel + 0.1f;
        bool roomToCross = interval - sinceShot + travel > LANE_CROSS_SECONDS;
        return !(ballJustPassed && roomToCross);
    }

    private static float Side(Vector3 forward, Vector3 offset) => forward.X * offset.Z - forward.Z * offset.X;
}
