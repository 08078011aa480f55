using Platform.Audio;

/// <summary>
/// Builds the game's sounds from code, the same every run: soft tones with short attacks and
/// releases, filtered noise for impacts, and music loops of whole bars whose notes all end inside
/// the loop, so the seam is silent on both sides and never clicks.
/// </summary>
public static class SoundGenerator
{
    public const int SFX_RATE = 44100;
    public const int MUSIC_RATE = 32000;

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
    public static void AddTone(float[] buffer, int rate, float frequency, float start, float length, float amplitude, Voice voice, float endFrequency = 0f)
    {
        int first = (int)(start * rate);
        int count = Math.Min((int)(length * rate), buffer.Length - first);
        if (count <= 0)
        {
            return;
        }
        float end = endFrequency > 0f ? endFrequency : frequency;
        float release = Math.Min(voice.Release, length * 0.5f);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float f = frequency + (end - frequency) * (t / length);
            phase += f / rate;
            float env = Envelope(t, length, voice.Attack, voice.Decay, release);
            // Upper partials fade faster than the fundamental, as struck and plucked tones do.
            float shine = voice.Brightness * MathF.Exp(-t * 6f);
            float s = Sin(phase) + shine * 0.5f * Sin(phase * 2) + shine * 0.25f * Sin(phase * 3);
            buffer[first + i] += amplitude * env * s;
        }
    }

    /// <summary>Adds low-passed noise (one-pole filter at <paramref name="cutoff"/> Hz) with the same kind of envelope.</summary>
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

    private static float Envelope(float t, float length, float attack, float decay, float release)
    {
        float rise = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float fall = MathF.Exp(-t / decay);
        float left = length - t;
        float tail = left >= release ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Max(0f, left) / release);
        return rise * fall * tail;
    }

    private static float Sin(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * TABLE_SIZE;
        int i = (int)x;
        float frac = (float)(x - i);
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * frac;
    }

    private static float[] BuildSine()
    {
        var table = new float[TABLE_SIZE + 1];
        for (int i = 0; i <= TABLE_SIZE; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TABLE_SIZE);
        }
        return table;
    }
}
