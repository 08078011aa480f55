namespace Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step; mass matters.</summary>
    FORCE = 0,

    /// <summary>Metres per second squared, applied over the next physics step; mass is ignored.</summary>
    ACCELERATION = 1,

    /// <summary>Newton seconds, applied at once; mass matters.</summary>
    IMPULSE = 2,

    /// <summary>Metres per second, added to the velocity at once; mass is ignored.</summary>
    VELOCITY_CHANGE = 3,
}
