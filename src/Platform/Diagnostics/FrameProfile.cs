using System.Diagnostics;

namespace Platform;

/// <summary>
/// Where the frames of a runtime spent their time, for benchmarks: <see cref="Stopwatch"/> ticks per
/// phase of the frame and per behaviour type within the hook phases. Set it as
/// <see cref="Runtime.Profile"/> to start collecting; each timed frame then costs a few clock reads per
/// phase and two per behaviour hook, so set the figures against each other, not against an untimed run.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>The phases of the frame, in frame order.</summary>
    public static readonly string[] PhaseNames =
    [
        "input and UI routing", "physics-step hooks", "physics", "starts", "updates", "sequences",
        "animators", "late updates", "render", "destroys and scene loads", "audio",
    ];

    internal const int INPUT = 0;
    internal const int PHYSICS_HOOKS = 1;
    internal const int PHYSICS = 2;
    internal const int STARTS = 3;
    internal const int UPDATES = 4;
    internal const int SEQUENCES = 5;
    internal const int ANIMATORS = 6;
    internal const int LATE_UPDATES = 7;
    internal const int RENDER = 8;
    internal const int STRUCTURE = 9;
    internal const int AUDIO = 10;

    private readonly long[] m_phaseTicks = new long[PhaseNames.Length];

    /// <summary>Frames timed so far.</summary>
    public long Frames { get; internal set; }

    /// <summary>Ticks per phase, indexed as <see cref="PhaseNames"/>.</summary>
    public IReadOnlyList<long> PhaseTicks => m_phaseTicks;

    /// <summary>Ticks of each behaviour type's frame update.</summary>
    public Dictionary<Type, long> Updates { get; } = [];

    /// <summary>Ticks of each behaviour type's late update.</summary>
    public Dictionary<Type, long> LateUpdates { get; } = [];

    /// <summary>Ticks of each behaviour type's physics-step hook.</summary>
    public Dictionary<Type, long> PhysicsSteps { get; } = [];

    /// <summary>Hook calls per behaviour type, all three hook phases together.</summary>
    public Dictionary<Type, long> Calls { get; } = [];

    /// <summary>Microseconds per timed frame of <paramref name="ticks"/>.</summary>
    public double MicrosecondsPerFrame(long ticks) => Frames == 0 ? 0d : ticks * 1e6 / Stopwatch.Frequency / Frames;

    internal void AddPhase(int phase, long ticks) => m_phaseTicks[phase] += ticks;

    internal void AddHook(Dictionary<Type, long> into, Type type, long ticks)
    {
        into[type] = into.GetValueOrDefault(type) + ticks;
        Calls[type] = Calls.GetValueOrDefault(type) + 1;
    }
}
