namespace Platform.Animation;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position x, metres.</summary>
    LOCAL_POSITION_X = 0,
    /// <summary>Local position y, metres.</summary>
    LOCAL_POSITION_Y = 1,
    /// <summary>Local position z, metres.</summary>
    LOCAL_POSITION_Z = 2,

    /// <summary>Local rotation as Euler angles in degrees (applied about Z, then X, then Y).</summary>
    LOCAL_EULER_X = 3,
    /// <summary>Local Euler angle about y, degrees.</summary>
    LOCAL_EULER_Y = 4,
    /// <summary>Local Euler angle about z, degrees.</summary>
    LOCAL_EULER_Z = 5,
    /// <summary>Local scale x, a factor.</summary>
    LOCAL_SCALE_X = 6,
    /// <summary>Local scale y, a factor.</summary>
    LOCAL_SCALE_Y = 7,
    /// <summary>Local scale z, a factor.</summary>
    LOCAL_SCALE_Z = 8,

    /// <summary>The object's active flag: on above 0.5.</summary>
    ACTIVE = 9,

    /// <summary>Colour channels of the target's UI graphic; COLOR_A is its alpha.</summary>
    COLOR_R = 10,
    /// <summary>Green of the target's UI graphic, 0 to 1.</summary>
    COLOR_G = 11,
    /// <summary>Blue of the target's UI graphic, 0 to 1.</summary>
    COLOR_B = 12,
    /// <summary>Alpha of the target's UI graphic, 0 to 1.</summary>
    COLOR_A = 13,

    /// <summary>Alpha of the target's canvas group.</summary>
    CANVAS_GROUP_ALPHA = 14,

    /// <summary>Fill amount of the target's image.</summary>
    IMAGE_FILL_AMOUNT = 15,
}
