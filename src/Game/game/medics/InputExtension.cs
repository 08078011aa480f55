using System.Numerics;
using Platform;

/// <summary>Pointer helpers in screen-width units.</summary>
public static class InputExtension
{
    // Named as game code reads it.
#pragma warning disable IDE1006
    /// <summary>The pointer position with both coordinates divided by the screen width (not the height).</summary>
    public static Vector2 unescaledMousePosition
#pragma warning restore IDE1006
    {
        get
        {
            Vector2 pointer = Engine.Input.PointerPosition;
            float width = Math.Max(1, Engine.Input.ScreenWidth);
            return new Vector2(pointer.X / width, pointer.Y / width);
        }
    }
}
