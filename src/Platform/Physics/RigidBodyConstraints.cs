namespace Platform.Physics;

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidBodyConstraints
{
    NONE = 0,
    FREEZE_POSITION_X = 1,
    FREEZE_POSITION_Y = 2,
    FREEZE_POSITION_Z = 4,
    FREEZE_ROTATION_X = 8,
    FREEZE_ROTATION_Y = 16,
    FREEZE_ROTATION_Z = 32,
    FREEZE_POSITION = FREEZE_POSITION_X | FREEZE_POSITION_Y | FREEZE_POSITION_Z,
    FREEZE_ROTATION = FREEZE_ROTATION_X | FREEZE_ROTATION_Y | FREEZE_ROTATION_Z,
    FREEZE_ALL = FREEZE_POSITION | FREEZE_ROTATION,
}
