using Platform;

/// <summary>
/// What the stretcher asks of a pickup that rides on it (a ragdoll or a treasure chest). The pickup
/// appends itself with <see cref="Stretcher.AddAttachedRagdoll"/> when it arrives on its attach point.
/// </summary>
public interface IPickupable
{
    /// <summary>True for treasure chests, which do not count as carried ragdolls.</summary>
    bool IsTreasure();

    /// <summary>Leaves the stretcher and flies into <paramref name="bin"/>.</summary>
    void JumpIntoBin(Transform bin);

    /// <summary>Drops off the stretcher; each <paramref name="index"/> throws it in a different direction.</summary>
    void FallOnFloor(int index);
}
