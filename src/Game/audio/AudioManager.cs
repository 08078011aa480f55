using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Audio;
using VTCore;
using VTCore.Interface;
using VTCore.SaveData;
using VTCore.Utils;

namespace VTAudio;

/// <summary>
/// Sound on numbered channels, one per mixer group in the mixer's order, and the music and
/// sound-effect switches, which select one of four snapshots and live in the save store. Playing
/// never consults the switches: silencing is the snapshots' work.
/// </summary>
public sealed class AudioManager : IAudioManager
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    private IDelegate? m_delegate;
    private readonly List<AudioChannel> m_channels = [];
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    /// <summary>What the scene supplies: the mixer, its snapshots and the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();

        AudioMixerSnapshot? GetAllSnapshot();

        AudioMixerSnapshot? GetNoneSnapshot();

        AudioMixerSnapshot? GetMusicSnapshot();

        AudioMixerSnapshot? GetSFXSnapshot();

        AudioSoundList? GetAudioSoundList();
    }

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
        }
    }

    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    /// <summary>Number of channels built from the mixer.</summary>
    public int ChannelCount => m_channels.Count;

    /// <summary>
    /// Builds one persistent channel per mixer group and reads the two switches from the store
    /// (which must be registered with <see cref="Canopy"/> first), then selects their snapshot.
    /// </summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        // Read even without a delegate: a later write stores both switches, and must not turn a stored "off" back on.
        m_musicEnabled = Canopy.Instance.Core?.GetBool(BucketAudio.MUSIC_ENABLED, true) ?? true;
        m_sfxEnabled = Canopy.Instance.Core?.GetBool(BucketAudio.SFX_ENABLED, true) ?? true;
        if (del == null)
        {
            return;
        }
        AudioMixer? mixer = del.GetAudioMixer();
        Runtime? runtime = Runtime.Current;
        if (mixer != null && runtime != null)
        {
            AudioMixerGroup[] groups = mixer.FindMatchingGroups("");
            for (int i = 0; i < groups.Length; i++)
            {
                var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, "{0} Channel ({1})", groups[i].Name, i));
                runtime.Scenes.ActiveScene.Add(obj);
                AudioChannel channel = obj.AddComponent<AudioChannel>();
                obj.SurviveSceneLoads();
                channel.Init(groups[i]);
                m_channels.Add(channel);
            }
        }
        UpdateChannels();
    }

    public void SetMusicEnable(bool enable) => MusicEnabled = enable;

    /// <summary>Plays on a channel, or once at the world origin when the channel number is out of range (then only the clip is used).</summary>
    public void Play(AudioClipReference? clipRef, int channel = CHANNEL_MASTER, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        if (!InRange(channel))
        {
            PlayClipAtPoint(clipRef, Vector3.Zero);
            return;
        }
        m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
    }

    /// <summary>An overlapping one-shot on a channel, or once at the world origin when the channel number is out of range.</summary>
    public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1f, float pitch = 1f)
    {
        if (!InRange(channel))
        {
            PlayClipAtPoint(clip, Vector3.Zero);
            return;
        }
        m_channels[channel].PlayOneShot(clip, volume, pitch);
    }

    /// <summary>Plays once at full volume through no mixer group. The position is not used: the sound plays at the world origin.</summary>
    public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position)
    {
        _ = position;
        if (clip?.audioClip == null)
        {
            return;
        }
        AudioSource.PlayClipAtPoint(clip.audioClip, Vector3.Zero);
    }

    /// <summary>Stops a channel; numbers out of range are ignored.</summary>
    public void Stop(int channel = CHANNEL_MASTER)
    {
        if (InRange(channel))
        {
            m_channels[channel].Stop();
        }
    }

    public void SetLooping(int channel, bool looping) => m_channels[channel].SetLooping(looping);

    public AudioChannel GetChannel(int channel = CHANNEL_MASTER) => m_channels[channel];

    public AudioSource? GetSourceForChannel(int channel) => m_channels[channel].GetSource();

    /// <summary>Sets the channel source's volume now when <paramref name="time"/> is 0 or less, else moves it there linearly over that many game seconds.</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        AudioSource? source = m_channels[channel].GetSource();
        if (source == null)
        {
            return;
        }
        if (time <= 0f)
        {
            source.Volume = volume;
            return;
        }
        SequenceRunner.Instance?.Run(VolumeInTime(source, volume, time));
    }

    public void PauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => m_channels[channel].Pause(time);

    public void UnpauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => m_channels[channel].Unpause(time);

    /// <summary>Switches to the silent snapshot.</summary>
    public void MuteForAds() => m_delegate?.GetNoneSnapshot()?.TransitionTo(0f);

    public void HandleAdStartedShow() => MuteForAds();

    public void HandleAdShown(string s)
    {
        _ = s;
        UpdateChannels();
    }

    public void HandleAdFailedShow() => UpdateChannels();

    /// <summary>Writes both switches to the store; it reaches the disk at the next pause, quit or save.</summary>
    public void SaveAudioSettings()
    {
        Canopy.Instance.Core?.SetBool(BucketAudio.MUSIC_ENABLED, m_musicEnabled);
        Canopy.Instance.Core?.SetBool(BucketAudio.SFX_ENABLED, m_sfxEnabled);
    }

    /// <summary>The snapshot the switches call for, selected at once.</summary>
    private void UpdateChannels()
    {
        if (m_delegate == null)
        {
            return;
        }
        AudioMixerSnapshot? snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate.GetAllSnapshot(),
            (true, false) => m_delegate.GetMusicSnapshot(),
            (false, true) => m_delegate.GetSFXSnapshot(),
            (false, false) => m_delegate.GetNoneSnapshot(),
        };
        snapshot?.TransitionTo(0f);
    }

    private bool InRange(int channel) => channel >= 0 && channel < m_channels.Count;

    private static IEnumerator VolumeInTime(AudioSource source, float volume, float time)
    {
        float initial = source.Volume;
        float timer = 0f;
        while (timer < time)
        {
            timer += Engine.Time.DeltaTime;
            source.Volume = MathUtil.Lerp(initial, volume, timer / time);
            yield return null;
        }
        source.Volume = volume;
    }
}
