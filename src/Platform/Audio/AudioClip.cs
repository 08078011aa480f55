namespace Platform.Audio;

/// <summary>
/// Immutable PCM sound: mono or stereo, any sample rate. Samples are kept as interleaved floats in
/// [-1, 1] so the mixer reads them without conversion; the audio thread may read a clip at any time.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] m_samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        m_samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    /// <summary>The name given at creation, for logs and tools.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Frames per second of the stored samples.</summary>
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The interleaved samples; read-only by contract, shared with the audio thread.</summary>
    internal float[] Samples => m_samples;

    /// <summary>Makes a clip from interleaved float samples (copied). Throws on a bad channel count, rate or length.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(channels, sampleRate);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not fill whole frames of {channels} channels.", nameof(interleaved));
        }
        return new AudioClip(name, interleaved.ToArray(), channels, sampleRate);
    }

    /// <summary>Makes a clip from 16-bit interleaved PCM samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        Validate(channels, sampleRate);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not fill whole frames of {channels} channels.", nameof(interleaved));
        }
        var samples = new float[interleaved.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = interleaved[i] / 32768f;
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Reads a RIFF/WAVE file held in memory: 16-bit integer or 32-bit float PCM, mono or stereo. A damaged or unsupported file throws <see cref="InvalidDataException"/> naming the clip.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav) => WavReader.Read(name, wav);

    /// <summary>One sample of a channel at a frame, for tests and tools.</summary>
    public float GetSample(int frame, int channel = 0) => m_samples[frame * Channels + channel];

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    private static void Validate(int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }
        if (sampleRate is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        }
    }
}
