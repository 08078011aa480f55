namespace Platform.Audio;

/// <summary>A named group of a mixer. Every group but the first (master) is routed into master, so its sound is scaled by both volumes.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>The volume in dB that counts as silence.</summary>
    public const float SILENT_DB = -80f;

    private float m_volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, int index)
    {
        Mixer = mixer;
        Name = name;
        Index = index;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group's name; channel objects are named after it.</summary>
    public string Name { get; }

    /// <summary>Position in the mixer's order; 0 is master.</summary>
    public int Index { get; }

    /// <summary>Linear volume, 0 (silent) to 1 (unchanged); values above 1 amplify. Takes effect from the next rendered block.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Mixer.UpdateBusGains();
        }
    }

    /// <summary>The volume in decibels; <see cref="SILENT_DB"/> or below is silence.</summary>
    public float VolumeDb
    {
        get => m_volume <= 1e-4f ? SILENT_DB : 20f * MathF.Log10(m_volume);
        set => Volume = value <= SILENT_DB ? 0f : MathF.Pow(10f, value / 20f);
    }

    /// <summary>Volume after routing: this group's times master's.</summary>
    public float EffectiveVolume => Index == 0 ? m_volume : m_volume * Mixer.Groups[0].m_volume;

    internal GroupBus Bus { get; } = new();

    internal void SetVolumeQuiet(float volume) => m_volume = volume;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
