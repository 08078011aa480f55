namespace Platform.Audio;

/// <summary>
/// Named groups in a fixed order (the first is master, the others route into it) and snapshots
/// that set every group's volume. Configured on the game thread; the audio thread reads only the
/// groups' published gains.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> m_groups = [];
    private readonly List<AudioMixerSnapshot> m_snapshots = [];
    private readonly float[] m_fromVolumes;
    private AudioMixerSnapshot? m_target;
    private float m_transitionSeconds;
    private float m_transitionElapsed;

    /// <summary>A mixer with these groups in this order; the first is master. Names must be unique and non-empty.</summary>
    public AudioMixer(string name, params string[] groupNames)
    {
        if (groupNames.Length == 0)
        {
            throw new ArgumentException("A mixer needs at least its master group.", nameof(groupNames));
        }
        Name = name;
        for (int i = 0; i < groupNames.Length; i++)
        {
            string g = groupNames[i];
            if (string.IsNullOrEmpty(g) || m_groups.Any(x => x.Name == g))
            {
                throw new ArgumentException($"Mixer '{name}': group name '{g}' is empty or repeated.", nameof(groupNames));
            }
            m_groups.Add(new AudioMixerGroup(this, g, i));
        }
        m_fromVolumes = new float[groupNames.Length];
    }

    /// <summary>The name given at creation.</summary>
    public string Name { get; }

    /// <summary>The groups in the mixer's fixed order; index 0 is master.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    /// <summary>The snapshots in the order they were added.</summary>
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => m_snapshots;

    /// <summary>The first group, which every other group routes into.</summary>
    public AudioMixerGroup Master => m_groups[0];

    /// <summary>The snapshot last selected, or null.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    /// <summary>True while a timed snapshot transition is under way.</summary>
    public bool IsTransitioning => m_target != null;

    /// <summary>Groups whose name contains <paramref name="filter"/> (ignoring case), in the mixer's order; "" matches every group.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string filter)
    {
        filter ??= "";
        return m_groups.Where(g => g.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    /// <summary>The group with exactly this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => m_groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Adds a snapshot with every group at volume 1; set its volumes with <see cref="AudioMixerSnapshot.SetVolume"/>.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        if (FindSnapshot(name) != null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a snapshot '{name}'.", nameof(name));
        }
        var s = new AudioMixerSnapshot(this, name);
        m_snapshots.Add(s);
        return s;
    }

    /// <summary>The snapshot with exactly this name, or null.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name) => m_snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>Selects a snapshot of this mixer, at once when <paramref name="seconds"/> is 0 or less, else blending linearly over that many real seconds, advanced by the current runtime at the end of each frame.</summary>
    public void TransitionToSnapshot(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException($"Snapshot '{snapshot.Name}' belongs to another mixer.", nameof(snapshot));
        }
        CurrentSnapshot = snapshot;
        Runtime? runtime = Runtime.Current;
        if (seconds <= 0f || runtime == null)
        {
            m_target = null;
            Apply(snapshot, 1f);
            return;
        }
        for (int i = 0; i < m_groups.Count; i++)
        {
            m_fromVolumes[i] = m_groups[i].Volume;
        }
        m_target = snapshot;
        m_transitionSeconds = seconds;
        m_transitionElapsed = 0f;
        runtime.Audio.TrackTransition(this);
    }

    /// <summary>Advances a timed transition; returns false once it has finished.</summary>
    internal bool AdvanceTransition(float seconds)
    {
        if (m_target == null)
        {
            return false;
        }
        m_transitionElapsed += seconds;
        float t = Math.Clamp(m_transitionElapsed / m_transitionSeconds, 0f, 1f);
        Apply(m_target, t);
        if (t >= 1f)
        {
            m_target = null;
            return false;
        }
        return true;
    }

    internal int IndexOf(string groupName)
    {
        for (int i = 0; i < m_groups.Count; i++)
        {
            if (m_groups[i].Name == groupName)
            {
                return i;
            }
        }
        throw new ArgumentException($"Mixer '{Name}' has no group '{groupName}'.", nameof(groupName));
    }

    internal void UpdateBusGains()
    {
        for (int i = 0; i < m_groups.Count; i++)
        {
            m_groups[i].Bus.Gain = m_groups[i].EffectiveVolume;
        }
    }

    private void Apply(AudioMixerSnapshot snapshot, float t)
    {
        for (int i = 0; i < m_groups.Count; i++)
        {
            float from = t >= 1f ? 0f : m_fromVolumes[i];
            m_groups[i].SetVolumeQuiet(t >= 1f ? snapshot.GetVolume(i) : from + (snapshot.GetVolume(i) - from) * t);
        }
        UpdateBusGains();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
