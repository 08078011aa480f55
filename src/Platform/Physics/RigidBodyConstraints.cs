namespace Platform.Physics;

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidBodyConstraints
{
    /// <summary>Free to move and turn.</summary>
    NONE = 0,
    /// <summary>No motion along world x.</summary>
    FREEZE_POSITION_X = 1,
    /// <summary>No motion along world y.</summary>
    FREEZE_POSITION_Y = 2,
    /// <summary>No motion along world z.</summary>
    FREEZE_POSITION_Z = 4,
    /// <summary>No turning about world x.</summary>
    FREEZE_ROTATION_X = 8,
    /// <summary>No turning about world y.</summary>
    FREEZE_ROTATION_Y = 16,
    /// <summary>No turning about world z.</summary>
    FREEZE_ROTATION_Z = 32,
    /// <summary>No motion along any axis.</summary>
    FREEZE_POSITION = FREEZE_POSITION_X | FREEZE_POSITION_Y | FREEZE_POSITION_Z,
    /// <summary>No turning about any axis.</summary>
    FREEZE_ROTATION = FREEZE_ROTATION_X | FREEZE_ROTATION_Y | FREEZE_ROTATION_Z,
    /// <summary>Neither motion nor turning.</summary>
    FREEZE_ALL = FREEZE_POSITION | FREEZE_ROTATION,
}
