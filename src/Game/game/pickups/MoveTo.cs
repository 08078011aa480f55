using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;

/// <summary>
/// A scripted leap: each frame the character's root is shifted so that the tracked body follows an
/// arc from where it started to a destination that may move. Pickups carry one for the leap onto the
/// stretcher and one for the leap into the ambulance.
/// </summary>
public sealed class MoveTo : Behaviour
{
    private const float KICK = 3f;

    internal RigidBody? m_rigidBodyToMove;
    internal Transform? m_characterReferenceRoot;
    internal EasingCurve m_jumpOnYCurve = new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f));
    internal EasingCurve m_jumpOnXCurve = EasingCurve.Linear(0f, 0f, 1f, 1f);
    internal float m_jumpOnHeight = 10f;
    internal float m_jumpOnSpeed = 4f;
    internal float m_jumpTimer = -1f;
    internal Vector3 m_startJumpPos;
    internal Transform? m_destination;
    internal RigidBody[]? m_allRigidbodies;
    internal Transform? m_upNode;
    internal Quaternion m_startRot = Quaternion.Identity;
    internal Quaternion m_endRot = Quaternion.Identity;
    private GameplayEvents.BasicDelegate? m_moveCompleteCallback;

    /// <summary>The call-back of the flight in progress; <see cref="DoMove"/> replaces whatever it held.</summary>
    public event GameplayEvents.BasicDelegate MoveCompleteCallback
    {
        add => m_moveCompleteCallback += value;
        remove => m_moveCompleteCallback -= value;
    }

    /// <summary>True while a flight is under way.</summary>
    public bool IsMoving => m_jumpTimer >= 0f;

    protected override void OnStart()
    {
        GatherBodies();
    }

    /// <summary>Starts a flight to <paramref name="destination"/>; <paramref name="callback"/> runs on the frame it ends.</summary>
    public void DoMove(Transform destination, GameplayEvents.BasicDelegate? callback, Transform? upNode)
    {
        if (m_rigidBodyToMove == null)
        {
            return;
        }
        m_upNode = upNode;
        m_jumpTimer = 0f;
        m_startJumpPos = m_rigidBodyToMove.Position;
        m_destination = destination;
        m_moveCompleteCallback = callback;
        ApplyRandomImpulsesToAllRigidBodies();
        if (upNode != null)
        {
            m_startRot = m_rigidBodyToMove.Transform.Rotation;
            m_endRot = MathUtil.FromToRotation(upNode.Up, Vector3.UnitY) * m_startRot;
        }
    }

    /// <summary>Kicks every body of the character a little so the limbs flail while the path carries it.</summary>
    public void ApplyRandomImpulsesToAllRigidBodies()
    {
        GatherBodies();
        GameRandom random = Engine.Random;
        foreach (RigidBody body in m_allRigidbodies!)
        {
            float r1 = random.Range(-1f, 1f);
            float r2 = random.Range(-1f, 1f);
            float r3 = random.Range(-1f, 1f);
            body.AddForce(new Vector3(KICK * r1, KICK * r2, KICK * r3), ForceMode.IMPULSE);
        }
    }

    protected override void OnUpdate() => Advance();

    /// <summary>
    /// One frame of the flight under way, as the frame update does it; nothing between flights. For an
    /// owner that switches this behaviour off and advances it from its own update instead.
    /// </summary>
    internal void Advance()
    {
        if (m_jumpTimer < 0f || m_rigidBodyToMove == null || m_destination == null)
        {
            return;
        }
        m_jumpTimer = MathF.Min(m_jumpTimer + Engine.Time.DeltaTime * m_jumpOnSpeed, 1f);
        Vector3 p = MathUtil.Lerp(m_startJumpPos, m_destination.Position, m_jumpOnXCurve.Evaluate(m_jumpTimer));
        p.Y += m_jumpOnYCurve.Evaluate(m_jumpTimer) * m_jumpOnHeight;
        Transform tracked = m_rigidBodyToMove.Transform;
        Transform root = m_characterReferenceRoot ?? tracked;
        root.Position += p - tracked.Position;
        if (m_upNode != null)
        {
            tracked.Rotation = Quaternion.Slerp(m_startRot, m_endRot, m_jumpTimer);
        }
        if (m_jumpTimer == 1f)
        {
            m_jumpTimer = -1f;
            m_moveCompleteCallback?.Invoke();
        }
    }

    /// <summary>Finds the bodies a flight kicks, once: as the character is built, before any ride re-parents its limbs.</summary>
    internal void GatherBodies()
    {
        if (m_allRigidbodies == null)
        {
            m_allRigidbodies = m_characterReferenceRoot != null ? m_characterReferenceRoot.SceneObject.GetComponentsInChildren<RigidBody>(true) : [];
        }
    }
}
