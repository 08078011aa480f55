namespace Platform;

/// <summary>A wait of <see cref="Seconds"/> seconds, of real time when <see cref="Real"/>, else of game time. One object may be yielded again and again.</summary>
public sealed class WaitSeconds(float seconds, bool real)
{
    /// <summary>How long to wait, seconds; read when the wait is yielded. Set only by a reusable sequence, for its own wait.</summary>
    public float Seconds { get; internal set; } = seconds;

    /// <summary>True to count real time (unaffected by the time scale and pauses), false for game time.</summary>
    public bool Real { get; } = real;
}
