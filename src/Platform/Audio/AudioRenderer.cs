using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// The audio thread's side of the mixer: applies the game's commands, mixes every playing source
/// into interleaved stereo float blocks and publishes playback state back. It never allocates,
/// never locks and never touches scene objects; only one thread may call <see cref="Render"/> at a time.
/// </summary>
public sealed class AudioRenderer
{
    /// <summary>Output frames per second.</summary>
    public const int SAMPLE_RATE = 48000;

    /// <summary>Delays are counted in samples at this rate, whatever the output rate.</summary>
    public const int DELAY_SAMPLE_RATE = 44100;

    internal const int MAX_SOURCES = 512;
    internal const int MAX_ONE_SHOTS = 128;
    internal const int BLOCK_FRAMES = 512;

    private readonly CommandRing m_commands;
    private readonly Voice[] m_main = new Voice[MAX_SOURCES];
    private readonly Voice[] m_oneShots = new Voice[MAX_ONE_SHOTS];
    private readonly SlotParams[] m_slots = new SlotParams[MAX_SOURCES];
    private readonly long[] m_applied = new long[MAX_SOURCES];
    private readonly long[] m_statusAck = new long[MAX_SOURCES];
    private readonly long[] m_statusPosition = new long[MAX_SOURCES];
    private readonly int[] m_statusActive = new int[MAX_SOURCES];
    private int m_slotLimit;
    // One past the highest one-shot voice ever used: the voices above it have never sounded.
    private int m_oneShotLimit;

    internal AudioRenderer(int commandCapacity = 4096)
    {
        m_commands = new CommandRing(commandCapacity);
        for (int i = 0; i < MAX_SOURCES; i++)
        {
            m_slots[i] = SlotParams.Default;
        }
    }

    internal CommandRing Commands => m_commands;

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved left, right) with the next frames of sound,
    /// clamped to [-1, 1]. Called by a device sink on its audio thread, or by the runtime at the end
    /// of a frame when no device is open. Must not be called from two threads at once.
    /// </summary>
    public void Render(Span<float> output)
    {
        ApplyCommands();
        output.Clear();
        if (!AnyVoiceActive())
        {
            // Nothing sounds: silence needs no mixing, and a quiet game costs next to nothing.
            PublishStatus();
            return;
        }
        int frames = output.Length / 2;
        for (int offset = 0; offset < frames; offset += BLOCK_FRAMES)
        {
            int n = Math.Min(BLOCK_FRAMES, frames - offset);
            MixOrAdvanceBlock(output.Slice(offset * 2, n * 2), n, mix: true);
        }
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
        PublishStatus();
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> frames exactly as <see cref="Render"/> would,
    /// without producing the sound: positions, ends, loops and published state come out the same to
    /// the bit. For the silent sink, which throws the sound away; same threading rules as Render.
    /// </summary>
    internal void Advance(int frames)
    {
        ApplyCommands();
        if (!AnyVoiceActive())
        {
            PublishStatus();
            return;
        }
        for (int offset = 0; offset < frames; offset += BLOCK_FRAMES)
        {
            MixOrAdvanceBlock(Span<float>.Empty, Math.Min(BLOCK_FRAMES, frames - offset), mix: false);
        }
        PublishStatus();
    }

    /// <summary>Game thread: the last published state of a slot. The acknowledged sequence is read first, so the state is at least that new.</summary>
    internal void ReadStatus(int slot, out long ack, out bool active, out long position)
    {
        ack = Volatile.Read(ref m_statusAck[slot]);
        active = Volatile.Read(ref m_statusActive[slot]) != 0;
        position = Volatile.Read(ref m_statusPosition[slot]);
    }

    private void ApplyCommands()
    {
        while (m_commands.TryRead(out AudioCommand c))
        {
            int s = c.Slot;
            if ((uint)s >= MAX_SOURCES)
            {
                continue;
            }
            if (s >= m_slotLimit)
            {
                m_slotLimit = s + 1;
            }
            ref SlotParams p = ref m_slots[s];
            ref Voice v = ref m_main[s];
            switch (c.Kind)
            {
                case AudioCommandKind.PLAY:
                    v = new Voice { Clip = c.Clip, Delay = c.Frames, Active = c.Clip != null && c.Clip.FrameCount > 0, Owner = s };
                    p.Paused = false;
                    break;
                case AudioCommandKind.STOP:
                    StopSlot(s);
                    break;
                case AudioCommandKind.PAUSE:
                    p.Paused = true;
                    break;
                case AudioCommandKind.UNPAUSE:
                    p.Paused = false;
                    break;
                case AudioCommandKind.VOLUME:
                    p.Volume = c.Value;
                    break;
                case AudioCommandKind.PITCH:
                    p.Pitch = c.Value;
                    break;
                case AudioCommandKind.LOOP:
                    p.Loop = c.Value != 0f;
                    break;
                case AudioCommandKind.GROUP:
                    p.Bus = c.Bus;
                    break;
                case AudioCommandKind.ONE_SHOT:
                    StartOneShot(s, c.Clip, c.Value);
                    break;
                case AudioCommandKind.SEEK:
                    if (v.Clip != null)
                    {
                        v.Position = Math.Clamp(c.Frames, 0, Math.Max(0, v.Clip.FrameCount - 1));
                    }
                    break;
                case AudioCommandKind.RELEASE:
                    StopSlot(s);
                    v.Clip = null;
                    p = SlotParams.Default;
                    break;
            }
            m_applied[s] = c.Seq;
        }
    }

    private void StopSlot(int s)
    {
        m_main[s].Active = false;
        m_main[s].Position = 0;
        m_slots[s].Paused = false;
        for (int i = 0; i < m_oneShotLimit; i++)
        {
            if (m_oneShots[i].Active && m_oneShots[i].Owner == s)
            {
                m_oneShots[i] = default;
            }
        }
    }

    private void StartOneShot(int slot, AudioClip? clip, float volume)
    {
        if (clip == null || clip.FrameCount == 0)
        {
            return;
        }
        for (int i = 0; i < MAX_ONE_SHOTS; i++)
        {
            if (!m_oneShots[i].Active)
            {
                m_oneShots[i] = new Voice { Clip = clip, Volume = volume, Owner = slot, Active = true };
                m_oneShotLimit = Math.Max(m_oneShotLimit, i + 1);
                return;
            }
        }
        // Every voice is busy: this one-shot is dropped rather than cutting one that is already heard.
    }

    private void MixOrAdvanceBlock(Span<float> dst, int frames, bool mix)
    {
        for (int s = 0; s < m_slotLimit; s++)
        {
            ref Voice v = ref m_main[s];
            ref SlotParams p = ref m_slots[s];
            if (!v.Active || p.Paused)
            {
                continue;
            }
            float gain = p.Volume * (p.Bus?.Gain ?? 1f);
            MixVoice(ref v, p.Pitch, p.Loop, gain, dst, frames, mix);
        }
        for (int i = 0; i < m_oneShotLimit; i++)
        {
            ref Voice v = ref m_oneShots[i];
            if (!v.Active)
            {
                continue;
            }
            ref SlotParams p = ref m_slots[v.Owner];
            if (p.Paused)
            {
                continue;
            }
            float gain = v.Volume * (p.Bus?.Gain ?? 1f);
            if (!MixVoice(ref v, p.Pitch, false, gain, dst, frames, mix))
            {
                v = default;
            }
        }
    }

    /// <summary>
    /// Adds one voice into the block, resampling by linear interpolation; false once a clip that does
    /// not loop has ended. Without <paramref name="mix"/> only the voice moves on, over the same
    /// stretches of frames, so both ways leave it in the same state (its position within rounding).
    /// </summary>
    private static bool MixVoice(ref Voice v, float pitch, bool loop, float targetGain, Span<float> dst, int frames, bool mix)
    {
        int i = 0;
        if (v.Delay > 0)
        {
            if (v.Delay >= frames)
            {
                v.Delay -= frames;
                return true;
            }
            i = (int)v.Delay;
            v.Delay = 0;
        }
        if (!v.Started)
        {
            v.Gain = targetGain;
            v.Started = true;
        }
        AudioClip clip = v.Clip!;
        float[] samples = clip.Samples;
        int length = clip.FrameCount;
        bool stereo = clip.Channels == 2;
        double step = pitch * (double)clip.SampleRate / SAMPLE_RATE;
        // Gain changes ramp over the block so volume moves and snapshot switches do not click.
        float gain = v.Gain;
        float gainStep = (targetGain - gain) / (frames - i);
        double pos = v.Position;
        ref float src = ref MemoryMarshal.GetArrayDataReference(samples);
        ref float outRef = ref MemoryMarshal.GetReference(dst);
        while (i < frames)
        {
            if (pos < length - 1)
            {
                // Frames whose interpolation pair lies inside the clip need no checks.
                int left = frames - i;
                int n = step <= 0 ? left : (int)Math.Min(left, Math.Max(0.0, Math.Floor((length - 1 - pos) / step)));
                if (n > 0)
                {
                    if (!mix)
                    {
                        SkipFrames(n, ref pos, step);
                    }
                    else if (stereo)
                    {
                        MixStereo(ref src, ref Unsafe.Add(ref outRef, i * 2), n, ref pos, step, ref gain, gainStep);
                    }
                    else
                    {
                        MixMono(ref src, ref Unsafe.Add(ref outRef, i * 2), n, ref pos, step, ref gain, gainStep);
                    }
                    i += n;
                    continue;
                }
            }
            if (pos >= length)
            {
                if (!loop)
                {
                    v.Active = false;
                    v.Position = 0;
                    return false;
                }
                pos %= length;
                continue;
            }
            if (!mix)
            {
                pos += step;
                i++;
                continue;
            }
            // The last frame: interpolate towards the first when looping, so the seam is continuous.
            int idx = (int)pos;
            int next = idx + 1 < length ? idx + 1 : loop ? 0 : idx;
            float frac = (float)(pos - idx);
            int o = i * 2;
            if (stereo)
            {
                float l = samples[idx * 2] + (samples[next * 2] - samples[idx * 2]) * frac;
                float r = samples[idx * 2 + 1] + (samples[next * 2 + 1] - samples[idx * 2 + 1]) * frac;
                dst[o] += l * gain;
                dst[o + 1] += r * gain;
            }
            else
            {
                float m = (samples[idx] + (samples[next] - samples[idx]) * frac) * gain;
                dst[o] += m;
                dst[o + 1] += m;
            }
            pos += step;
            gain += gainStep;
            i++;
        }
        v.Position = pos;
        v.Gain = targetGain;
        return true;
    }

    // Where the mixing loops' additions, one per frame, end: in one multiply, within rounding of the
    // sum (billionths of a sample over a block), so a voice without a device ends where a heard one would.
    private static void SkipFrames(int n, ref double pos, double step) => pos += n * step;

    private static void MixMono(ref float src, ref float dst, int n, ref double pos, double step, ref float gain, float gainStep)
    {
        double p = pos;
        float g = gain;
        for (int j = 0; j < n; j++)
        {
            int idx = (int)p;
            float frac = (float)(p - idx);
            float a = Unsafe.Add(ref src, idx);
            float b = Unsafe.Add(ref src, idx + 1);
            float m = (a + (b - a) * frac) * g;
            Unsafe.Add(ref dst, j * 2) += m;
            Unsafe.Add(ref dst, j * 2 + 1) += m;
            p += step;
            g += gainStep;
        }
        pos = p;
        gain = g;
    }

    private static void MixStereo(ref float src, ref float dst, int n, ref double pos, double step, ref float gain, float gainStep)
    {
        double p = pos;
        float g = gain;
        for (int j = 0; j < n; j++)
        {
            int idx = (int)p;
            float frac = (float)(p - idx);
            ref float a = ref Unsafe.Add(ref src, idx * 2);
            float l = a + (Unsafe.Add(ref a, 2) - a) * frac;
            float r = Unsafe.Add(ref a, 1) + (Unsafe.Add(ref a, 3) - Unsafe.Add(ref a, 1)) * frac;
            Unsafe.Add(ref dst, j * 2) += l * g;
            Unsafe.Add(ref dst, j * 2 + 1) += r * g;
            p += step;
            g += gainStep;
        }
        pos = p;
        gain = g;
    }

    /// <summary>Nothing to apply and nothing sounding: rendering would only produce silence. For the silent sink, on its one thread.</summary>
    internal bool IsIdle => m_commands.IsEmpty && !AnyVoiceActive();

    private bool AnyVoiceActive()
    {
        for (int s = 0; s < m_slotLimit; s++)
        {
            if (m_main[s].Active)
            {
                return true;
            }
        }
        for (int i = 0; i < m_oneShotLimit; i++)
        {
            if (m_oneShots[i].Active)
            {
                return true;
            }
        }
        return false;
    }

    private void PublishStatus()
    {
        for (int s = 0; s < m_slotLimit; s++)
        {
            Volatile.Write(ref m_statusActive[s], m_main[s].Active ? 1 : 0);
            Volatile.Write(ref m_statusPosition[s], (long)m_main[s].Position);
            // The acknowledgement goes last: a reader that sees it also sees the state it covers.
            Volatile.Write(ref m_statusAck[s], m_applied[s]);
        }
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public long Delay;
        public float Gain;
        public float Volume;
        public int Owner;
        public bool Active;
        public bool Started;
    }

    private struct SlotParams
    {
        public static readonly SlotParams Default = new() { Volume = 1f, Pitch = 1f };

        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public GroupBus? Bus;
    }
}
