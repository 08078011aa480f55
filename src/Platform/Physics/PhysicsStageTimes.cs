using System.Diagnostics;

namespace Platform.Physics;

/// <summary>
/// Time spent in each stage of the measured physics steps, in <see cref="Stopwatch"/> ticks
/// (<see cref="Stopwatch.Frequency"/> per second), summed over <see cref="Steps"/> steps. A plain value:
/// copying or reading it costs nothing.
/// </summary>
public readonly struct PhysicsStageTimes
{
    private PhysicsStageTimes(long steps, long push, long simulate, long pull, long triggers, long triggerDispatch, long contactDispatch)
    {
        Steps = steps;
        Push = push;
        Simulate = simulate;
        Pull = pull;
        Triggers = triggers;
        TriggerDispatch = triggerDispatch;
        ContactDispatch = contactDispatch;
    }

    /// <summary>How many steps were measured.</summary>
    public long Steps { get; }

    /// <summary>Moved transforms, kinematic moves, forces and joint builds going into the simulation.</summary>
    public long Push { get; }

    /// <summary>The simulation's own step.</summary>
    public long Simulate { get; }

    /// <summary>Poses of moved bodies written back into their transforms.</summary>
    public long Pull { get; }

    /// <summary>Finding which trigger pairs overlap.</summary>
    public long Triggers { get; }

    /// <summary>Trigger enter, stay and exit callbacks.</summary>
    public long TriggerDispatch { get; }

    /// <summary>Contact-begin callbacks.</summary>
    public long ContactDispatch { get; }

    /// <summary>All stages together.</summary>
    public long Total => Push + Simulate + Pull + Triggers + TriggerDispatch + ContactDispatch;

    /// <summary>Microseconds per measured step of a stage's ticks; 0 before any step was measured.</summary>
    public double MicrosecondsPerStep(long ticks) => Steps == 0 ? 0d : ticks * 1e6 / Stopwatch.Frequency / Steps;

    internal PhysicsStageTimes Add(long push, long simulate, long pull, long triggers, long triggerDispatch, long contactDispatch) =>
        new(Steps + 1, Push + push, Simulate + simulate, Pull + pull, Triggers + triggers,
            TriggerDispatch + triggerDispatch, ContactDispatch + contactDispatch);
}
