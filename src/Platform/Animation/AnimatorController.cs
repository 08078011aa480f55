namespace Platform.Animation;

/// <summary>
/// The states and float parameters of an animator (layer 0 only). A shared asset: the animators
/// that use it keep their own current state and parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> m_states = [];
    private readonly List<string> m_parameters = [];
    private readonly List<int> m_parameterHashes = [];
    private readonly List<float> m_defaults = [];

    /// <summary>An empty controller; add its states before an animator uses it.</summary>
    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    /// <summary>The name shown in logs and scene dumps.</summary>
    public string Name { get; }

    /// <summary>The states in the order they were added; the first is the default.</summary>
    public IReadOnlyList<AnimatorState> States => m_states;

    /// <summary>The state played when the animator is enabled; the first state added unless set.</summary>
    public string? DefaultStateName { get; set; }

    /// <summary>The float parameters its blend states read, in the order first used.</summary>
    public IReadOnlyList<string> Parameters => m_parameters;

    /// <summary>Adds a state playing <paramref name="clip"/> at <paramref name="speed"/> times normal speed (1 is real time); returns it for further setup. Set up before play, not during it.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (FindState(Animator.StringToHash(name)) != null)
        {
            throw new InvalidOperationException($"Controller '{Name}' already has a state named '{name}'.");
        }
        var state = new AnimatorState(name, clip) { Speed = speed };
        m_states.Add(state);
        return state;
    }

    /// <summary>Declares a float parameter with its starting value.</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        if (ParameterIndex(Animator.StringToHash(name)) < 0)
        {
            m_parameters.Add(name);
            m_parameterHashes.Add(Animator.StringToHash(name));
            m_defaults.Add(defaultValue);
        }
        return this;
    }

    /// <summary>The state with this name hash (short or full path), or null.</summary>
    public AnimatorState? FindState(int hash)
    {
        for (int i = 0; i < m_states.Count; i++)
        {
            AnimatorState s = m_states[i];
            if (s.NameHash == hash || s.FullPathHash == hash)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The state an animator enters when enabled: the first one added, or null when there is none.</summary>
    public AnimatorState? DefaultState =>
        DefaultStateName != null ? FindState(Animator.StringToHash(DefaultStateName)) : m_states.Count > 0 ? m_states[0] : null;

    internal int ParameterIndex(int hash)
    {
        for (int i = 0; i < m_parameterHashes.Count; i++)
        {
            if (m_parameterHashes[i] == hash)
            {
                return i;
            }
        }
        return -1;
    }

    internal float DefaultValue(int index) => m_defaults[index];
}
