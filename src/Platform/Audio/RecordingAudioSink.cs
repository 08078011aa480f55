namespace Platform.Audio;

/// <summary>A sink that keeps everything rendered, for tests and tools that check the sound itself.</summary>
public sealed class RecordingAudioSink : IAudioSink
{
    private readonly List<float> m_samples = [];

    /// <inheritdoc/>
    public bool PullsBlocks => false;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => m_samples.Count / 2;

    /// <inheritdoc/>
    public bool Start(AudioRenderer renderer) => true;

    /// <inheritdoc/>
    public void Write(ReadOnlySpan<float> interleavedStereo) => m_samples.AddRange(interleavedStereo);

    /// <summary>One recorded sample; channel 0 is left, 1 is right.</summary>
    public float Sample(int frame, int channel = 0) => m_samples[frame * 2 + channel];

    /// <summary>The largest absolute sample of the left channel over [<paramref name="fromFrame"/>, <paramref name="toFrame"/>).</summary>
    public float Peak(int fromFrame = 0, int toFrame = int.MaxValue)
    {
        float peak = 0f;
        int end = Math.Min(toFrame, FrameCount);
        for (int f = Math.Max(0, fromFrame); f < end; f++)
        {
            peak = Math.Max(peak, Math.Abs(m_samples[f * 2]));
        }
        return peak;
    }

    /// <summary>The last frame whose left sample is louder than <paramref name="threshold"/>, or -1.</summary>
    public int LastAudibleFrame(float threshold = 1e-4f)
    {
        for (int f = FrameCount - 1; f >= 0; f--)
        {
            if (Math.Abs(m_samples[f * 2]) > threshold)
            {
                return f;
            }
        }
        return -1;
    }

    /// <summary>The first frame whose left sample is louder than <paramref name="threshold"/>, or -1.</summary>
    public int FirstAudibleFrame(float threshold = 1e-4f)
    {
        for (int f = 0; f < FrameCount; f++)
        {
            if (Math.Abs(m_samples[f * 2]) > threshold)
            {
                return f;
            }
        }
        return -1;
    }

    /// <summary>A copy of every recorded sample, interleaved left and right.</summary>
    public float[] ToArray() => [.. m_samples];

    /// <summary>Forgets what was recorded.</summary>
    public void Clear() => m_samples.Clear();

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
