using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Holds two bodies (or a body and the world) in the relative pose they had when it was built.</summary>
public sealed class FixedJoint : Joint
{
    /// <summary>Makes the joint with its constraint objects, so a joint first built while playing makes nothing then.</summary>
    public FixedJoint()
    {
        AddSpares();
    }

    internal override void Build(World world, JBody own, JBody other, Vector3 anchor)
    {
        // The two constraints a weld is made of, without the wrapper object a weld joint would add.
        FixedAngle angle = MakeConstraint<FixedAngle>(world, own, other);
        angle.Initialize();
        m_constraints.Add(angle);
        BallSocket socket = MakeConstraint<BallSocket>(world, own, other);
        socket.Initialize(anchor);
        m_constraints.Add(socket);
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        AddSpares();
    }

    private void AddSpares()
    {
        m_spare.Add(new FixedAngle());
        m_spare.Add(new BallSocket());
    }
}
