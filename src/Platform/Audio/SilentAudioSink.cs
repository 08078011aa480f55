namespace Platform.Audio;

/// <summary>The sink without a device: the runtime still renders every block by the frame's time, so playback state is the same as with sound.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public bool PullsBlocks => false;

    public bool Start(AudioRenderer renderer) => true;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
    }

    public void Dispose()
    {
    }
}
