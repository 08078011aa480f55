using System.Numerics;

namespace Platform.Input;

/// <summary>
/// One scripted input event. <see cref="WindowPosition"/> is in window pixels with the origin at
/// the top-left, as a person sees the window (for a stick command, the stick: x right, y forward);
/// <see cref="Name"/> is the key or element name.
/// <see cref="Line"/> and <see cref="Text"/> locate it in its file (0 and empty when built by code).
/// </summary>
public readonly record struct InputCommand(int Frame, InputCommandKind Kind, Vector2 WindowPosition, string? Name, int Line = 0, string Text = "")
{
    /// <summary>Press at window pixels (origin top-left) on a frame.</summary>
    public static InputCommand Down(int frame, float x, float y) => new(frame, InputCommandKind.DOWN, new Vector2(x, y), null);

    /// <summary>Move to window pixels (origin top-left) on a frame.</summary>
    public static InputCommand Move(int frame, float x, float y) => new(frame, InputCommandKind.MOVE, new Vector2(x, y), null);

    /// <summary>Release at window pixels (origin top-left) on a frame.</summary>
    public static InputCommand Up(int frame, float x, float y) => new(frame, InputCommandKind.UP, new Vector2(x, y), null);

    /// <summary>Press a key by name for one frame.</summary>
    public static InputCommand Key(int frame, string name) => new(frame, InputCommandKind.KEY, Vector2.Zero, name);

    /// <summary>Hold a key by name from this frame on.</summary>
    public static InputCommand KeyDown(int frame, string name) => new(frame, InputCommandKind.KEY_DOWN, Vector2.Zero, name);

    /// <summary>Release a held key on this frame.</summary>
    public static InputCommand KeyUp(int frame, string name) => new(frame, InputCommandKind.KEY_UP, Vector2.Zero, name);

    /// <summary>Set the stick (x right, y forward, each -1 to 1) from this frame on.</summary>
    public static InputCommand Stick(int frame, float x, float y) => new(frame, InputCommandKind.STICK, new Vector2(x, y), null);

    /// <summary>Press the named element's centre on a frame and release on the next.</summary>
    public static InputCommand Click(int frame, string name) => new(frame, InputCommandKind.CLICK, Vector2.Zero, name);

    /// <summary>End the run after this frame.</summary>
    public static InputCommand Quit(int frame) => new(frame, InputCommandKind.QUIT, Vector2.Zero, null);
}
