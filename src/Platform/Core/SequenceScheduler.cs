using System.Collections;

namespace Platform;

/// <summary>
/// Runs timed sequences: the first step at start, later steps in frame step 5 once their wait is over.
/// A nested enumerator runs to its end before its parent continues.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly List<SequenceHandle> m_active = [];
    private readonly GameTime m_time;
    private readonly Action<Exception, object?> m_reportException;

    // Set when a listed handle stops, so the frame pass compacts the list only when something ended.
    internal bool m_hasStopped;

    internal SequenceScheduler(GameTime time, Action<Exception, object?> reportException)
    {
        m_time = time;
        m_reportException = reportException;
    }

    /// <summary>Sequences in the list: the running ones and those stopped since the last frame pass.</summary>
    public int Count => m_active.Count;

    /// <summary>Starts <paramref name="routine"/> and runs its first step now, before returning.</summary>
    public SequenceHandle Start(IEnumerator routine, Behaviour? owner = null) => Run(new SequenceHandle(owner, this), routine);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="Start"/> does, on <paramref name="last"/>, the
    /// handle of its owner's previous run, when that handle has ended and left the list (nobody else
    /// holds it: see <see cref="ReusableSequence"/>); otherwise on a new handle.
    /// </summary>
    internal SequenceHandle Restart(SequenceHandle last, IEnumerator routine, Behaviour owner)
    {
        if (!last.m_listed && !last.IsRunning && last.Owner == owner)
        {
            last.Reuse(this);
            return Run(last, routine);
        }
        return Run(new SequenceHandle(owner, this), routine);
    }

    private SequenceHandle Run(SequenceHandle handle, IEnumerator routine)
    {
        handle.Push(routine);
        m_active.Add(handle);
        handle.m_listed = true;
        if (handle.Owner != null)
        {
            handle.Owner.m_listedSequences++;
        }
        Advance(handle);
        return handle;
    }

    /// <summary>Stops every sequence <paramref name="owner"/> started; costs nothing for a behaviour that has none listed.</summary>
    public void StopAllOf(Behaviour owner)
    {
        if (owner.m_listedSequences == 0)
        {
            return;
        }
        for (int i = 0; i < m_active.Count; i++)
        {
            if (m_active[i].Owner == owner)
            {
                m_active[i].MarkStopped();
            }
        }
    }

    /// <summary>Stops and forgets every sequence (the runtime's disposal).</summary>
    public void StopAll()
    {
        for (int i = 0; i < m_active.Count; i++)
        {
            SequenceHandle h = m_active[i];
            h.MarkStopped();
            h.m_listed = false;
            if (h.Owner != null)
            {
                h.Owner.m_listedSequences--;
            }
        }
        m_active.Clear();
        m_hasStopped = false;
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
        if (m_hasStopped)
        {
            RemoveStopped();
        }
    }

    private void RemoveStopped()
    {
        m_hasStopped = false;
        int write = 0;
        for (int read = 0; read < m_active.Count; read++)
        {
            SequenceHandle h = m_active[read];
            if (h.IsRunning)
            {
                m_active[write++] = h;
                continue;
            }
            h.m_listed = false;
            if (h.Owner != null)
            {
                h.Owner.m_listedSequences--;
            }
        }
        m_active.RemoveRange(write, m_active.Count - write);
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
            if (h.Depth == 0)
            {
                h.MarkStopped();
                return;
            }
            IEnumerator top = h.Innermost;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                m_reportException(e, h.Owner);
                h.MarkStopped();
                return;
            }
            if (!h.IsRunning)
            {
                return;
            }
            if (!more)
            {
                h.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    h.Push(nested);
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
