using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Plays clips on its scene object: one main clip with volume, pitch (by resampling), loop and
/// output group, plus overlapping one-shots. Game thread only. Changes reach the mixer at the end
/// of the frame; reads (<see cref="IsPlaying"/>, <see cref="Time"/>) answer with what was asked
/// until the mixer has caught up, then with what the mixer reports.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? m_clip;
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private bool m_loop;
    private AudioMixerGroup? m_outputGroup;

    private AudioSystem? m_system;
    private int m_slot = -1;
    private long m_lastSeq;
    private bool m_predictedActive;
    private long m_predictedPosition;
    private bool m_paused;

    /// <summary>The main clip; a change takes effect at the next <see cref="Play()"/>.</summary>
    public AudioClip? Clip
    {
        get => m_clip;
        set => m_clip = value;
    }

    /// <summary>Linear volume 0 to 1 of the main clip (one-shots keep their own).</summary>
    public float Volume
    {
        get => m_volume;
        set => Change(ref m_volume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f, AudioCommandKind.VOLUME);
    }

    /// <summary>Playback speed factor (2 = an octave up, half as long), 0 to 8; applies to the main clip and the one-shots.</summary>
    public float Pitch
    {
        get => m_pitch;
        set => Change(ref m_pitch, float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : 1f, AudioCommandKind.PITCH);
    }

    /// <summary>Whether the main clip starts over at its end; takes effect at once, also while playing.</summary>
    public bool Loop
    {
        get => m_loop;
        set
        {
            if (value != m_loop)
            {
                m_loop = value;
                SendIfLive(AudioCommandKind.LOOP, value ? 1f : 0f);
            }
        }
    }

    /// <summary>The mixer group the sound goes through; null plays straight to the output, past every group.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => m_outputGroup;
        set
        {
            if (value != m_outputGroup)
            {
                m_outputGroup = value;
                if (m_slot >= 0)
                {
                    CatchUp();
                    m_lastSeq = m_system!.Send(AudioCommandKind.GROUP, m_slot, bus: value?.Bus);
                }
            }
        }
    }

    /// <summary>True while the main clip plays or waits out its delay; false when paused, stopped or ended.</summary>
    public bool IsPlaying => !m_paused && Active;

    /// <summary>Playback position of the main clip in the clip's own samples.</summary>
    public int TimeSamples
    {
        get => (int)Math.Min(int.MaxValue, Position);
        set
        {
            if (m_slot >= 0 && m_clip != null)
            {
                m_predictedPosition = Math.Clamp(value, 0, Math.Max(0, m_clip.FrameCount - 1));
                m_lastSeq = m_system!.Send(AudioCommandKind.SEEK, m_slot, frames: m_predictedPosition);
            }
        }
    }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => m_clip == null ? 0f : (float)Position / m_clip.SampleRate;
        set => TimeSamples = m_clip == null ? 0 : (int)(value * m_clip.SampleRate);
    }

    /// <summary>Starts the main clip from its beginning, now.</summary>
    public void Play() => Play(0UL);

    /// <summary>Starts the main clip from its beginning after <paramref name="delaySamples"/> samples counted at 44.1 kHz (44100 = one second).</summary>
    public void Play(ulong delaySamples)
    {
        if (m_clip == null || !EnsureSlot())
        {
            return;
        }
        long frames = (long)Math.Min(long.MaxValue / 2, delaySamples * (double)AudioRenderer.SAMPLE_RATE / AudioRenderer.DELAY_SAMPLE_RATE);
        m_lastSeq = m_system!.Send(AudioCommandKind.PLAY, m_slot, frames: frames, clip: m_clip);
        m_predictedActive = true;
        m_predictedPosition = 0;
        m_paused = false;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (m_slot < 0)
        {
            return;
        }
        m_lastSeq = m_system!.Send(AudioCommandKind.STOP, m_slot);
        m_predictedActive = false;
        m_predictedPosition = 0;
        m_paused = false;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause() => SetPaused(false);

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at its own volume, through this source's group and pitch.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !EnsureSlot())
        {
            return;
        }
        float v = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        CatchUp();
        m_lastSeq = m_system!.Send(AudioCommandKind.ONE_SHOT, m_slot, value: v, clip: clip);
    }

    /// <summary>Plays a clip once at a point on a temporary source of the current runtime, routed to no group.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        Runtime.Current?.Audio.PlayClipAtPoint(clip, position, volume);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Stop();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (m_slot >= 0)
        {
            m_system!.ReleaseSlot(m_slot);
            m_slot = -1;
        }
    }

    internal override void ResetRuntimeState()
    {
        m_system = null;
        m_slot = -1;
        m_lastSeq = 0;
        m_predictedActive = false;
        m_predictedPosition = 0;
        m_paused = false;
    }

    private bool Active
    {
        get
        {
            ReadPlayback(out bool active, out _);
            return active;
        }
    }

    private long Position
    {
        get
        {
            ReadPlayback(out _, out long position);
            return position;
        }
    }

    /// <summary>The mixer's report once it has applied this source's last command, else what that command predicts.</summary>
    private void ReadPlayback(out bool active, out long position)
    {
        if (m_slot < 0)
        {
            active = false;
            position = 0;
            return;
        }
        m_system!.ReadStatus(m_slot, out long ack, out active, out position);
        if (ack < m_lastSeq)
        {
            active = m_predictedActive;
            position = m_predictedPosition;
        }
    }

    private bool EnsureSlot()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Cannot play a disabled audio source.", this);
            return false;
        }
        if (m_slot >= 0)
        {
            return true;
        }
        AudioSystem? system = SceneObject.Runtime?.Audio;
        if (system == null)
        {
            return false;
        }
        int slot = system.AcquireSlot(out long lastSeq);
        if (slot < 0)
        {
            return false;
        }
        m_system = system;
        m_slot = slot;
        m_lastSeq = lastSeq;
        // A fresh slot starts from the mixer's defaults; bring it to this source's settings.
        system.Send(AudioCommandKind.VOLUME, slot, m_volume);
        system.Send(AudioCommandKind.PITCH, slot, m_pitch);
        system.Send(AudioCommandKind.LOOP, slot, m_loop ? 1f : 0f);
        m_lastSeq = system.Send(AudioCommandKind.GROUP, slot, bus: m_outputGroup?.Bus);
        return true;
    }

    private void Change(ref float field, float value, AudioCommandKind kind)
    {
        if (value == field)
        {
            return;
        }
        field = value;
        SendIfLive(kind, value);
    }

    private void SendIfLive(AudioCommandKind kind, float value)
    {
        if (m_slot >= 0)
        {
            CatchUp();
            m_lastSeq = m_system!.Send(kind, m_slot, value);
        }
    }

    private void SetPaused(bool paused)
    {
        if (m_slot < 0 || m_paused == paused)
        {
            return;
        }
        m_paused = paused;
        CatchUp();
        m_lastSeq = m_system!.Send(paused ? AudioCommandKind.PAUSE : AudioCommandKind.UNPAUSE, m_slot);
    }

    /// <summary>Before a command that leaves the playback state alone, the prediction takes the mixer's latest word, so it does not fall back to older guesses.</summary>
    private void CatchUp()
    {
        m_system!.ReadStatus(m_slot, out long ack, out bool active, out long position);
        if (ack >= m_lastSeq)
        {
            m_predictedActive = active;
            m_predictedPosition = position;
        }
    }
}
