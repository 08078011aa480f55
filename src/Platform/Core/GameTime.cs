namespace Platform;

/// <summary>The runtime's clocks. All values are seconds; game time is scaled by <see cref="TimeScale"/>, real time is not.</summary>
public sealed class GameTime
{
    /// <summary>Game time of this frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game seconds (default 1/60).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Game seconds since start, at the beginning of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start; advances by the unscaled frame time, so it is deterministic in fixed-step runs.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds per real second: 0 freezes game time, physics and game-time waits; 1 by default.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window loop aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
    }
}
