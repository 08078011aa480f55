namespace Platform;

/// <summary>How a runtime is set up; read once, when it is created.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's one random generator, so a run can be replayed.</summary>
    public int Seed { get; init; }

    /// <summary>Folder of the stored settings; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Most physics steps one frame may run; the rest of a backlog is dropped so a stall slows the game instead of spiralling.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 4;

    /// <summary>Sinks the run's log writes to from its first line on (the log file, standard error); none sends warnings and errors to standard error.</summary>
    public IReadOnlyList<ILogSink>? LogSinks { get; init; }

    /// <summary>Screen width in pixels of a headless run; a window sets its own size when it opens.</summary>
    public int ScreenWidth { get; init; } = 540;

    /// <summary>Screen height in pixels of a headless run; a window sets its own size when it opens.</summary>
    public int ScreenHeight { get; init; } = 960;
}
