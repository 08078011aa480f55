/// <summary>
/// Moves one number to a target with a constant-magnitude acceleration: towards the target first,
/// then braking, so that it arrives at rest. Holds only floats and flags, so stepping it is free.
/// </summary>
public sealed class AGInterpolator
{
    /// <summary>The motion always uses the accelerated profile, never a straight line.</summary>
    public const bool LINEAR = false;

    private float m_position;
    private float m_velocity;
    private float m_acceleration = 850f;
    private float m_currentAcceleration;
    private float m_time;
    private float m_reverseAccelerationTime;
    private float m_totalMoveTime;
    private float m_originalPosition;
    private float m_destination;
    private bool m_reversed;
    private bool m_moving;

    public float Position => m_position;

    public float Velocity => m_velocity;

    public bool IsMoving => m_moving;

    public float ReverseAccelerationTime => m_reverseAccelerationTime;

    public float TotalMoveTime => m_totalMoveTime;

    public float Destination => m_destination;

    public float OriginalPosition => m_originalPosition;

    public void Init(float position)
    {
        m_position = position;
        m_velocity = 0f;
        m_moving = false;
    }

    /// <summary>Magnitude for the next <see cref="MoveTo"/>; must be greater than 0.</summary>
    public void SetAcceleration(float acceleration)
    {
        m_acceleration = acceleration;
    }

    /// <summary>Plans a move from the current position and velocity; a move under way is replanned smoothly.</summary>
    public void MoveTo(float destination)
    {
        float p = m_position;
        float v = m_velocity;
        float a = m_acceleration;
        m_destination = destination;
        m_originalPosition = p;
        m_time = 0f;
        m_reversed = false;
        m_moving = true;

        float distance = destination - p;
        float stopTime = MathF.Abs(v / a);
        // Distance covered while braking to rest; it has the sign of v.
        float stopDistance = stopTime * v * 0.5f;
        m_currentAcceleration = distance < stopDistance ? -a : a;
        float acc = m_currentAcceleration;
        float rest = distance - stopDistance;
        // rest * acc is never negative by the choice of direction; the clamp only absorbs rounding.
        float restTimesAcc = MathF.Max(0f, rest * acc);
        if (v * acc >= 0f)
        {
            float r = MathF.Sqrt(v * v + restTimesAcc);
            float t1 = (r - v) / acc;
            if (!(t1 > 0f))
            {
                t1 = (-v - r) / acc;
            }
            m_reverseAccelerationTime = t1;
            m_totalMoveTime = stopTime + 2f * t1;
        }
        else
        {
            // Moving against the new direction: brake to rest first, then accelerate.
            float r = MathF.Sqrt(restTimesAcc);
            float t1 = r / acc;
            if (!(t1 > 0f))
            {
                t1 = -r / acc;
            }
            m_reverseAccelerationTime = stopTime + t1;
            m_totalMoveTime = stopTime + 2f * t1;
        }
    }

    /// <summary>Advances the move by <paramref name="deltaTime"/> seconds and returns the new position.</summary>
    public float Update(float deltaTime)
    {
        if (!m_moving)
        {
            return m_position;
        }
        m_position += m_velocity * deltaTime;
        m_velocity += m_currentAcceleration * deltaTime;
        m_time += deltaTime;
        if (!m_reversed && m_time > m_reverseAccelerationTime)
        {
            m_currentAcceleration = -m_currentAcceleration;
            m_reversed = true;
        }
        else if (m_time > m_totalMoveTime)
        {
            m_velocity = 0f;
            m_moving = false;
        }
        return m_position;
    }
}
