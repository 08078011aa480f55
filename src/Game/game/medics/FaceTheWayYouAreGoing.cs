using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>
/// Keeps a medic's body turned with the stretcher and turns its head, at a limited rate, towards the
/// direction of travel. A hysteresis at the back stops the head flipping from side to side when the
/// medics walk backwards.
/// </summary>
public sealed class FaceTheWayYouAreGoing : Behaviour
{
    public const float FLIP_LOOK_DIR_HYSTERESIS_ANGLE = 5f;

    private const float MIN_SQUARED_SPEED = 0.1f;

    internal Transform? m_stretcher;
    internal Transform? m_neckNode;
    internal float m_constantAngularOffset;
    internal float m_maxRotation = 60f;
    internal float m_rotSpeed = 60f;
    internal RigidBody? m_rigidBody;
    internal float m_currentOffset;
    internal float m_previousDAngle;
    internal float m_flipHysteresisThreshold = -(180f - FLIP_LOOK_DIR_HYSTERESIS_ANGLE) * (180f - FLIP_LOOK_DIR_HYSTERESIS_ANGLE);

    public float CurrentOffset => m_currentOffset;

    // The head's turn as last written, and the neck's other two angles it was written with: while
    // nothing else turns the neck they stay what they were, and an unchanged turn is not written again.
    private Quaternion m_neckWritten = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private Vector3 m_neckAngles = new(float.NaN);
    private EulerParts.Rotation m_bodyTurn;
    private EulerParts.Rotation m_neckTurn;
    // The stretcher component of m_stretcher's object, which keeps its yaw for both medics.
    private Transform? m_yawSourceOf;
    private Stretcher? m_yawSource;

    protected override void OnStart()
    {
        m_rigidBody = GetComponent<RigidBody>();
    }

    /// <summary>Wraps an angle in degrees into (-180, 180).</summary>
    public static float UpwrapAngle(float angle)
    {
        while (angle >= 180f)
        {
            angle -= 360f;
        }
        while (angle <= -180f)
        {
            angle += 360f;
        }
        return angle;
    }

    protected override void OnUpdate()
    {
        if (m_stretcher == null)
        {
            return;
        }
        float baseYaw = StretcherYaw(m_stretcher) + m_constantAngularOffset;
        float target = m_currentOffset;
        Vector3 v = m_rigidBody?.Velocity ?? Vector3.Zero;
        if (v.LengthSquared() > MIN_SQUARED_SPEED)
        {
            float heading = MathF.Atan2(v.Z, -v.X) * MathUtil.RAD_TO_DEG;
            target = Math.Clamp(AcceptHeadingDifference(UpwrapAngle(heading - baseYaw)), -m_maxRotation, m_maxRotation);
        }
        float step = m_rotSpeed * Engine.Time.DeltaTime;
        float delta = UpwrapAngle(target - m_currentOffset);
        if (MathF.Abs(delta) < step)
        {
            m_currentOffset = target;
        }
        else
        {
            m_currentOffset += step * MathF.Sign(delta);
        }

        (float pitch, float roll) = EulerParts.PitchAndRoll(Transform.Rotation);
        Transform.Rotation = m_bodyTurn.Of(pitch, baseYaw, roll);
        if (m_neckNode != null)
        {
            TurnHead(m_neckNode);
        }
    }

    private float StretcherYaw(Transform stretcher)
    {
        if (!ReferenceEquals(stretcher, m_yawSourceOf) || m_yawSource is { IsDestroyed: true })
        {
            m_yawSourceOf = stretcher;
            m_yawSource = stretcher.SceneObject.GetComponent<Stretcher>();
        }
        return m_yawSource?.Yaw() ?? EulerParts.Yaw(stretcher.Rotation);
    }

    private void TurnHead(Transform neck)
    {
        Quaternion now = neck.LocalRotation;
        bool untouched = now.Equals(m_neckWritten);
        (float yaw, float roll) = untouched ? (m_neckAngles.Y, m_neckAngles.Z) : EulerParts.YawAndRoll(now);
        var angles = new Vector3(-m_currentOffset, yaw, roll);
        if (untouched && angles.Equals(m_neckAngles))
        {
            return;
        }
        neck.LocalRotation = m_neckTurn.Of(angles.X, angles.Y, angles.Z);
        m_neckWritten = neck.LocalRotation;
        m_neckAngles = angles;
    }

    /// <summary>
    /// Near the back (both differences close to ±180 with opposite signs) the previous side is kept.
    /// Returns the accepted difference and remembers it.
    /// </summary>
    internal float AcceptHeadingDifference(float d)
    {
        if (d * m_previousDAngle < m_flipHysteresisThreshold)
        {
            d = m_previousDAngle;
        }
        m_previousDAngle = d;
        return d;
    }
}
