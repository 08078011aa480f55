namespace Platform.Input;

/// <summary>What one line of an input script does.</summary>
public enum InputCommandKind
{
    /// <summary>Press pointer button 0 at a position.</summary>
    DOWN = 0,

    /// <summary>Move the pointer.</summary>
    MOVE = 1,

    /// <summary>Release pointer button 0 at a position.</summary>
    UP = 2,

    /// <summary>Press a key by name for one frame.</summary>
    KEY = 3,

    /// <summary>Press at the centre of a named UI element, release on the next frame.</summary>
    CLICK = 4,

    /// <summary>End the run after this frame, as closing the window would.</summary>
    QUIT = 5,

    /// <summary>Hold a key down until its <see cref="KEY_UP"/>.</summary>
    KEY_DOWN = 6,

    /// <summary>Release a held key.</summary>
    KEY_UP = 7,

    /// <summary>Set the stick (x right, y forward, each -1 to 1) until the next stick command.</summary>
    STICK = 8,
}
