namespace Platform;

/// <summary>Yield one of these from a timed sequence to wait; yield <c>null</c> to wait one frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time (scaled by <see cref="GameTime.TimeScale"/>).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits this many seconds of real time (unaffected by the time scale).</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Waits until <paramref name="condition"/> holds; asked when yielded, then once a frame in frame step 5.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition);
}
