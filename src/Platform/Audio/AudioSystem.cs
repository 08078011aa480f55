using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// The runtime's audio on the game thread: hands the sources' commands to the renderer at the end
/// of each frame, advances snapshot transitions and, without a device, renders the frame's time
/// into a silent (or recording) sink so playback state is the same as with sound.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime m_runtime;
    private readonly AudioRenderer m_renderer = new();
    private readonly List<AudioCommand> m_pending = new(256);
    private readonly bool[] m_slotUsed = new bool[AudioRenderer.MAX_SOURCES];
    private readonly long[] m_slotSeq = new long[AudioRenderer.MAX_SOURCES];
    private readonly List<AudioMixer> m_transitions = [];
    private readonly List<AudioSource> m_temporary = [];
    private readonly float[] m_block = new float[AudioRenderer.BLOCK_FRAMES * 2];
    private IAudioSink m_sink = new SilentAudioSink();
    private long m_seq;
    private double m_frameDebt;
    private bool m_warnedFull;

    internal AudioSystem(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>The sink sound goes to; a silent one until <see cref="UseSink"/> installs another.</summary>
    public IAudioSink Sink => m_sink;

    internal AudioRenderer Renderer => m_renderer;

    /// <summary>Sources in use (each holds one mixer slot).</summary>
    public int SourceCount { get; private set; }

    /// <summary>
    /// Installs a sink (the window's sound device, or a recorder). Game thread, between frames. The
    /// previous sink is disposed. A sink that cannot start is disposed and the silent sink is kept;
    /// returns whether <paramref name="sink"/> is now in use.
    /// </summary>
    public bool UseSink(IAudioSink sink)
    {
        IAudioSink old = m_sink;
        m_sink = new SilentAudioSink();
        // A device renders on its own thread; stop it before this thread may render again.
        old.Dispose();
        FlushPending();
        if (!sink.Start(m_renderer))
        {
            sink.Dispose();
            return false;
        }
        m_sink = sink;
        m_frameDebt = 0;
        return true;
    }

    /// <summary>
    /// Plays a clip once on a temporary source at <paramref name="position"/>, routed to no mixer
    /// group (so no snapshot silences it). The source's object is removed when the clip has ended.
    /// Game thread; null without a clip.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            return null;
        }
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        m_runtime.Scenes.ActiveScene.Add(obj);
        source.Play();
        m_temporary.Add(source);
        return source;
    }

    /// <summary>End of frame (frame step 9): hands this frame's commands to the mixer and, without a device, renders the frame's time.</summary>
    internal void EndFrame(float unscaledDt)
    {
        for (int i = m_transitions.Count - 1; i >= 0; i--)
        {
            if (!m_transitions[i].AdvanceTransition(unscaledDt))
            {
                m_transitions.RemoveAt(i);
            }
        }
        FlushPending();
        if (!m_sink.PullsBlocks)
        {
            m_frameDebt += unscaledDt * (double)AudioRenderer.SAMPLE_RATE;
            int frames = (int)m_frameDebt;
            m_frameDebt -= frames;
            // A quiet game renders nothing into silence: the time passes, and no voice is waiting for it.
            if (m_sink is SilentAudioSink && m_renderer.IsIdle)
            {
                frames = 0;
            }
            // Silence needs no samples: the voices only move on, as they would while sounding.
            bool silent = m_sink is SilentAudioSink;
            while (frames > 0)
            {
                int n = Math.Min(AudioRenderer.BLOCK_FRAMES, frames);
                if (silent)
                {
                    m_renderer.Advance(n);
                }
                else
                {
                    Span<float> block = m_block.AsSpan(0, n * 2);
                    m_renderer.Render(block);
                    m_sink.Write(block);
                }
                frames -= n;
                if (m_pending.Count > 0)
                {
                    FlushPending();
                }
            }
        }
        for (int i = m_temporary.Count - 1; i >= 0; i--)
        {
            AudioSource s = m_temporary[i];
            if (s.IsDestroyed || !s.IsPlaying)
            {
                m_temporary.RemoveAt(i);
                SceneObject.Destroy(s.SceneObject);
            }
        }
    }

    internal void TrackTransition(AudioMixer mixer)
    {
        if (!m_transitions.Contains(mixer))
        {
            m_transitions.Add(mixer);
        }
    }

    /// <summary>A free slot, or -1 when every slot is taken. A new owner inherits the slot's last sequence number, so state left by the previous owner is never read as its own.</summary>
    internal int AcquireSlot(out long lastSeq)
    {
        for (int i = 0; i < m_slotUsed.Length; i++)
        {
            if (!m_slotUsed[i])
            {
                m_slotUsed[i] = true;
                SourceCount++;
                lastSeq = m_slotSeq[i];
                return i;
            }
        }
        if (!m_warnedFull)
        {
            m_warnedFull = true;
            Log.Warning($"Audio: more than {AudioRenderer.MAX_SOURCES} sources; further sources stay silent.");
        }
        lastSeq = 0;
        return -1;
    }

    internal void ReleaseSlot(int slot)
    {
        Send(AudioCommandKind.RELEASE, slot);
        m_slotUsed[slot] = false;
        SourceCount--;
    }

    /// <summary>Queues a command for the end of the frame; returns its sequence number.</summary>
    internal long Send(AudioCommandKind kind, int slot, float value = 0f, long frames = 0, AudioClip? clip = null, GroupBus? bus = null)
    {
        long seq = ++m_seq;
        m_slotSeq[slot] = seq;
        m_pending.Add(new AudioCommand { Kind = kind, Slot = slot, Seq = seq, Value = value, Frames = frames, Clip = clip, Bus = bus });
        return seq;
    }

    internal void ReadStatus(int slot, out long ack, out bool active, out long position) =>
        m_renderer.ReadStatus(slot, out ack, out active, out position);

    private void FlushPending()
    {
        int written = 0;
        CommandRing ring = m_renderer.Commands;
        while (written < m_pending.Count && ring.TryWrite(m_pending[written]))
        {
            written++;
        }
        // Whatever did not fit waits for the next hand-over, in order.
        if (written == m_pending.Count)
        {
            m_pending.Clear();
        }
        else if (written > 0)
        {
            m_pending.RemoveRange(0, written);
        }
    }

    /// <summary>Closes the sink (a device stops pulling before this returns). Called by the runtime's own dispose.</summary>
    public void Dispose()
    {
        m_sink.Dispose();
        m_sink = new SilentAudioSink();
    }
}
