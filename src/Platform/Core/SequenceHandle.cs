using System.Collections;

namespace Platform;

/// <summary>A running timed sequence. Stop it through this handle; yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator> m_stack = new();
    internal object? m_wait;
    internal double m_resumeAt;
    internal bool m_realTimeWait;
    private readonly SequenceScheduler m_scheduler;
    private bool m_running = true;

    internal SequenceHandle(Behaviour? owner, SequenceScheduler scheduler)
    {
        Owner = owner;
        m_scheduler = scheduler;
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
            m_scheduler.m_hasStopped = true;
        }
    }
}
