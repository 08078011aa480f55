namespace Platform.Animation;

/// <summary>
/// Plays the states of a controller on this object's tree: one current state on layer 0, posed
/// every frame in frame step 6 (after updates and sequences), where its clip's events fire too,
/// each once per pass even when one frame jumps past several. Enabling the animator starts the
/// controller's default state unless a state is played in the same frame. Non-looping states hold
/// their last pose once their normalised time reaches 1.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Prefix of full state paths ("Base Layer.Idle").</summary>
    public const string BASE_LAYER_NAME = "Base Layer";

    private AnimatorController? m_controller;
    private float[] m_parameters = [];
    private AnimatorState? m_state;
    private BoundState? m_bound;
    private List<BoundState> m_boundStates = [];
    private EventReceivers m_receivers = new();
    private float m_normalizedTime;
    private bool m_includeStart;
    private bool m_needsDefault;
    private bool m_posed;
    private bool m_parametersChanged;
    internal int m_playSerial;
    internal int m_systemIndex = -1;

    /// <summary>The states and parameters played; setting it resets the parameters to their defaults, and the default state follows unless a state is played first.</summary>
    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            m_controller = value;
            m_parameters = new float[value?.Parameters.Count ?? 0];
            for (int i = 0; i < m_parameters.Length; i++)
            {
                m_parameters[i] = value!.DefaultValue(i);
            }
            m_boundStates = [];
            m_bound = null;
            m_state = null;
            m_needsDefault = true;
            m_receivers.Invalidate();
            if (IsActiveAndEnabled)
            {
                Prepare();
            }
        }
    }

    /// <summary>Multiplies the time of every state; 0 freezes the animation.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advances with real time instead of game time, so it plays on while the time scale is 0 (menus over a paused game).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>The current state's clip name, for messages.</summary>
    public string CurrentClipName => m_state?.Clip?.Name ?? m_state?.Name ?? "";

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>
    /// Switches to the named state at once, at <paramref name="normalizedTime"/> (0 is its start);
    /// the pose follows in this frame's animation step. Layer 0 and -1 ("the layer that has it")
    /// are the only layers. An unknown name is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (m_controller?.FindState(StringToHash(stateName)) == null)
        {
            Log.Warning($"Animator on '{Name}' has no state named '{stateName}'.", this);
            return;
        }
        Play(StringToHash(stateName), layer, normalizedTime);
    }

    /// <summary>As <see cref="Play(string, int, float)"/>, by the state's name hash.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (layer > 0)
        {
            Log.Warning($"Animator on '{Name}' has no layer {layer}.", this);
            return;
        }
        AnimatorState? state = m_controller?.FindState(stateNameHash);
        if (state == null)
        {
            return;
        }
        m_state = state;
        m_bound = null;
        m_normalizedTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        m_includeStart = true;
        m_needsDefault = false;
        m_playSerial++;
    }

    /// <summary>Whether the controller has a state with this name hash on the layer (layer 0, or -1 for any).</summary>
    public bool HasState(int layer, int stateNameHash) => layer <= 0 && m_controller?.FindState(stateNameHash) != null;

    /// <summary>The current state of layer 0 (the state played, or the default one once enabled).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer > 0)
        {
            return default;
        }
        EnterDefaultIfNeeded();
        if (m_state == null)
        {
            return default;
        }
        BoundState bound = Bound();
        float length = bound.UpdateWeights(this);
        return new AnimatorStateInfo(m_state.NameHash, m_state.FullPathHash, NormalizedTimeFor(length), length,
            m_state.Speed, bound.Loop);
    }

    /// <summary>Sets a float parameter; unknown names are ignored.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>As <see cref="SetFloat(string, float)"/>, by the parameter's name hash.</summary>
    public void SetFloat(int nameHash, float value)
    {
        int i = m_controller?.ParameterIndex(nameHash) ?? -1;
        if (i >= 0)
        {
            m_parameters[i] = value;
            m_parametersChanged = true;
        }
    }

    /// <summary>A float parameter's value; 0 for unknown names.</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>As <see cref="GetFloat(string)"/>, by the parameter's name hash.</summary>
    public float GetFloat(int nameHash)
    {
        int i = m_controller?.ParameterIndex(nameHash) ?? -1;
        return i >= 0 ? m_parameters[i] : 0f;
    }

    /// <summary>Advances and poses now by <paramref name="deltaSeconds"/> of game time (0 just applies the pose); events fire as in the frame.</summary>
    public void Update(float deltaSeconds) => Advance(deltaSeconds);

    /// <summary>
    /// The frame's animation step. A frame that passes no time (a paused game) leaves the pose as it
    /// stands unless a state was played or a parameter set since: posing again changes nothing
    /// meant, and a pose read back from the transforms need not come back the same.
    /// </summary>
    internal void AdvanceFrame(float dt)
    {
        if (dt == 0f && m_posed && !m_includeStart && !m_needsDefault && !m_parametersChanged)
        {
            return;
        }
        Advance(dt);
    }

    internal void Advance(float dt)
    {
        m_posed = true;
        m_parametersChanged = false;
        EnterDefaultIfNeeded();
        if (m_state == null)
        {
            return;
        }
        BoundState bound = Bound();
        float length = bound.UpdateWeights(this);
        float from = m_normalizedTime;
        if (length > 0f)
        {
            m_normalizedTime = MathF.Max(0f, m_normalizedTime + dt * Speed * m_state.Speed / length);
        }
        bound.ApplyPose(NormalizedTimeFor(length));
        bool includeStart = m_includeStart;
        m_includeStart = false;
        // An event that plays another state stops this pass; the new state poses from the next advance.
        bound.FireEvents(this, from * length, m_normalizedTime * length, includeStart, length);
    }

    internal EventReceivers Receivers => m_receivers;

    internal void ReportException(Exception e, object? context) => (m_owner?.Runtime ?? Runtime.Current)?.ReportException(e, context);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        m_needsDefault = true;
        Prepare();
        m_owner?.Runtime?.Animation.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        m_owner?.Runtime?.Animation.Unregister(this);
    }

    internal override void ResetRuntimeState()
    {
        m_state = null;
        m_bound = null;
        m_boundStates = [];
        // A copy must not share the original's receivers.
        m_receivers = new EventReceivers();
        m_normalizedTime = 0f;
        m_includeStart = false;
        m_needsDefault = true;
        m_posed = false;
        m_parametersChanged = false;
        m_systemIndex = -1;
    }

    private float NormalizedTimeFor(float length) => length > 0f ? m_normalizedTime : 1f;

    private void EnterDefaultIfNeeded()
    {
        if (!m_needsDefault)
        {
            return;
        }
        m_needsDefault = false;
        AnimatorState? state = m_controller?.DefaultState;
        if (state != null)
        {
            Play(state.NameHash, 0, 0f);
        }
    }

    // Binding at start keeps the allocation out of the frames that first play a state.
    private void Prepare()
    {
        if (m_owner == null)
        {
            return;
        }
        m_receivers.Prepare(this);
        IReadOnlyList<AnimatorState> states = m_controller?.States ?? [];
        for (int s = 0; s < states.Count; s++)
        {
            if (IndexOfBound(states[s]) < 0)
            {
                m_boundStates.Add(new BoundState(states[s], m_owner) { Prebound = true });
            }
        }
    }

    private int IndexOfBound(AnimatorState state)
    {
        for (int i = 0; i < m_boundStates.Count; i++)
        {
            if (m_boundStates[i].State == state)
            {
                return i;
            }
        }
        return -1;
    }

    private BoundState Bound()
    {
        if (m_bound != null && m_bound.State == m_state)
        {
            return m_bound;
        }
        int i = IndexOfBound(m_state!);
        if (i >= 0)
        {
            BoundState found = m_boundStates[i];
            // The tree may have changed between start and the first play; bind as of that play then.
            if (found.Prebound && !found.StillMatches(SceneObject))
            {
                found = m_boundStates[i] = new BoundState(m_state!, SceneObject);
            }
            found.Prebound = false;
            return m_bound = found;
        }
        m_bound = new BoundState(m_state!, SceneObject);
        m_boundStates.Add(m_bound);
        return m_bound;
    }
}
