namespace Platform.Physics;

/// <summary>The stages of one physics step, in the order they run.</summary>
public enum PhysicsStage
{
    /// <summary>Moved transforms, kinematic moves, forces and joint builds going into the simulation.</summary>
    PUSH = 0,

    /// <summary>The simulation's own step.</summary>
    SIMULATE = 1,

    /// <summary>Poses of moved bodies written back into their transforms.</summary>
    PULL = 2,

    /// <summary>Finding which trigger pairs overlap.</summary>
    TRIGGERS = 3,

    /// <summary>Trigger enter, stay and exit callbacks.</summary>
    TRIGGER_DISPATCH = 4,

    /// <summary>Contact-begin callbacks.</summary>
    CONTACT_DISPATCH = 5,
}
