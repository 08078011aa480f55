using Platform.Audio;

namespace VTAudio;

/// <summary>A clip and the volume it is played at; every play call takes one. An empty clip plays nothing.</summary>
public sealed class AudioClipReference
{
#pragma warning disable IDE1006 // Configured fields keep their data names.
    public AudioClip? audioClip;

    public float volume = 1f;
#pragma warning restore IDE1006

    public AudioClipReference()
    {
    }

    public AudioClipReference(AudioClip? clip, float volume = 1f)
    {
        audioClip = clip;
        this.volume = volume;
    }

    public override string ToString() => $"{audioClip?.Name ?? "(none)"} x{volume}";
}
