using System.Collections;

namespace Platform;

/// <summary>A running timed sequence. Stop it through this handle; yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle
{
    // The enumerators running, innermost last: most sequences never nest, so a stack is made only for those that do.
    private IEnumerator? m_root;
    private Stack<IEnumerator>? m_nested;
    internal object? m_wait;
    internal double m_resumeAt;
    internal bool m_realTimeWait;
    // The scheduler that last ran it; none yet for a reusable sequence's handle made before it first starts.
    internal SequenceScheduler? m_scheduler;
    // In the scheduler's list: running, or stopped since its last frame pass.
    internal bool m_listed;
    private bool m_running = true;

    internal SequenceHandle(Behaviour? owner, SequenceScheduler? scheduler)
    {
        Owner = owner;
        m_scheduler = scheduler;
        m_running = scheduler != null;
    }

    /// <summary>How many enumerators are running, the outermost included.</summary>
    internal int Depth => m_root == null ? 0 : 1 + (m_nested?.Count ?? 0);

    /// <summary>The innermost running enumerator; only while <see cref="Depth"/> is above 0.</summary>
    internal IEnumerator Innermost => m_nested is { Count: > 0 } nested ? nested.Peek() : m_root!;

    internal void Push(IEnumerator routine)
    {
        if (m_root == null)
        {
            m_root = routine;
        }
        else
        {
            (m_nested ??= new Stack<IEnumerator>()).Push(routine);
        }
    }

    /// <summary>Makes an ended handle, out of the list, new again for its owner's next run on <paramref name="scheduler"/>.</summary>
    internal void Reuse(SequenceScheduler scheduler)
    {
        m_scheduler = scheduler;
        m_root = null;
        m_nested?.Clear();
        m_wait = null;
        m_resumeAt = 0d;
        m_realTimeWait = false;
        m_running = true;
    }

    internal void Pop()
    {
        if (m_nested is { Count: > 0 } nested)
        {
            nested.Pop();
        }
        else
        {
            m_root = null;
        }
    }

    /// <summary>The behaviour whose deactivation or destruction stops this sequence; null for a free sequence.</summary>
    public Behaviour? Owner { get; }

    /// <summary>False once the sequence has ended, thrown or been stopped; it never runs again.</summary>
    public bool IsRunning => m_running;

    /// <summary>Stops the sequence before its next step; safe from any hook, also from inside the sequence itself.</summary>
    public void Stop() => MarkStopped();

    internal void MarkStopped()
    {
        if (m_running)
        {
            m_running = false;
            m_scheduler!.m_hasStopped = true;
        }
    }
}
