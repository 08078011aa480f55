using Platform;
using Platform.Physics;

/// <summary>Scales the mass of every rigid body on its object and below it, once, before the first frame.</summary>
public sealed class MassMultiplier : Behaviour
{
    internal float m_multiplier = 1f;

    protected override void OnStart()
    {
        foreach (RigidBody body in GetComponentsInChildren<RigidBody>())
        {
            body.Mass *= m_multiplier;
        }
    }
}
