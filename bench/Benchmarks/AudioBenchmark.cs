/*
 * Times the mixer and a hand-written loop on the same sixteen clips and reports their ratio. Run
 * builds a scene of playing sources, steps the runtime once so their commands reach the renderer,
 * then calls that renderer directly. PlainMixer works from the same clip, rate, pitch and volume
 * arrays. After a shared warm-up, five rounds time one and then the other, keeping the lowest time
 * of each and the mixer's highest allocation.
 */
using System.Diagnostics;
using Platform;
using Platform.Audio;

namespace Benchmarks;

/// <summary>
/// One second of 48 kHz stereo from 16 looping sources with different pitches and volumes, through
/// the mixer (commands, group gains, ramps, status), against a straight loop doing the same
/// resampling, gains and clamping on plain arrays.
/// </summary>
public sealed class AudioBenchmark : IQuickBenchmark
{
    private const int SOURCES = 16;
    private const int BLOCK = 512;
    /// <summary>
    /// Rounds up to whole blocks: at 48,000 samples a second, (48000 + 511) / 512 gives 94, so a
    /// measured second is 48,128 frames, slightly more than a real one.
    /// </summary>
    private const int BLOCKS_PER_SECOND = (AudioRenderer.SAMPLE_RATE + BLOCK - 1) / BLOCK;
    private const int WARMUP_BLOCKS = 6000;
    private const int SECONDS = 20;

    public string Name => "audio";

    public string Run()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        runtime.Scenes.Register("Bench", _ => { });
        Scene scene = runtime.Scenes.LoadNow("Bench");
        var mixer = new AudioMixer("Bench", "Master", "Music", "SFX");
        mixer.FindGroup("SFX")!.Volume = 0.8f;

        var clips = new float[SOURCES][];
        var pitches = new float[SOURCES];
        var volumes = new float[SOURCES];
        var rates = new int[SOURCES];
        for (int s = 0; s < SOURCES; s++)
        {
            rates[s] = s % 2 == 0 ? 48000 : 44100;
            clips[s] = Tone(220f + 37f * s, rates[s]);
            pitches[s] = 0.7f + 0.05f * s;
            volumes[s] = 0.2f + 0.04f * s;
            AudioSource source = scene.Create("Source" + s).AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("tone" + s, clips[s], 1, rates[s]);
            source.Pitch = pitches[s];
            source.Volume = volumes[s];
            source.Loop = true;
            source.OutputAudioMixerGroup = mixer.FindGroup("SFX");
            source.Play();
        }
        // The frame hands the commands over; from here the renderer is driven directly, as a device would.
        runtime.Step(1f / 60f);
        AudioRenderer renderer = runtime.Audio.Renderer;
        var block = new float[BLOCK * 2];
        var plain = new PlainMixer(clips, rates, pitches, volumes, 0.8f);

        for (int i = 0; i < WARMUP_BLOCKS; i++)
        {
            renderer.Render(block);
            plain.Render(block);
        }

        double bestMixer = double.MaxValue, bestPlain = double.MaxValue;
        long bytes = 0;
        int blocks = BLOCKS_PER_SECOND * SECONDS;
        for (int round = 0; round < 5; round++)
        {
            // The stopwatch object is created inside the counted span, but the final division by
            // the 1,880 blocks of a round is an integer one, so anything below a byte a block
            // shows as 0.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < blocks; i++)
            {
                renderer.Render(block);
            }
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestMixer = Math.Min(bestMixer, sw.Elapsed.TotalMilliseconds / SECONDS);

            sw.Restart();
            for (int i = 0; i < blocks; i++)
            {
                plain.Render(block);
            }
            sw.Stop();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalMilliseconds / SECONDS);
        }

        // Milliseconds of work per 1,000 ms of sound, divided by 10, are a percentage: 5 ms is
        // 0.50% of a core.
        Console.WriteLine($"one second of sound: mixer {bestMixer:F2} ms ({bestMixer / 10:F2}% of a core), plain loop {bestPlain:F2} ms (best of 5 runs of {SECONDS} s)");
        return $"audio: {bestMixer / bestPlain:F2}x plain loop, {bytes / blocks} B/block";
    }

    /// <summary>
    /// Fills exactly one second, so a whole-number frequency ends on a full cycle and loops without
    /// a jump; 220 + 37s is whole for each source. The second sine is the third harmonic.
    /// </summary>
    private static float[] Tone(float frequency, int rate)
    {
        var data = new float[rate];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)rate;
            data[i] = 0.3f * MathF.Sin(2f * MathF.PI * frequency * t) + 0.1f * MathF.Sin(6f * MathF.PI * frequency * t);
        }
        return data;
    }

    /// <summary>The same work written as the obvious loop: linear resampling, a gain per source, looping, clamping.</summary>
    private sealed class PlainMixer(float[][] clips, int[] rates, float[] pitches, float[] volumes, float groupGain)
    {
        /// <summary>
        /// Read positions in clip samples, kept between calls so that consecutive blocks join up.
        /// </summary>
        private readonly double[] m_positions = new double[clips.Length];

        public void Render(float[] output)
        {
            Array.Clear(output);
            int frames = output.Length / 2;
            for (int s = 0; s < clips.Length; s++)
            {
                float[] clip = clips[s];
                int length = clip.Length;
                // Clip samples per output frame: source 1, with pitch 0.75 at 44,100 Hz, moves
                // about 0.689.
                double step = pitches[s] * (double)rates[s] / AudioRenderer.SAMPLE_RATE;
                float gain = volumes[s] * groupGain;
                double pos = m_positions[s];
                for (int f = 0; f < frames; f++)
                {
                    int idx = (int)pos;
                    // After the last sample comes the first: at 47999.5 in a 48,000-sample clip,
                    // samples 47999 and 0 are blended half and half.
                    int next = idx + 1 < length ? idx + 1 : 0;
                    float frac = (float)(pos - idx);
                    float v = (clip[idx] + (clip[next] - clip[idx]) * frac) * gain;
                    output[f * 2] += v;
                    output[f * 2 + 1] += v;
                    pos += step;
                    // One subtraction is enough, as a step is below 2 and a clip has at least
                    // 44,100 samples. Keeping the remainder, rather than restarting at 0, holds
                    // the pitch across the loop.
                    if (pos >= length)
                    {
                        pos -= length;
                    }
                }
                m_positions[s] = pos;
            }
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = Math.Clamp(output[i], -1f, 1f);
            }
        }
    }
}
