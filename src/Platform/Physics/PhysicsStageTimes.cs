using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// Time spent in each stage of the measured physics steps, in <see cref="Stopwatch"/> ticks
/// (<see cref="Stopwatch.Frequency"/> per second), summed over <see cref="Steps"/> steps, and the bytes
/// the stages allocated on the stepping thread. A plain value: copying or reading it costs nothing.
/// </summary>
public readonly struct PhysicsStageTimes
{
    private const int STAGES = 6;

    private readonly StageValues m_ticks;
    private readonly StageValues m_bytes;

    private PhysicsStageTimes(long steps, StageValues ticks, StageValues bytes)
    {
        Steps = steps;
        m_ticks = ticks;
        m_bytes = bytes;
    }

    [InlineArray(STAGES)]
    internal struct StageValues
    {
        private long m_first;
    }

    /// <summary>How many steps were measured.</summary>
    public long Steps { get; }

    /// <summary>Moved transforms, kinematic moves, forces and joint builds going into the simulation.</summary>
    public long Push => m_ticks[(int)PhysicsStage.PUSH];

    /// <summary>The simulation's own step.</summary>
    public long Simulate => m_ticks[(int)PhysicsStage.SIMULATE];

    /// <summary>Poses of moved bodies written back into their transforms.</summary>
    public long Pull => m_ticks[(int)PhysicsStage.PULL];

    /// <summary>Finding which trigger pairs overlap.</summary>
    public long Triggers => m_ticks[(int)PhysicsStage.TRIGGERS];

    /// <summary>Trigger enter, stay and exit callbacks.</summary>
    public long TriggerDispatch => m_ticks[(int)PhysicsStage.TRIGGER_DISPATCH];

    /// <summary>Contact-begin callbacks.</summary>
    public long ContactDispatch => m_ticks[(int)PhysicsStage.CONTACT_DISPATCH];

    /// <summary>All stages together.</summary>
    public long Total => Push + Simulate + Pull + Triggers + TriggerDispatch + ContactDispatch;

    /// <summary>Ticks of one stage over all measured steps.</summary>
    public long Ticks(PhysicsStage stage) => m_ticks[(int)stage];

    /// <summary>Bytes allocated during one stage over all measured steps, hooks and callbacks included.</summary>
    public long AllocatedBytes(PhysicsStage stage) => m_bytes[(int)stage];

    /// <summary>Microseconds per measured step of a stage's ticks; 0 before any step was measured.</summary>
    public double MicrosecondsPerStep(long ticks) => Steps == 0 ? 0d : ticks * 1e6 / Stopwatch.Frequency / Steps;

    /// <summary>The steps of both, together (a benchmark sums the steps of the frames it counts).</summary>
    public static PhysicsStageTimes operator +(PhysicsStageTimes a, PhysicsStageTimes b)
    {
        StageValues ticks = a.m_ticks;
        StageValues bytes = a.m_bytes;
        for (int i = 0; i < STAGES; i++)
        {
            ticks[i] += b.m_ticks[i];
            bytes[i] += b.m_bytes[i];
        }
        return new PhysicsStageTimes(a.Steps + b.Steps, ticks, bytes);
    }

    /// <summary>One more step: <paramref name="stamps"/> and <paramref name="allocated"/> hold the timestamp and the allocation count before each stage and after the last.</summary>
    internal PhysicsStageTimes Add(ReadOnlySpan<long> stamps, ReadOnlySpan<long> allocated)
    {
        StageValues ticks = m_ticks;
        StageValues bytes = m_bytes;
        for (int i = 0; i < STAGES; i++)
        {
            ticks[i] += stamps[i + 1] - stamps[i];
            bytes[i] += allocated[i + 1] - allocated[i];
        }
        return new PhysicsStageTimes(Steps + 1, ticks, bytes);
    }
}
