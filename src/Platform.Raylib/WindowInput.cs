using System.Numerics;
using Platform.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The window's mouse (or first touch) and keys as this frame's input: the pointer is mapped through
/// the letterbox into logical pixels with y up; Escape becomes the "Escape" key press.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private readonly int m_logicalWidth;
    private readonly int m_logicalHeight;

    public WindowInput(int logicalWidth, int logicalHeight)
    {
        m_logicalWidth = logicalWidth;
        m_logicalHeight = logicalHeight;
    }

    public void Fill(InputState state, int frame)
    {
        bool touching = Rl.GetTouchPointCount() > 0;
        Vector2 window = touching ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        state.PointerPosition = Letterbox.WindowToLogical(window, Rl.GetScreenWidth(), Rl.GetScreenHeight(), m_logicalWidth, m_logicalHeight);
        state.SetPointerHeld(touching || Rl.IsMouseButtonDown(MouseButton.Left));
        if (Rl.IsKeyPressed(KeyboardKey.Escape))
        {
            state.PressKey("Escape");
        }
    }
}
