namespace Platform.Audio;

/// <summary>The sink without a device: the runtime still renders every block by the frame's time, so playback state is the same as with sound.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    /// <inheritdoc/>
    public bool PullsBlocks => false;

    /// <inheritdoc/>
    public bool Start(AudioRenderer renderer) => true;

    /// <inheritdoc/>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
