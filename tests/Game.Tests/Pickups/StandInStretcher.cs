using System.Collections;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

/// <summary>
/// A stretcher for pickup tests: a kinematic board on the "Stretcher" layer with attach-point bodies
/// under it, offering what a pickup asks of a stretcher. Throws and drops behave as the medics'
/// stretcher does; knock-overs are counted instead of felling medics.
/// </summary>
internal sealed class StandInStretcher : Behaviour, IPickupCarrier
{
    public const float THROW_INTERVAL = 0.2f;

    public RigidBody[] m_attachPoints = [];
    public readonly List<Pickupable> m_attachedPickups = [];
    public bool m_throwingIntoBin;
    public int m_knockOvers;
    public int m_throwsStarted;

    public RigidBody? GetNextAttachPoint()
    {
        int index = m_attachedPickups.Count;
        return index < m_attachPoints.Length ? m_attachPoints[index] : null;
    }

    public void AddAttachedRagdoll(Pickupable pickupable) => m_attachedPickups.Add(pickupable);

    public int NumberOfCarriedRagdolls() => m_attachedPickups.Count(p => !p.IsTreasure());

    public void ThrowAllRagdollsIntoBin(Transform bin)
    {
        if (m_attachedPickups.Count == 0 || m_throwingIntoBin)
        {
            return;
        }
        m_throwingIntoBin = true;
        m_throwsStarted++;
        GameManager.Instance?.StartedThrowingRagdollsIntoAmbulance();
        StartSequence(Throw(bin));
    }

    public void EverythingFallsOff()
    {
        int index = 0;
        while (m_attachedPickups.Count > 0)
        {
            Pickupable p = m_attachedPickups[^1];
            m_attachedPickups.RemoveAt(m_attachedPickups.Count - 1);
            p.FallOnFloor(index);
            index++;
        }
        m_knockOvers++;
    }

    private IEnumerator Throw(Transform bin)
    {
        while (m_attachedPickups.Count > 0)
        {
            Pickupable p = m_attachedPickups[^1];
            m_attachedPickups.RemoveAt(m_attachedPickups.Count - 1);
            p.JumpIntoBin(bin);
            yield return Wait.Seconds(THROW_INTERVAL);
        }
        m_throwingIntoBin = false;
    }
}
