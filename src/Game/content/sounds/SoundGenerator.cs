using System.Runtime.CompilerServices;
using Platform.Audio;

/// <summary>
/// Builds the game's sounds from code, the same every run: soft tones with short attacks and
/// releases, filtered noise for impacts, and music loops of whole bars whose notes all end inside
/// the loop, so the seam is silent on both sides and never clicks.
/// </summary>
public static class SoundGenerator
{
    public const int SFX_RATE = 44100;
    public const int MUSIC_RATE = 22050;

    private const int TABLE_SIZE = 4096;
    private const float PEAK = 0.8f;

    private static readonly float[] s_sine = BuildSine();

    /// <summary>A note's envelope and colour.</summary>
    public readonly record struct Voice(float Attack = 0.004f, float Decay = 0.25f, float Release = 0.02f, float Brightness = 0.3f);

    /// <summary>An empty buffer of <paramref name="seconds"/> at <paramref name="rate"/>.</summary>
    public static float[] Buffer(float seconds, int rate) => new float[(int)MathF.Round(seconds * rate)];

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds that lasts <paramref name="length"/>
    /// seconds, gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (0 = no
    /// glide). It fades in over the attack, decays exponentially and fades out over the release, so
    /// it ends at silence inside its length.
    /// </summary>
    // Runs once per sound at start-up: compiled optimised at once rather than warming up through the slow tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] buffer, int rate, float frequency, float start, float length, float amplitude, Voice voice, float endFrequency = 0f)
    {
        int first = (int)(start * rate);
        int count = Math.Min((int)(length * rate), buffer.Length - first);
        if (count <= 0)
        {
            return;
        }
        float end = endFrequency > 0f ? endFrequency : frequency;
        double step = frequency / (double)rate;
        double glide = (end - frequency) / (double)rate / Math.Max(1, (int)(length * rate));
        int attackSamples = Math.Max(1, (int)(voice.Attack * rate));
        int releaseSamples = Math.Max(1, (int)(Math.Min(voice.Release, length * 0.5f) * rate));
        int releaseStart = count - releaseSamples;
        // Exponentials advance by one multiplication a sample, which keeps start-up generation short.
        float fall = 1f;
        float fallStep = MathF.Exp(-1f / (voice.Decay * rate));
        // Upper partials fade faster than the fundamental, as struck and plucked tones do.
        float shine = voice.Brightness;
        float shineStep = MathF.Exp(-6f / rate);
        double phase = 0;
        float[] table = s_sine;
        Span<float> output = buffer.AsSpan(first, count);
        for (int i = 0; i < output.Length; i++)
        {
            phase += step + glide * i;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }
            float rise = i < attackSamples ? i / (float)attackSamples : 1f;
            float tail = i < releaseStart ? 1f : 0.5f - 0.5f * Table((count - i) / (2.0 * releaseSamples) + 0.25);
            float p1 = (float)phase;
            float p2 = p1 * 2f;
            float p3 = p1 * 3f;
            float s = Unit(table, p1) + shine * (0.5f * Unit(table, p2 - (int)p2) + 0.25f * Unit(table, p3 - (int)p3));
            output[i] += amplitude * rise * fall * tail * s;
            fall *= fallStep;
            shine *= shineStep;
        }
    }

    /// <summary>Adds low-passed noise (one-pole filter at <paramref name="cutoff"/> Hz) with the same kind of envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(float[] buffer, int rate, float start, float length, float amplitude, Voice voice, float cutoff, uint seed)
    {
        int first = (int)(start * rate);
        int count = Math.Min((int)(length * rate), buffer.Length - first);
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float low = 0f;
        uint state = seed | 1u;
        float release = Math.Min(voice.Release, length * 0.5f);
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            low += (white - low) * k;
            float t = i / (float)rate;
            buffer[first + i] += amplitude * Envelope(t, length, voice.Attack, voice.Decay, release) * low;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is at most <paramref name="peak"/> and makes the clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Finish(string name, float[] buffer, int rate, float peak = PEAK)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max > peak)
        {
            float scale = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= scale;
            }
        }
        return AudioClip.Create(name, buffer, 1, rate);
    }

    /// <summary>Frequency of a note by its MIDI number (69 = A 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Envelope(float t, float length, float attack, float decay, float release)
    {
        float rise = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float fall = MathF.Exp(-t / decay);
        float left = length - t;
        float tail = left >= release ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Max(0f, left) / release);
        return rise * fall * tail;
    }

    /// <summary>Sine of a phase in [0, 1) cycles, from the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Unit(float[] table, float cycles)
    {
        float x = cycles * TABLE_SIZE;
        int i = (int)x;
        float a = table[i];
        return a + (table[i + 1] - a) * (x - i);
    }

    /// <summary>Sine of any phase in cycles, from the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Table(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * TABLE_SIZE;
        int i = (int)x;
        float frac = (float)(x - i);
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * frac;
    }

    private static float[] BuildSine()
    {
        // Two entries past a full turn: a phase just below 1 may round up to exactly 1 in float.
        var table = new float[TABLE_SIZE + 2];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TABLE_SIZE);
        }
        return table;
    }
}
