using System.Collections;
using Platform;
using Platform.Audio;
using VTCore.Utils;

namespace VTAudio;

/// <summary>One numbered channel: a persistent object whose one audio source plays into one mixer group.</summary>
public sealed class AudioChannel : BaseBehaviour
{
    private float m_baseVolume = 1f;
    private AudioSource? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;
    private bool m_channelPaused;
    private SequenceHandle? m_pauseFn;

    /// <summary>Routes a new audio source on this object into <paramref name="mixerGroup"/>.</summary>
    public void Init(AudioMixerGroup? mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = SceneObject.AddComponent<AudioSource>();
        m_audioSource.OutputAudioMixerGroup = mixerGroup;
    }

    /// <summary>The factor multiplied into every clip started with <see cref="Play"/>; a sound already playing keeps its volume.</summary>
    public void SetVolume(float volume = 1f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping)
    {
        if (m_audioSource != null)
        {
            m_audioSource.Loop = looping;
        }
    }

    public AudioSource? GetSource() => m_audioSource;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>
    /// Plays the reference's clip after <paramref name="delay"/> samples at 44.1 kHz, unless the
    /// channel is busy and <paramref name="force"/> is off. After the clip's length in game time the
    /// channel's callback runs: whichever callback the channel holds by then.
    /// </summary>
    public void Play(AudioClipReference? clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        AudioSource? source = m_audioSource;
        if (clip?.audioClip == null || source == null)
        {
            return;
        }
        if (source.IsPlaying && !force)
        {
            return;
        }
        source.Clip = clip.audioClip;
        source.Pitch = pitch;
        m_callback = callback;
        source.Volume = m_baseVolume * clip.volume;
        source.Loop = looping;
        StartSequence(WaitForEndOfClip(clip.audioClip.Length));
        source.Play(delay);
    }

    /// <summary>An overlapping one-shot at the reference's volume times <paramref name="volume"/>; the pitch then applies to everything the source plays.</summary>
    public void PlayOneShot(AudioClipReference? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip?.audioClip == null || m_audioSource == null)
        {
            return;
        }
        m_audioSource.PlayOneShot(clip.audioClip, clip.volume * volume);
        m_audioSource.Pitch = pitch;
    }

    /// <summary>Stops the source and its one-shots.</summary>
    public void Stop() => m_audioSource?.Stop();

    /// <summary>Pauses at once, or fades to silence over <paramref name="time"/> seconds and then pauses.</summary>
    public void Pause(float time = 0f)
    {
        m_channelPaused = true;
        if (MathUtil.Approximately(time, 0f))
        {
            m_audioSource?.Pause();
            return;
        }
        StopSequence(m_pauseFn);
        m_pauseFn = StartSequence(Fade(0f, time));
    }

    /// <summary>Resumes at once, or resumes and fades back to the base volume over <paramref name="time"/> seconds.</summary>
    public void Unpause(float time = 0f)
    {
        m_channelPaused = false;
        if (MathUtil.Approximately(time, 0f))
        {
            m_audioSource?.UnPause();
            return;
        }
        StopSequence(m_pauseFn);
        m_pauseFn = StartSequence(Fade(m_baseVolume, time));
    }

    private IEnumerator WaitForEndOfClip(float seconds)
    {
        yield return Wait.Seconds(seconds);
        m_callback?.Invoke();
    }

    private IEnumerator Fade(float target, float time)
    {
        AudioSource? source = m_audioSource;
        if (source == null)
        {
            yield break;
        }
        float start = source.Volume;
        // Any fade upwards resumes the source, also one paused at once at full volume, so a timed resume never leaves it paused.
        if (target > 0f)
        {
            source.UnPause();
        }
        while (true)
        {
            if (MathUtil.Approximately(source.Volume, target))
            {
                source.Volume = target;
                if (target <= 0f)
                {
                    source.Pause();
                }
                yield break;
            }
            // Never past the target: an overshoot would never come back within reach of it.
            float delta = (target - start) * Engine.Time.DeltaTime / time;
            source.Volume = MathUtil.MoveTowards(source.Volume, target, Math.Abs(delta));
            yield return null;
        }
    }
}
