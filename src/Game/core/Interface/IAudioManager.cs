using VTAudio;

namespace VTCore.Interface;

/// <summary>What the audio facade forwards to; the audio manager implements it and registers through <see cref="Canopy.InitialiseAudioCanopy"/>.</summary>
public interface IAudioManager
{
    void Stop(int channel);

    bool SFXEnabled { get; set; }

    bool MusicEnabled { get; set; }

    AudioSoundList? AudioSoundList => null;

    void Play(AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping, Action? callback, float pitch)
    {
    }

    void PlayOneShot(AudioClipReference? clip, int channel, float volume, float pitch)
    {
    }

    /// <summary>How many channels there are; channel numbers run from 0 to one below it.</summary>
    int ChannelCount => 0;

    void PauseChannel(int channel, float time)
    {
    }

    void UnpauseChannel(int channel, float time)
    {
    }
}
