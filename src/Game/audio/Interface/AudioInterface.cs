using Platform;
using Platform.Audio;

namespace VTAudio.Interface;

/// <summary>The main scene's audio assets: the mixer, its four snapshots and the sound list, handed to the audio manager at start-up.</summary>
public sealed class AudioInterface : Component, AudioManager.IDelegate
{
    internal AudioMixer? m_audioMixer;
    internal AudioMixerSnapshot? m_allSnapshot;
    internal AudioMixerSnapshot? m_noneSnapshot;
    internal AudioMixerSnapshot? m_musicSnapshot;
    internal AudioMixerSnapshot? m_sfxSnapshot;
    internal AudioSoundList? m_audioSoundList;

    public AudioMixer? GetAudioMixer() => m_audioMixer;

    public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;

    public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;

    public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;

    public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;

    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}
