using System.Collections;
using Platform.Physics;

namespace Platform;

/// <summary>
/// A component with frame hooks and timed sequences. Only the hooks a type overrides cost anything:
/// the runtime keeps one list per hook with just the behaviours whose type overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool m_started;
    internal bool m_startQueued;
    internal int[] m_phaseSlots = [-1, -1, -1, -1];
    // Handles in the scheduler's list that this behaviour owns, so stopping a behaviour without any is free.
    internal int m_listedSequences;

    /// <summary>Finds once, for the whole life of the behaviour, which callbacks its type listens to.</summary>
    protected Behaviour()
    {
        // A copy is of the same type, so it carries over.
        m_physicsHooks = PhysicsHooks.For(GetType());
    }

    /// <summary>A copy starts unlisted and unstarted; sharing the source's slot array would unlist one when the other is listed.</summary>
    internal void ResetForCopy()
    {
        m_phaseSlots = [-1, -1, -1, -1];
        m_started = false;
        m_startQueued = false;
        m_listedSequences = 0;
    }

    /// <summary>Ordering among behaviours of the same hook: lower runs first; equal orders run in registration order.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>Called once before the behaviour's first frame update (frame step 3).</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Called every frame while active and enabled (frame step 4). <see cref="GameTime.DeltaTime"/> is the frame's time.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Called every frame after all updates, sequences and animators (frame step 7).</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Called before each fixed physics step; <see cref="GameTime.FixedDeltaTime"/> is the step.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>A collider began overlapping a trigger of this object, or this trigger. Destroying objects here is deferred and safe.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called every physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>Called in the next physics step once an overlap has ended, also when one of the colliders was disabled or destroyed (a destroyed object itself hears nothing).</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A contact began between a collider of this object (or of its body's children) and another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A 2D collider entered a 2D trigger of this object.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>The application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application is about to quit; the last chance to save.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a timed sequence owned by this behaviour; its first step runs at once.</summary>
    public SequenceHandle StartSequence(IEnumerator routine)
    {
        Runtime runtime = SceneObject.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene.");
        return runtime.Sequences.Start(routine, this);
    }

    /// <summary>Stops one sequence before its next step; null is ignored. Safe from any hook.</summary>
    public void StopSequence(SequenceHandle? handle)
    {
        if (handle != null)
        {
            handle.Stop();
        }
    }

    /// <summary>Stops every sequence this behaviour started, as switching its object off does.</summary>
    public void StopAllSequences()
    {
        SceneObject.Runtime?.Sequences.StopAllOf(this);
    }
}
