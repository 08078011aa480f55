using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>
/// Brakes the rear medic when it drifts rearwards along the stretcher. The rear medic's walk comes
/// from <see cref="FollowTheLeader"/>, which corrects for this braking within a frame, so it acts
/// only as a drag against being pushed back.
/// </summary>
public sealed class MedicAtTheBack : Behaviour
{
    internal Transform? m_stretcher;
    internal float m_backwardResistance = 10f;
    internal RigidBody? m_rigidBody;

    protected override void OnStart()
    {
        m_rigidBody = GetComponent<RigidBody>();
    }

    protected override void OnUpdate()
    {
        if (m_stretcher == null || m_rigidBody == null)
        {
            return;
        }
        // The stretcher's right axis points forwards.
        Vector3 right = m_stretcher.Right;
        float along = Vector3.Dot(right, m_rigidBody.Velocity);
        if (along < 0f)
        {
            m_rigidBody.AddForce(right * (-along * m_backwardResistance), ForceMode.FORCE);
        }
    }
}
