namespace Platform.Audio;

/// <summary>Where the mixer's sound goes: a sound device, a recorder, or nothing. Output is interleaved stereo float at <see cref="AudioRenderer.SAMPLE_RATE"/>.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>
    /// True when the sink calls <see cref="AudioRenderer.Render"/> itself from its own thread (a
    /// device). Otherwise the runtime renders the frame's time at the end of each frame and hands
    /// the blocks to <see cref="Write"/>.
    /// </summary>
    bool PullsBlocks { get; }

    /// <summary>
    /// Called once on the game thread when the sink is installed. A pulling sink starts rendering
    /// here. Returns false when it cannot play (no device); the runtime then stays silent.
    /// </summary>
    bool Start(AudioRenderer renderer);

    /// <summary>Receives each block rendered at the end of a frame (non-pulling sinks only), on the game thread. The span is reused afterwards.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
