using System.Collections;

namespace Platform;

/// <summary>Yield one of these from a timed sequence to wait; yield <c>null</c> to wait one frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time (scaled by <see cref="GameTime.TimeScale"/>).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits this many seconds of real time (unaffected by the time scale).</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    public static WaitCondition Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds, bool real)
{
    public float Seconds { get; } = seconds;

    public bool Real { get; } = real;
}

public sealed class WaitCondition(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence. Stop it through this handle; yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator> m_stack = new();
    internal object? m_wait;
    internal double m_resumeAt;
    internal bool m_realTimeWait;
    internal bool m_waitsForFrame;

    internal SequenceHandle(Behaviour? owner)
    {
        Owner = owner;
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs timed sequences: the first step at start, later steps in frame step 5 once their wait is over.
/// A nested enumerator runs to its end before its parent continues.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly List<SequenceHandle> m_active = [];
    private readonly GameTime m_time;
    private readonly Action<Exception, object?> m_reportException;

    internal SequenceScheduler(GameTime time, Action<Exception, object?> reportException)
    {
        m_time = time;
        m_reportException = reportException;
    }

    public int Count => m_active.Count;

    public SequenceHandle Start(IEnumerator routine, Behaviour? owner = null)
    {
        var handle = new SequenceHandle(owner);
        handle.m_stack.Push(routine);
        m_active.Add(handle);
        Advance(handle);
        return handle;
    }

    public void StopAllOf(Behaviour owner)
    {
        foreach (SequenceHandle h in m_active)
        {
            if (h.Owner == owner)
            {
                h.IsRunning = false;
            }
        }
    }

    public void StopAll()
    {
        foreach (SequenceHandle h in m_active)
        {
            h.IsRunning = false;
        }
        m_active.Clear();
    }

    /// <summary>Frame step 5: resumes every sequence whose wait is over; sequences started during this pass wait a frame.</summary>
    internal void Resume()
    {
        int count = m_active.Count;
        for (int i = 0; i < count; i++)
        {
            SequenceHandle h = m_active[i];
            if (h.IsRunning && IsReady(h))
            {
                Advance(h);
            }
        }
        m_active.RemoveAll(static h => !h.IsRunning);
    }

    private bool IsReady(SequenceHandle h)
    {
        switch (h.m_wait)
        {
            case null:
                return true;
            case WaitSeconds:
                return (h.m_realTimeWait ? m_time.RealTime : m_time.Time) >= h.m_resumeAt - 1e-9;
            case WaitCondition c:
                return c.Condition();
            case SequenceHandle other:
                return !other.IsRunning;
            default:
                return true;
        }
    }

    private void Advance(SequenceHandle h)
    {
        while (h.IsRunning)
        {
            if (h.m_stack.Count == 0)
            {
                h.IsRunning = false;
                return;
            }
            IEnumerator top = h.m_stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                m_reportException(e, h.Owner);
                h.IsRunning = false;
                return;
            }
            if (!h.IsRunning)
            {
                return;
            }
            if (!more)
            {
                h.m_stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    h.m_stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    h.m_wait = w;
                    h.m_realTimeWait = w.Real;
                    h.m_resumeAt = (w.Real ? m_time.RealTime : m_time.Time) + w.Seconds;
                    return;
                case WaitCondition c:
                    if (c.Condition())
                    {
                        continue;
                    }
                    h.m_wait = c;
                    return;
                case SequenceHandle other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    h.m_wait = other;
                    return;
                default:
                    h.m_wait = null;
                    return;
            }
        }
    }
}
