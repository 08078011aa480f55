using System.Numerics;

namespace Platform.Input;

/// <summary>
/// One scripted input event. <see cref="WindowPosition"/> is in window pixels with the origin at
/// the top-left, as a person sees the window; <see cref="Name"/> is the key or element name.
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

    /// <summary>Press the named element's centre on a frame and release on the next.</summary>
    public static InputCommand Click(int frame, string name) => new(frame, InputCommandKind.CLICK, Vector2.Zero, name);

    /// <summary>End the run after this frame.</summary>
    public static InputCommand Quit(int frame) => new(frame, InputCommandKind.QUIT, Vector2.Zero, null);
}
