using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Keeps a camera at <see cref="FollowOffset"/> (world axes) from a follow target and aims it at a
/// look-at target, after every update and animation of the frame (late update). Damping is the time
/// constant in seconds of the approach on each axis: 0 follows rigidly. The first frame with a target
/// jumps into place. Moves <see cref="Driven"/>, or its own object when that is unset.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private bool m_placed;
    private Transform? m_lastFollow;
    // The approach factors for the frame time and damping they were worked out for: frames of the
    // same length (every frame of fixed-step play) reuse them instead of four exponentials.
    private float m_factorsDt = float.NaN;
    private Vector3 m_factorsDamping;
    private float m_factorsAimDamping;
    private Vector3 m_follow;
    private float m_aim;

    /// <summary>The transform the camera keeps its offset from; null leaves the position alone.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The transform the camera aims at; null leaves the rotation alone.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Camera position relative to the follow target, metres on world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -10f);

    /// <summary>Seconds per axis; 0 is rigid.</summary>
    public Vector3 Damping { get; set; } = new(0.25f, 0.25f, 0.25f);

    /// <summary>Seconds for turning towards the look-at target; 0 aims exactly.</summary>
    public float AimDamping { get; set; }

    /// <summary>The transform that is moved; its own object's when null.</summary>
    public Transform? Driven { get; set; }

    /// <summary>After other late updates, so targets have moved for this frame.</summary>
    public override int ExecutionOrder => 1000;

    /// <summary>Puts the camera where it belongs at once, skipping damping (after a cut or a new target).</summary>
    public void SnapToTarget()
    {
        m_placed = false;
        Apply(0f);
    }

    /// <inheritdoc/>
    protected internal override void OnLateUpdate()
    {
        float dt = SceneObject.Runtime?.Time.DeltaTime ?? 0f;
        Apply(dt);
    }

    internal void Apply(float dt)
    {
        Transform driven = Driven ?? Transform;
        if (Follow != m_lastFollow)
        {
            m_lastFollow = Follow;
            m_placed = false;
        }
        if (Follow != null && !Follow.SceneObject.IsDestroyed)
        {
            Vector3 desired = Follow.Position + FollowOffset;
            if (!m_placed)
            {
                driven.Position = desired;
            }
            else
            {
                UpdateFactors(dt);
                Vector3 p = driven.Position;
                driven.Position = new Vector3(
                    Approach(p.X, desired.X, Damping.X, m_follow.X),
                    Approach(p.Y, desired.Y, Damping.Y, m_follow.Y),
                    Approach(p.Z, desired.Z, Damping.Z, m_follow.Z));
            }
        }
        if (LookAt != null && !LookAt.SceneObject.IsDestroyed)
        {
            Vector3 dir = LookAt.Position - driven.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                Quaternion target = MathUtil.LookRotation(dir, Vector3.UnitY);
                if (!m_placed || AimDamping <= 0f)
                {
                    driven.Rotation = target;
                }
                else
                {
                    UpdateFactors(dt);
                    driven.Rotation = Quaternion.Slerp(driven.Rotation, target, m_aim);
                }
            }
        }
        m_placed = Follow != null || LookAt != null;
    }

    private static float Approach(float current, float target, float damping, float factor) =>
        damping <= 0f ? target : current + (target - current) * factor;

    private void UpdateFactors(float dt)
    {
        Vector3 damping = Damping;
        float aim = AimDamping;
        if (dt == m_factorsDt && damping == m_factorsDamping && aim == m_factorsAimDamping)
        {
            return;
        }
        m_factorsDt = dt;
        m_factorsDamping = damping;
        m_factorsAimDamping = aim;
        m_follow = new Vector3(Factor(dt, damping.X), Factor(dt, damping.Y), Factor(dt, damping.Z));
        m_aim = Factor(dt, aim);
    }

    private static float Factor(float dt, float damping) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);

    internal override void ResetRuntimeState()
    {
        m_placed = false;
        m_lastFollow = null;
        m_factorsDt = float.NaN;
    }
}
