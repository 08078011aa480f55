using Platform;
using Platform.Physics;

/// <summary>What a pickup asks of the stretcher that carries it.</summary>
public interface IPickupCarrier
{
    /// <summary>The attach point the next arriving pickup takes, or null when every one is taken.</summary>
    RigidBody? GetNextAttachPoint();

    void AddAttachedRagdoll(Pickupable pickupable);

    int NumberOfCarriedRagdolls();

    void ThrowAllRagdollsIntoBin(Transform bin);

    void EverythingFallsOff();
}
