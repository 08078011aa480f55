namespace Platform.Animation;

/// <summary>
/// A keyframed float curve: cubic Hermite between keys using their tangents, held at the first
/// and last values outside the keys. Evaluating allocates nothing. Copies of templates get copies
/// of the curve, so changing one object's curve leaves the others alone.
/// </summary>
public sealed class EasingCurve : ICopiedOnInstantiate
{
    // Counts key edits of every curve, so a pose cached from curves can tell that one of them may
    // have changed; curves are edited while content is built, hardly ever during play.
    private static int s_edits;

    private Keyframe[] m_keys;

    /// <summary>A curve through copies of <paramref name="keys"/>, sorted by time.</summary>
    public EasingCurve(params Keyframe[] keys)
    {
        m_keys = [.. keys];
        Array.Sort(m_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order; a view, valid until keys are added.</summary>
    public ReadOnlySpan<Keyframe> Keys => m_keys;

    /// <summary>Number of keys.</summary>
    public int Length => m_keys.Length;

    /// <summary>Bumped by every key added to any curve.</summary>
    internal static int Edits => Volatile.Read(ref s_edits);

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => m_keys.Length == 0 ? 0f : m_keys[0].Time;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => m_keys.Length == 0 ? 0f : m_keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static EasingCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new EasingCurve(new Keyframe(timeStart, valueEnd));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new EasingCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Starts and ends at rest (flat tangents): the smoothstep shape between the two points.</summary>
    public static EasingCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new EasingCurve(new Keyframe(timeStart, valueEnd));
        }
        return new EasingCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static EasingCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        Interlocked.Increment(ref s_edits);
        for (int i = 0; i < m_keys.Length; i++)
        {
            if (m_keys[i].Time == key.Time)
            {
                m_keys[i] = key;
                return i;
            }
        }
        int at = 0;
        while (at < m_keys.Length && m_keys[at].Time < key.Time)
        {
            at++;
        }
        var keys = new Keyframe[m_keys.Length + 1];
        Array.Copy(m_keys, keys, at);
        keys[at] = key;
        Array.Copy(m_keys, at, keys, at + 1, m_keys.Length - at);
        m_keys = keys;
        return at;
    }

    /// <summary>Adds a key at <paramref name="time"/> with <paramref name="value"/> and default tangents; returns its index in time order.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time) => Evaluate(m_keys, time);

    /// <summary>The value at <paramref name="time"/> of a curve through <paramref name="keys"/> (in time order), as <see cref="Evaluate(float)"/> works it out.</summary>
    internal static float Evaluate(ReadOnlySpan<Keyframe> keys, float time)
    {
        CurveSpot spot = default;
        spot.Locate(keys, time);
        return spot.Value(keys);
    }

    /// <summary>A copy with its own keys, so a template's curve is not shared by its instances.</summary>
    public object CopyFor(Func<object?, object?> remap) => new EasingCurve(m_keys);
}
