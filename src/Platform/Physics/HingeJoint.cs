using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Platform.Physics;

/// <summary>
/// A hinge at <see cref="Joint.Anchor"/> turning about <see cref="Axis"/> (local), between
/// <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from the pose at build time.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 m_axis = Vector3.UnitX;
    private float m_minAngle = -180f;
    private float m_maxAngle = 180f;

    /// <summary>The axis the hinge turns about, in the object's local space (need not be unit length; zero means +X). A change rebuilds the joint at the next step.</summary>
    public Vector3 Axis
    {
        get => m_axis;
        set
        {
            m_axis = value;
            Rebuild();
        }
    }

    /// <summary>Lower limit in degrees from the build-time pose, clamped to -180; -180 with a +180 maximum leaves the hinge free.</summary>
    public float MinAngle
    {
        get => m_minAngle;
        set
        {
            m_minAngle = value;
            Rebuild();
        }
    }

    /// <summary>Upper limit in degrees from the build-time pose, clamped to +180.</summary>
    public float MaxAngle
    {
        get => m_maxAngle;
        set
        {
            m_maxAngle = value;
            Rebuild();
        }
    }

    internal override void Build(World world, JBody own, JBody other, Vector3 anchor)
    {
        Vector3 axis = Vector3.Normalize(Transform.TransformDirection(m_axis.LengthSquared() > 1e-12f ? m_axis : Vector3.UnitX));
        float min = Math.Clamp(MathF.Min(m_minAngle, m_maxAngle), -180f, 180f);
        float max = Math.Clamp(MathF.Max(m_minAngle, m_maxAngle), -180f, 180f);
        AngularLimit limit = min <= -180f && max >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(min, max);
        var hinge = new JHinge(world, own, other, anchor, axis, limit, JointDrive.None);
        foreach (Constraint c in hinge.Constraints)
        {
            m_constraints.Add(c);
        }
    }
}
