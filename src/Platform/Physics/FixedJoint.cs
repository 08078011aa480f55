using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Holds two bodies (or a body and the world) in the relative pose they had when it was built.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(World world, JBody own, JBody other, Vector3 anchor)
    {
        var weld = new WeldJoint(world, own, other, anchor);
        foreach (Constraint c in weld.Constraints)
        {
            m_constraints.Add(c);
        }
    }
}
