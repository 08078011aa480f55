/*
 * Each frame turns the drag since the button went down into a unit vector on the ground, and each
 * physics step applies it as a force. The stored vector is the link between the two, so several
 * steps in one frame push the same way. Releasing the button zeroes it at the next update.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;

/// <summary>Pushes its object's rigid body along the drag direction (viewport units), optionally turning it to face the push.</summary>
public sealed class InfinityControls : Behaviour
{
    public enum Direction
    {
        /// <summary>
        /// The values serve as the sign multiplied into both push and facing, so they must stay 1
        /// and -1.
        /// </summary>
        NON_INVERT = 1,
        INVERT = -1,
    }

    internal float m_speed = 10f;
    internal float m_rotationLerp = 0.5f;
    internal Direction m_direction = Direction.NON_INVERT;
    internal bool m_setLookAt;
    internal RigidBody? m_body;
    internal Vector3 m_initialMousePress;
    internal Vector3 m_directionVec;
    internal Camera? m_camera;

    protected override void OnCreate()
    {
        m_body = GetComponent<RigidBody>();
        m_camera = Camera.Main;
    }

    public Vector3 GetMoveDirecrtion() => m_directionVec;

    public float GetSpeed() => m_speed;

    protected override void OnUpdate()
    {
        InputState input = Engine.Input;
        if (m_camera == null || m_camera.IsDestroyed)
        {
            m_camera = Camera.Main;
        }
        Vector3 pointer = new(input.PointerPosition, 0f);
        Vector3 viewport = m_camera != null ? m_camera.ScreenToViewportPoint(pointer) : pointer;
        if (input.GetMouseButtonDown(0))
        {
            m_initialMousePress = viewport;
        }
        if (input.GetMouseButton(0))
        {
            Vector3 delta = viewport - m_initialMousePress;
            // Only the drag's direction counts, not its length: a drag of (0, 0.2) becomes (0, 1),
            // then (0, 0, 1) on the ground. Normalizing a zero drag would give NaN.
            delta = delta.LengthSquared() > 0f ? Vector3.Normalize(delta) : Vector3.Zero;
            m_directionVec = new Vector3(delta.X, 0f, delta.Y);
        }
        else
        {
            m_directionVec = Vector3.Zero;
        }
    }

    protected override void OnPhysicsStep()
    {
        MoveInDirection(m_directionVec);
    }

    /// <summary>One physics step of push along <paramref name="dir"/> (a unit vector on the ground, or zero).</summary>
    public void MoveInDirection(Vector3 dir)
    {
        float sign = (float)m_direction;
        if (dir != Vector3.Zero)
        {
            m_body?.AddForce(dir * m_speed * sign * Engine.Time.FixedDeltaTime, ForceMode.FORCE);
        }
        if (m_setLookAt)
        {
            Vector3 look = dir * sign;
            look.Y = 0f;
            Quaternion target = MathUtil.LookRotation(look, Vector3.UnitY);
            // Closes a fixed share of the remaining turn per physics step: at 0.5, 90 degrees
            // leaves 45, then 22.5.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, m_rotationLerp);
        }
    }
}
