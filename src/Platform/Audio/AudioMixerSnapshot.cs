namespace Platform.Audio;

/// <summary>A stored volume for every group of one mixer; selecting it moves the groups to these volumes.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly float[] m_volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
        m_volumes = new float[mixer.Groups.Count];
        Array.Fill(m_volumes, 1f);
    }

    /// <summary>The mixer whose groups this snapshot sets.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The snapshot's name.</summary>
    public string Name { get; }

    /// <summary>Sets the linear volume this snapshot gives the named group. Unknown names throw.</summary>
    public AudioMixerSnapshot SetVolume(string groupName, float volume)
    {
        m_volumes[Mixer.IndexOf(groupName)] = Math.Max(0f, volume);
        return this;
    }

    /// <summary>The linear volume this snapshot gives the named group. Unknown names throw.</summary>
    public float GetVolume(string groupName) => m_volumes[Mixer.IndexOf(groupName)];

    internal float GetVolume(int index) => m_volumes[index];

    /// <summary>Moves the mixer's groups to this snapshot over <paramref name="seconds"/> of real time (0 = at once).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshot(this, seconds);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
