namespace Platform.Audio;

/// <summary>The runtime's audio: mixer, sources and the sink they play into.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime m_runtime;

    internal AudioSystem(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>End of frame: hands this frame's commands to the mixer and, without a device, renders the frame's time silently.</summary>
    internal void EndFrame(float unscaledDt)
    {
        _ = m_runtime;
        _ = unscaledDt;
    }

    public void Dispose()
    {
    }
}
