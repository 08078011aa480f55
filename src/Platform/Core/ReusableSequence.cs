using System.Collections;

namespace Platform;

/// <summary>
/// A timed sequence a behaviour makes once, with the behaviour, and runs again and again without
/// making anything new, where a sequence method would make its enumerator and handle at every start.
/// Its steps are one method, called with the step's number (0 first) in the frame the step is due: it
/// does that step's work and returns what to wait for before the next, as a <c>yield return</c> would
/// (null for a frame, a <see cref="WaitSeconds"/>, ...), or <see cref="END"/> once the work is done.
/// </summary>
/// <remarks>
/// The first step runs at <see cref="Start"/>, later ones in frame step 5, as for any sequence; the
/// owner's deactivation or destruction stops it. A copy of the owner gets a sequence of its own.
/// </remarks>
public sealed class ReusableSequence : ICopiedOnInstantiate
{
    /// <summary>Returned by a step to end the sequence.</summary>
    public static readonly object END = new();

    private readonly Behaviour m_owner;
    private readonly Func<int, object?> m_step;
    private readonly Steps m_steps;
    private readonly WaitSeconds m_wait = new(0f, false);
    // Made ended with the sequence, and run again at every start once the last run has left the scheduler's list.
    private SequenceHandle m_handle;

    /// <summary>A sequence of <paramref name="owner"/> whose steps are <paramref name="step"/>; nothing runs until <see cref="Start"/>.</summary>
    public ReusableSequence(Behaviour owner, Func<int, object?> step)
    {
        m_owner = owner;
        m_step = step;
        m_steps = new Steps(step);
        m_handle = new SequenceHandle(owner, null);
    }

    /// <summary>True from <see cref="Start"/> until the sequence ends, throws or is stopped.</summary>
    public bool IsRunning => m_handle.IsRunning;

    /// <summary>
    /// Runs step 0 now, before returning; a run still under way stops first, so the sequence begins
    /// again. Throws as <see cref="Behaviour.StartSequence"/> does when the owner is not in a running scene.
    /// </summary>
    public void Start()
    {
        Runtime runtime = m_owner.SceneObject.Runtime ?? throw new InvalidOperationException($"'{m_owner.Name}' is not in a running scene.");
        m_handle.Stop();
        m_steps.Reset();
        m_handle = runtime.Sequences.Restart(m_handle, m_steps, m_owner);
    }

    /// <summary>
    /// A wait of <paramref name="seconds"/> of game time, for the step that returns it: the sequence's
    /// own object, set anew at each call, so a wait whose length is known only when its step runs
    /// makes nothing either.
    /// </summary>
    public WaitSeconds WaitFor(float seconds)
    {
        m_wait.Seconds = seconds;
        return m_wait;
    }

    /// <summary>Stops the run under way before its next step; nothing happens when none is.</summary>
    public void Stop() => m_handle.Stop();

    object ICopiedOnInstantiate.CopyFor(Func<object?, object?> remap)
    {
        var owner = (Behaviour)remap(m_owner)!;
        object? target = remap(m_step.Target);
        Func<int, object?> step = ReferenceEquals(target, m_step.Target)
            ? m_step
            : (Func<int, object?>)Delegate.CreateDelegate(typeof(Func<int, object?>), target, m_step.Method);
        return new ReusableSequence(owner, step);
    }

    /// <summary>The steps as the scheduler runs them: one enumerator for every run.</summary>
    private sealed class Steps(Func<int, object?> step) : IEnumerator
    {
        private readonly Func<int, object?> m_step = step;
        private int m_next;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            object? yielded = m_step(m_next++);
            if (ReferenceEquals(yielded, END))
            {
                Current = null;
                return false;
            }
            Current = yielded;
            return true;
        }

        public void Reset()
        {
            m_next = 0;
            Current = null;
        }
    }
}
