using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A ball socket at <see cref="Joint.Anchor"/> for swinging limbs: the body may swing up to
/// <see cref="SwingLimit"/> degrees away from its pose at build time about <see cref="Axis"/> (local),
/// and twist about that axis up to <see cref="TwistLimit"/> degrees either way. A limit of 180 or
/// more leaves that motion free.
/// </summary>
public sealed class BallJoint : Joint
{
    private Vector3 m_axis = Vector3.UnitY;
    private float m_swingLimit = 180f;
    private float m_twistLimit = 180f;

    /// <summary>The axis, in the body's local space, that the swing and twist limits are measured from; setting it rebuilds the joint.</summary>
    public Vector3 Axis
    {
        get => m_axis;
        set
        {
            m_axis = value;
            Rebuild();
        }
    }

    /// <summary>Largest angle in degrees the axis may swing away from its rest direction (180 is free); setting it rebuilds the joint.</summary>
    public float SwingLimit
    {
        get => m_swingLimit;
        set
        {
            m_swingLimit = value;
            Rebuild();
        }
    }

    /// <summary>Largest angle in degrees the body may twist about the axis either way (180 is free); setting it rebuilds the joint.</summary>
    public float TwistLimit
    {
        get => m_twistLimit;
        set
        {
            m_twistLimit = value;
            Rebuild();
        }
    }

    internal override void Build(World world, JBody own, JBody other, Vector3 anchor)
    {
        BallSocket socket = MakeConstraint<BallSocket>(world, own, other);
        socket.Initialize(anchor);
        m_constraints.Add(socket);
        Vector3 axis = Vector3.Normalize(Transform.TransformDirection(m_axis.LengthSquared() > 1e-12f ? m_axis : Vector3.UnitY));
        if (m_swingLimit < 180f)
        {
            ConeLimit cone = MakeConstraint<ConeLimit>(world, own, other);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(m_swingLimit, 0.1f, 179.9f)));
            m_constraints.Add(cone);
        }
        if (m_twistLimit < 180f)
        {
            float t = Math.Clamp(m_twistLimit, 0f, 179.9f);
            TwistAngle twist = MakeConstraint<TwistAngle>(world, own, other);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-t, t));
            m_constraints.Add(twist);
        }
    }
}
