using System.Numerics;

/// <summary>
/// Notices when the medics make no headway and shakes them loose: a short swing to one side when
/// pressed against something on the way to a target, and, after long standing still with nothing to
/// wait for (wedged, or everything asleep so no volume notices the stretcher), a run towards the
/// middle of the road followed by a sweep past the pickup instead of straight at it.
/// </summary>
internal sealed class StuckRecovery
{
    private const float STILL_DISTANCE = 0.6f;
    internal const int STILL_FRAMES = 240;
    internal const int UNSTICK_FRAMES = 40;
    private const int SWEEP_FRAMES = 240;
    internal const int STUCK_FRAMES = 90;
    private const int DETOUR_FRAMES = 45;

    private Vector3 m_stillAt;
    private int m_stillSince;
    private int m_unstickUntil = -1;
    private int m_sweepUntil = -1;
    private Vector2 m_unstickHeading;
    private float m_unstickSide = 1f;
    private Vector3 m_stuckCheckPosition;
    private int m_stuckCheckFrame;
    private int m_detourUntil = -1;
    private float m_detourSide = 1f;

    public StuckRecovery(int frame)
    {
        m_stillSince = frame;
    }

    /// <summary>The side (+1 or -1) of the last run to the middle; a sweep passes the pickup on it.</summary>
    public float SweepSide => m_unstickSide;

    /// <summary>True while a sweep past the pickup is under way.</summary>
    public bool Sweeping(int frame) => frame < m_sweepUntil;

    /// <summary>
    /// True while a run to the middle is under way, with its <paramref name="heading"/> (world x, z).
    /// Call once a frame with the front medic's place; standing still long enough starts a run.
    /// </summary>
    public bool Unstick(Vector3 front, bool throwing, int frame, out Vector2 heading)
    {
        heading = m_unstickHeading;
        if (frame < m_unstickUntil)
        {
            return true;
        }
        if (throwing)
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

    /// <summary>
    /// The way straight to the target, <paramref name="direct"/>, swung to one side for a while when
    /// the front medic has hardly moved in the last <see cref="STUCK_FRAMES"/> frames.
    /// </summary>
    public Vector2 Detour(Vector3 front, Vector2 direct, int frame)
    {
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
        return frame < m_detourUntil ? Vector2.Normalize(direct + m_detourSide * new Vector2(direct.Y, -direct.X) * 1.5f) : direct;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
