using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A headless runtime whose mixer output is recorded, with a scene to put sources in.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const float FRAME = 1f / 60f;
    public const int RATE = AudioRenderer.SAMPLE_RATE;

    public AudioFixture()
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Runtime.Scenes.Register("Main", _ => { });
        Scene = Runtime.Scenes.LoadNow("Main");
        Recorder = new RecordingAudioSink();
        Assert.True(Runtime.Audio.UseSink(Recorder));
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public RecordingAudioSink Recorder { get; }

    public AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null)
    {
        AudioSource source = Scene.Create("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    /// <summary>Runs whole frames covering at least <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Runtime.RunFrames((int)MathF.Ceiling(seconds / FRAME - 1e-3f));

    /// <summary>A mono clip holding one value, so the output shows the gains directly.</summary>
    public static AudioClip Constant(float value, float seconds, int rate = RATE)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return AudioClip.Create("constant", data, 1, rate);
    }

    /// <summary>A sine of whole periods, so it loops without a seam.</summary>
    public static AudioClip Sine(float frequency, int periods, float amplitude = 0.5f, int rate = RATE, float phase = 0f)
    {
        int frames = (int)Math.Round(periods * rate / frequency);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / rate + phase);
        }
        return AudioClip.Create("sine", data, 1, rate);
    }

    public void Dispose() => Runtime.Dispose();
}
