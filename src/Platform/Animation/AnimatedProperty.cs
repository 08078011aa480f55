namespace Platform.Animation;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LOCAL_POSITION_X = 0,
    LOCAL_POSITION_Y = 1,
    LOCAL_POSITION_Z = 2,

    /// <summary>Local rotation as Euler angles in degrees (applied about Z, then X, then Y).</summary>
    LOCAL_EULER_X = 3,
    LOCAL_EULER_Y = 4,
    LOCAL_EULER_Z = 5,
    LOCAL_SCALE_X = 6,
    LOCAL_SCALE_Y = 7,
    LOCAL_SCALE_Z = 8,

    /// <summary>The object's active flag: on above 0.5.</summary>
    ACTIVE = 9,

    /// <summary>Colour channels of the target's UI graphic; COLOR_A is its alpha.</summary>
    COLOR_R = 10,
    COLOR_G = 11,
    COLOR_B = 12,
    COLOR_A = 13,

    /// <summary>Alpha of the target's canvas group.</summary>
    CANVAS_GROUP_ALPHA = 14,

    /// <summary>Fill amount of the target's image.</summary>
    IMAGE_FILL_AMOUNT = 15,
}
