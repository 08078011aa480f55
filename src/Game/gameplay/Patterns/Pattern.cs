using Platform;

namespace VTGameplay;

/// <summary>
/// Plays every <see cref="PatternMovement"/> of its object one after another, for ever, optionally
/// walking back through them; each movement starts as far into its run as the previous one overshot.
/// </summary>
public sealed class Pattern : Behaviour
{
    // Far more steps than any sane sequence needs in one hand-over; reaching it means bad configuration.
    private const int MAX_STEPS_PER_START = 100_000;

    internal PatternMovement[] m_movements = [];
    internal int m_current = -1;
    internal bool m_backWards;
    internal float m_speedMultiplier = 1f;
    internal float m_timeOffset;
    internal bool m_pingpong;
    internal bool m_playOnStart = true;

    private Action<float>? m_onMovementDone;
    private bool m_inHandOver;
    private bool m_reportedNothingToPlay;

    /// <summary>Index of the movement being played (−1 before the first).</summary>
    public int Current => m_current;

    public bool IsWalkingBackwards => m_backWards;

    protected override void OnCreate()
    {
        m_movements = SceneObject.GetComponents<PatternMovement>();
        m_onMovementDone = OnMovementDone;
    }

    protected override void OnStart()
    {
        if (m_playOnStart)
        {
            PlayNext();
        }
    }

    public void PlayPattern() => PlayNext();

    /// <summary>Steps to the next movement (turning at the ends with ping-pong) and plays it.</summary>
    public void PlayNext()
    {
        if (!CanPlay())
        {
            return;
        }
        Step();
        Play();
    }

    /// <summary>Plays the current movement, first skipping whatever the pending time offset already covers.</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }
        if (m_current < 0 || m_current >= m_movements.Length)
        {
            m_current = 0;
        }
        ReduceOffset();
        for (int steps = 0; steps < MAX_STEPS_PER_START; steps++)
        {
            PatternMovement mv = m_movements[m_current];
            float off = m_timeOffset;
            float dur = mv.Duration;
            if (!(dur > 0f))
            {
                // Zero-length movements take no time and show no pose.
                Step();
                continue;
            }
            if (off < 0f)
            {
                if (!m_backWards)
                {
                    // Walking forwards, the step back and the step on cancel out: the same movement
                    // takes its duration again until the offset is no longer negative, which is the
                    // offset brought into [0, dur) at once.
                    double into = (double)off % dur;
                    m_timeOffset = into < 0d ? (float)(into + dur) : (float)into;
                    if (m_timeOffset >= dur)
                    {
                        m_timeOffset = 0f;
                    }
                    continue;
                }
                m_timeOffset = off + dur;
                m_current--;
                Step();
                continue;
            }
            if (off >= dur)
            {
                m_timeOffset = off - dur;
                Step();
                continue;
            }
            if (m_backWards)
            {
                mv.PlayBackwards(m_onMovementDone, off, m_speedMultiplier);
            }
            else
            {
                mv.Play(m_onMovementDone, off, m_speedMultiplier);
            }
            if (m_inHandOver)
            {
                mv.HoldForFrame(Engine.Time.FrameCount);
            }
            return;
        }
        Log.Error($"Pattern '{Name}' could not place its time offset of {m_timeOffset} s; it stops.", this);
    }

    /// <summary>Stops the current movement where it is; <see cref="PlayPattern"/> then continues with the next one.</summary>
    public void StopPattern()
    {
        if (m_current >= 0 && m_current < m_movements.Length)
        {
            m_movements[m_current].Stop(false);
        }
    }

    private void OnMovementDone(float overshoot)
    {
        m_timeOffset = overshoot;
        m_inHandOver = true;
        try
        {
            PlayNext();
        }
        finally
        {
            m_inHandOver = false;
        }
    }

    private void Step()
    {
        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_current = 0;
            m_backWards = false;
        }
        else if (!m_backWards && m_current >= m_movements.Length)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = m_movements.Length - 1;
            }
            else
            {
                m_current = 0;
            }
        }
    }

    /// <summary>
    /// Drops whole cycles from a positive offset: twice the summed durations brings both the plain and
    /// the there-and-back walk to the same place, so a huge offset costs no more than a short one. A
    /// negative offset is not walked through the cycle (each step back plays the same movement
    /// again), so it is left to the loop, which reduces it by that movement's duration.
    /// </summary>
    private void ReduceOffset()
    {
        float period = 0f;
        foreach (PatternMovement mv in m_movements)
        {
            if (mv.Duration > 0f)
            {
                period += mv.Duration;
            }
        }
        period *= 2f;
        if (period > 0f && float.IsFinite(period) && m_timeOffset >= period)
        {
            m_timeOffset %= period;
        }
        if (!float.IsFinite(m_timeOffset))
        {
            m_timeOffset = 0f;
        }
    }

    private bool CanPlay()
    {
        foreach (PatternMovement mv in m_movements)
        {
            if (mv != null && mv.Duration > 0f)
            {
                return true;
            }
        }
        if (!m_reportedNothingToPlay)
        {
            m_reportedNothingToPlay = true;
            Log.Warning($"Pattern '{Name}' has no movement with a positive duration; it plays nothing.", this);
        }
        return false;
    }
}
