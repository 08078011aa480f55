using Platform;
using Platform.Audio;
using VTAudio;
using VTAudio.Interface;

/// <summary>The main scene's audio: the mixer with its groups in channel order, the four snapshots of the two switches, and the sound list.</summary>
public static class GameAudio
{
    public const string MASTER = "Master";
    public const string MUSIC = "Music";
    public const string SFX = "SFX";
    public const string EXAMPLE = "Example";
    public const string EXAMPLE2 = "Example2";

    /// <summary>A mixer whose group order gives the channel numbers: master 0, music 1, sound effects 2, the two examples 3 and 4.</summary>
    public static AudioMixer CreateMixer() => new("GameMixer", MASTER, MUSIC, SFX, EXAMPLE, EXAMPLE2);

    /// <summary>
    /// Adds an object "AudioInterface" to <paramref name="scene"/> with the mixer, its snapshots
    /// (music off silences the music group; sound effects off silences the effect groups) and the
    /// sound list, plus the auto-button click. Hand the component to the start-up object's audio interface.
    /// </summary>
    public static AudioInterface CreateAudioInterface(Scene scene)
    {
        AudioMixer mixer = CreateMixer();
        AudioMixerSnapshot all = mixer.AddSnapshot("All");
        AudioMixerSnapshot none = mixer.AddSnapshot("None").SetVolume(MUSIC, 0f).SetVolume(SFX, 0f).SetVolume(EXAMPLE, 0f).SetVolume(EXAMPLE2, 0f);
        AudioMixerSnapshot music = mixer.AddSnapshot("Music").SetVolume(SFX, 0f).SetVolume(EXAMPLE, 0f).SetVolume(EXAMPLE2, 0f);
        AudioMixerSnapshot sfx = mixer.AddSnapshot("SFX").SetVolume(MUSIC, 0f);

        SceneObject obj = scene.Create("AudioInterface");
        var audioInterface = new AudioInterface
        {
            m_audioMixer = mixer,
            m_allSnapshot = all,
            m_noneSnapshot = none,
            m_musicSnapshot = music,
            m_sfxSnapshot = sfx,
            m_audioSoundList = GameSounds.CreateSoundList(),
        };
        obj.AddComponent(audioInterface);
        obj.AddComponent<AudioAutoButton>();
        return audioInterface;
    }
}
