using System.Collections;
using Platform;

namespace VTCore.Utils;

/// <summary>Runs timed sequences for plain objects (which have no behaviour of their own) on one persistent object.</summary>
public sealed class SequenceRunner : SceneSingleton<SequenceRunner>
{
    private readonly Dictionary<IEnumerator, SequenceHandle> m_running = new(ReferenceEqualityComparer.Instance);
    private readonly List<IEnumerator> m_finished = [];

    public override void Init()
    {
    }

    /// <summary>Starts <paramref name="routine"/>; its first step runs at once. A missing routine is rejected.</summary>
    public SequenceHandle? Run(IEnumerator? routine)
    {
        if (routine == null)
        {
            Log.Error("routine is null", this);
            return null;
        }
        ForgetFinished();
        SequenceHandle handle = StartSequence(routine);
        if (handle.IsRunning)
        {
            m_running[routine] = handle;
        }
        return handle;
    }

    /// <summary>Stops a routine started by <see cref="Run"/>; one that is not running is ignored. A missing routine is rejected.</summary>
    public void Stop(IEnumerator? routine)
    {
        if (routine == null)
        {
            Log.Error("routine is null", this);
            return;
        }
        if (m_running.Remove(routine, out SequenceHandle? handle))
        {
            handle.Stop();
        }
    }

    private void ForgetFinished()
    {
        foreach ((IEnumerator routine, SequenceHandle handle) in m_running)
        {
            if (!handle.IsRunning)
            {
                m_finished.Add(routine);
            }
        }
        foreach (IEnumerator routine in m_finished)
        {
            m_running.Remove(routine);
        }
        m_finished.Clear();
    }
}
