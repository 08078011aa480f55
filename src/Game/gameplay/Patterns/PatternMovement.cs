using System.Numerics;
using Platform;
using Platform.Animation;

namespace VTGameplay;

/// <summary>
/// One timed movement of an object: wait, turn, scale, slide or follow a spline, optionally
/// looping or there and back. A <see cref="Pattern"/> on the same object plays its movements in turn.
/// </summary>
public sealed class PatternMovement : Behaviour
{
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    internal TYPE m_type = TYPE.DELAY;
    internal Vector3 m_initial = Vector3.Zero;
    internal Vector3 m_end = Vector3.One;
    internal bool m_pingpong;
    internal bool m_reversed;
    internal float m_duration;
    internal int m_loops;
    internal EasingCurve? m_curve;
    internal float m_initialTime;
    internal float m_timeOffset;
    internal bool m_playAtStart;
    internal Spline? m_spline;
    internal DirectionVector m_rotationDirectionVector = DirectionVector.UP;
    internal bool m_orientateToSplineDirection;
    internal Color m_directionColour = Color.Green;

    private float m_timer;
    private bool m_active;
    private bool m_internalReversed;
    private int m_currentLoops;
    private Action<float>? m_callback;
    private float m_speedMultiplier;
    private Transform? m_movementTransform;
    private int m_holdFrame = -1;
    private bool m_reportedMissingSpline;
    // A rotating movement mostly turns about one axis: the turns about the others are kept.
    private EulerParts.Rotation m_turn;

    public int Loops => m_loops;

    public TYPE PatternType => m_type;

    public bool PlayAtStart => m_playAtStart;

    public float Duration => m_duration;

    public Vector3 Initial => m_initial;

    public Vector3 End => m_end;

    /// <summary>The object that is moved: the one set by <see cref="SetMovementTarget"/>, else this component's own.</summary>
    public Transform MovementTransform => m_movementTransform ?? Transform;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    /// <summary>True while a run is in progress.</summary>
    public bool IsPlaying => m_active;

    /// <summary>Seconds into the current run.</summary>
    public float Timer => m_timer;

    /// <summary>True while the current run goes from end to start.</summary>
    public bool IsRunningReversed => m_internalReversed;

    protected override void OnCreate()
    {
        // A pattern on the object alone decides when and how often this movement plays.
        if (GetComponent<Pattern>() != null)
        {
            m_playAtStart = false;
            m_loops = 0;
            m_timeOffset = 0f;
            m_pingpong = false;
        }
    }

    protected override void OnStart()
    {
        if (m_playAtStart)
        {
            Play(null, m_timeOffset, 1f);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_active || m_holdFrame == Engine.Time.FrameCount)
        {
            return;
        }
        float end = m_duration + m_initialTime;
        if (m_timer < end)
        {
            m_timer += Engine.Time.DeltaTime * m_speedMultiplier;
            float e = m_timer;
            if (e > m_duration && m_initialTime > 0f)
            {
                // A run that starts at a phase inside the range wraps round and finishes at that phase.
                e -= m_duration;
            }
            if (m_type != TYPE.DELAY && m_duration > 0f)
            {
                ApplyPose(MathF.Min(e / m_duration, 1f));
            }
        }
        if (m_timer >= end)
        {
            float overshoot = m_timer - end;
            if (m_currentLoops != 0)
            {
                // A negative count repeats without end, so it is never counted down.
                if (m_currentLoops > 0)
                {
                    m_currentLoops--;
                }
                m_timer = overshoot + m_initialTime;
                if (m_pingpong)
                {
                    m_internalReversed = !m_internalReversed;
                }
            }
            else
            {
                m_active = false;
                m_callback?.Invoke(overshoot);
            }
        }
    }

    /// <summary>Starts a run in the configured direction, <paramref name="timeOffset"/> seconds in. <paramref name="callback"/> hears the overshoot (seconds) when the last run ends.</summary>
    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, m_reversed);

    /// <summary>As <see cref="Play"/>, in the opposite direction.</summary>
    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, !m_reversed);

    /// <summary>Stops and rewinds the run; with <paramref name="reset"/> the object returns to its start pose.</summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset)
        {
            return;
        }
        Transform target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.LocalRotation = MathUtil.Euler(m_initial);
                break;
            case TYPE.SCALE:
                target.LocalScale = m_initial;
                break;
            case TYPE.POSITION:
                target.LocalPosition = m_initial;
                break;
            case TYPE.SPLINE:
                if (SplineAvailable())
                {
                    target.LocalPosition = m_spline!.GetPoint(0f);
                    target.LocalRotation = Quaternion.Identity;
                }
                break;
        }
    }

    /// <summary>Halts the run where it is; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Pause() => m_active = false;

    /// <summary>Extra runs after the first for the next start; negative repeats without end.</summary>
    public void SetLoops(int loops) => m_loops = loops;

    public void SetMovementTarget(Transform? target) => m_movementTransform = target;

    /// <summary>The start-to-end interpolation at <paramref name="ratio"/> after the easing curve, swapped on a reversed run.</summary>
    public Vector3 GetValue(float ratio)
    {
        float c = Math.Clamp(Ease(ratio), 0f, 1f);
        return m_internalReversed ? Vector3.Lerp(m_end, m_initial, c) : Vector3.Lerp(m_initial, m_end, c);
    }

    /// <summary>
    /// The value (local position, angles or scale) this movement will give <paramref name="secondsAhead"/>
    /// seconds from now at its present speed, for a run that repeats without end; null for any other (one
    /// that stops, a spline, a pause, or a run that starts part way along its range).
    /// </summary>
    public Vector3? ValueAhead(float secondsAhead)
    {
        if (!m_active || m_type is TYPE.DELAY or TYPE.SPLINE || m_duration <= 0f || m_currentLoops >= 0 || m_initialTime > 0f)
        {
            return null;
        }
        float timer = m_timer + secondsAhead * m_speedMultiplier;
        bool reversed = m_internalReversed;
        if (timer >= m_duration)
        {
            int runs = (int)(timer / m_duration);
            timer -= runs * m_duration;
            reversed ^= m_pingpong && runs % 2 == 1;
        }
        float c = Math.Clamp(Ease(timer / m_duration), 0f, 1f);
        return reversed ? Vector3.Lerp(m_end, m_initial, c) : Vector3.Lerp(m_initial, m_end, c);
    }

    /// <summary>Turns the moved object along the spline at <paramref name="distanceAlongSpline"/>, with the configured axis as up hint.</summary>
    public void SplineRotation(float distanceAlongSpline)
    {
        if (!SplineAvailable())
        {
            return;
        }
        Transform target = MovementTransform;
        Vector3 up = m_rotationDirectionVector switch
        {
            DirectionVector.UP => target.Up,
            DirectionVector.DOWN => -target.Up,
            DirectionVector.FORWARD => target.Forward,
            DirectionVector.BACKWARD => -target.Forward,
            DirectionVector.LEFT => -target.Right,
            DirectionVector.RIGHT => target.Right,
            _ => Vector3.Zero,
        };
        Vector3 velocity = m_spline!.GetVelocity(distanceAlongSpline);
        float length = velocity.Length();
        if (!(length > 1e-12f))
        {
            return;
        }
        // Position and direction are in the parent's space (where the spline point was placed), so
        // the look-at target is converted to world space; otherwise an offset parent skews the facing.
        Vector3 local = target.LocalPosition + velocity / length;
        target.LookAt(target.Parent?.TransformPoint(local) ?? local, up);
    }

    // ---- authoring ----

    public void GrabRotationInitial() => m_initial = MovementTransform.LocalEulerAngles;

    public void GrabRotationEnd() => m_end = MovementTransform.LocalEulerAngles;

    public void GrabScaleInitial() => m_initial = MovementTransform.LocalScale;

    public void GrabScaleEnd() => m_end = MovementTransform.LocalScale;

    public void SetPositionInitial(Vector3 position) => m_initial = position;

    public void SetPositionEnd(Vector3 position) => m_end = position;

    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public void SetEditorValues(Color colour) => m_directionColour = colour;

    public Vector3 GetStart() => m_initial;

    public Vector3 GetEnd() => m_end;

    public TYPE GetPatternType() => m_type;

    public Vector3 GetSplinePoint(float t) => m_spline!.GetPoint(t);

    public Vector3 GetSplineDirection(float t) => Vector3.Normalize(m_spline!.GetVelocity(t));

    public int GetSplineCount() => m_spline!.CurveCount;

    public Color GetSplineDirectionColour() => m_directionColour;

    // ---- internals ----

    /// <summary>Keeps a movement started by a hand-over from also advancing in the frame whose overshoot it already carries.</summary>
    internal void HoldForFrame(int frame) => m_holdFrame = frame;

    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed)
    {
        m_callback = callback;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
        m_holdFrame = -1;
    }

    private void ApplyPose(float ratio)
    {
        Transform target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                Vector3 angles = GetValue(ratio);
                target.LocalRotation = m_turn.Of(angles.X, angles.Y, angles.Z);
                break;
            case TYPE.SCALE:
                target.LocalScale = GetValue(ratio);
                break;
            case TYPE.POSITION:
                target.LocalPosition = GetValue(ratio);
                break;
            case TYPE.SPLINE:
                if (!SplineAvailable())
                {
                    return;
                }
                float d = Ease(m_internalReversed ? 1f - ratio : ratio);
                target.LocalPosition = m_spline!.GetPoint(d);
                if (m_orientateToSplineDirection)
                {
                    SplineRotation(d);
                }
                break;
        }
    }

    // Without a curve the progress is used as it is.
    private float Ease(float ratio) => m_curve?.Evaluate(ratio) ?? ratio;

    private bool SplineAvailable()
    {
        if (m_spline != null && !m_spline.IsDestroyed)
        {
            return true;
        }
        if (!m_reportedMissingSpline)
        {
            m_reportedMissingSpline = true;
            Log.Error("Spline is null", this);
        }
        return false;
    }
}
