namespace Platform.Animation;

/// <summary>
/// Keyframed curves over time that pose an object tree, and events at set times. A shared asset:
/// many animators may play one clip. Do not change a clip while it plays.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> m_bindings = [];
    private readonly List<AnimationEvent> m_events = [];
    private float? m_length;

    /// <summary>An empty clip of no length; add curves and events before an animator plays it.</summary>
    public AnimationClip(string name)
    {
        Name = name;
    }

    /// <summary>The name the clip is known by in logs; states are played by their own names.</summary>
    public string Name { get; }

    /// <summary>Seconds; the time of the last key of any curve or event unless set.</summary>
    public float Length
    {
        get
        {
            if (m_length is float length)
            {
                return length;
            }
            float end = 0f;
            foreach (CurveBinding b in m_bindings)
            {
                end = MathF.Max(end, b.Curve.EndTime);
            }
            foreach (AnimationEvent e in m_events)
            {
                end = MathF.Max(end, e.Time);
            }
            return end;
        }
        set => m_length = MathF.Max(0f, value);
    }

    /// <summary>Looping clips start over at the end; others hold their last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>The curves with what they drive.</summary>
    public IReadOnlyList<CurveBinding> Bindings => m_bindings;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_events;

    /// <summary>Adds a curve driving <paramref name="property"/> of the object at <paramref name="path"/> below the animator ("" for itself).</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, EasingCurve curve)
    {
        m_bindings.Add(new CurveBinding(path, property, curve));
        return this;
    }

    /// <summary>Adds an event, kept in time order.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        int at = m_events.Count;
        while (at > 0 && m_events[at - 1].Time > animationEvent.Time)
        {
            at--;
        }
        m_events.Insert(at, animationEvent);
        return this;
    }

    /// <summary>Adds an event calling the method <paramref name="functionName"/> on the animator's object when playback passes <paramref name="time"/> seconds; returns this clip.</summary>
    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <inheritdoc/>
    public override string ToString() => Name;
}
