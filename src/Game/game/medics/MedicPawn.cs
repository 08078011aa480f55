using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;

/// <summary>
/// One medic: pushes its body towards the target velocity the steering sets, blends the running
/// animation from the body's own velocity, turns the ground arrow to the direction of travel, and
/// falls over and gets up again when a hazard hits the medics, the stretcher or a carried ragdoll.
/// </summary>
public sealed class MedicPawn : Behaviour
{
    public const string BLEND_PARAMETER = "Blend";
    public const string BLEND_SIDE_PARAMETER = "BlendSide";
    public const string FALL_OVER_STATE = "Anim-FallOver";
    public const string GET_UP_STATE = "Anim-GetUp";

    // Speed in world units per second that gives a full blend; the steering's default top speed.
    private const float FULL_BLEND_SPEED = 5f;
    private const float ARROW_MIN_SQUARED_SPEED = 0.01f;

    // The blend parameters are set every frame: hashed once.
    private static readonly int s_blendHash = Animator.StringToHash(BLEND_PARAMETER);
    private static readonly int s_blendSideHash = Animator.StringToHash(BLEND_SIDE_PARAMETER);

    internal RigidBody? m_rigidbody;
    internal float m_forceMultiplier = 10f;
    internal float m_forceThreshold = 1f;
    internal bool m_quickControlSystem = true;
    internal Animator? m_animator;
    internal bool m_passive;
    internal float m_animSpeedMultiplier = 1f;
    internal Transform? m_groundArrow;
    internal Vector3 m_targetVelocity;
    internal int m_hazardLayer = -1;
    internal AgentState m_agentState = AgentState.ACTIVE;

    // Made with the medic, so a fall makes nothing new.
    private readonly ReusableSequence m_fallOverSequence;
    private EulerParts.Rotation m_arrowTurn;

    public MedicPawn()
    {
        m_fallOverSequence = new ReusableSequence(this, FallOverStep);
    }

    public AgentState State => m_agentState;

    public Vector3 TargetVelocity => m_targetVelocity;

    public RigidBody? Body => m_rigidbody;

    protected override void OnStart()
    {
        m_hazardLayer = PhysicsLayers.NameToLayer("Hazard");
    }

    protected override void OnUpdate()
    {
        if (!m_passive)
        {
            MatchTargetVelocity();
        }
        if (m_agentState == AgentState.ACTIVE)
        {
            PlayRunningAnimation();
        }
    }

    /// <summary>Stores the steering's target (world units per second) and points the ground arrow along it.</summary>
    public void SetTargetVelocity(Vector3 velocity)
    {
        m_targetVelocity = velocity;
        if (velocity.LengthSquared() > ARROW_MIN_SQUARED_SPEED && m_groundArrow != null)
        {
            (float pitch, float roll) = EulerParts.PitchAndRoll(m_groundArrow.Rotation);
            // The yaw that lays the arrow's local -X axis along the velocity.
            float yaw = MathF.Atan2(velocity.Z, -velocity.X) * MathUtil.RAD_TO_DEG;
            m_groundArrow.Rotation = m_arrowTurn.Of(pitch, yaw, roll);
        }
    }

    /// <summary>Starts the fall-over and get-up sequence unless the medic is already lying down.</summary>
    public void FallOver()
    {
        if (m_agentState == AgentState.FALLEN_OVER || SceneObject.Scene == null)
        {
            return;
        }
        m_fallOverSequence.Start();
    }

    /// <summary>Corrects the body's horizontal velocity towards the target; the vertical one is left to gravity and bumps.</summary>
    public void MatchTargetVelocity()
    {
        if (m_rigidbody == null)
        {
            return;
        }
        // A fallen medic brakes to a standstill.
        Vector3 target = m_agentState == AgentState.ACTIVE ? m_targetVelocity : Vector3.Zero;
        Vector3 diff = target - m_rigidbody.Velocity;
        var horizontal = new Vector3(diff.X, 0f, diff.Z);
        if (m_quickControlSystem)
        {
            m_rigidbody.AddForce(horizontal, ForceMode.VELOCITY_CHANGE);
            return;
        }
        Vector3 force = horizontal * m_forceMultiplier;
        if (force.LengthSquared() > m_forceThreshold)
        {
            m_rigidbody.AddForce(force, ForceMode.FORCE);
        }
    }

    public void PlayRunningAnimation()
    {
        if (m_animator == null || m_rigidbody == null)
        {
            return;
        }
        Vector3 local = Transform.InverseTransformDirection(m_rigidbody.Velocity);
        m_animator.Speed = m_animSpeedMultiplier;
        m_animator.SetFloat(s_blendHash, Math.Clamp(local.Z / FULL_BLEND_SPEED, -1f, 1f));
        m_animator.SetFloat(s_blendSideHash, Math.Clamp(-local.X / FULL_BLEND_SPEED, -1f, 1f));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Layer;
        Log.Debug($"Medic {Name} collided with {collision.SceneObject.Name} on layer {layer}", this);
        if (layer == m_hazardLayer)
        {
            GameManager.Instance?.Stretcher?.EverythingFallsOff();
        }
    }

    /// <summary>Falls over, lies for as long as that state lasts, gets up for as long as that one does, then steers again.</summary>
    private object? FallOverStep(int step)
    {
        switch (step)
        {
            case 0:
                if (m_animator != null)
                {
                    m_animator.Speed = 1f;
                }
                m_agentState = AgentState.FALLEN_OVER;
                m_animator?.Play(FALL_OVER_STATE, 0, 0f);
                // The animator switches state on its next update.
                return null;
            case 1:
                return m_fallOverSequence.WaitFor(CurrentStateLength());
            case 2:
                m_animator?.Play(GET_UP_STATE, 0, 0f);
                return null;
            case 3:
                return m_fallOverSequence.WaitFor(CurrentStateLength());
            default:
                m_agentState = AgentState.ACTIVE;
                if (m_animator != null)
                {
                    m_animator.Speed = m_animSpeedMultiplier;
                }
                return ReusableSequence.END;
        }
    }

    private float CurrentStateLength() => m_animator?.GetCurrentStateInfo(0).Length ?? 0f;
}
