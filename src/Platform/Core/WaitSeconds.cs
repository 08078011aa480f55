namespace Platform;

/// <summary>A wait of <see cref="Seconds"/> seconds, of real time when <see cref="Real"/>, else of game time. One object may be yielded again and again.</summary>
public sealed class WaitSeconds(float seconds, bool real)
{
    public float Seconds { get; } = seconds;

    public bool Real { get; } = real;
}
