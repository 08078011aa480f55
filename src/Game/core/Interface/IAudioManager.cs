using Platform.Audio;

namespace VTCore.Interface;

/// <summary>What the audio facade forwards to; the audio manager implements it and registers through <see cref="Canopy.InitialiseAudioCanopy"/>.</summary>
public interface IAudioManager
{
    /// <summary>Plays <paramref name="clip"/> once on <paramref name="channel"/>'s mixer group; volume 0 to 1, pitch 1 is normal.</summary>
    void PlayOneShot(AudioClip clip, int channel, float volume, float pitch);

    void Stop(int channel);

    bool SFXEnabled { get; set; }

    bool MusicEnabled { get; set; }
}
