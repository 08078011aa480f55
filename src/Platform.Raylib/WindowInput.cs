using System.Numerics;
using Platform.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The window's mouse (or first touch), keys and first gamepad as this frame's input: the pointer is
/// mapped through the letterbox into logical pixels with y up; the keys of <see cref="KeyNames"/> are
/// held and released by name; Alt+Enter arrives as F11. A gamepad's left stick is the stick, its
/// d-pad the arrows, A is Enter, B is Escape and Start is P; a pad plugged in later is used from the
/// frame it appears. Presses shorter than a frame are latched (see <see cref="DeviceInput"/>).
/// </summary>
public sealed class WindowInput : IInputSource
{
    private const int MAX_GAMEPADS = 4;

    // Index by index with KeyNames.All.
    private static readonly KeyboardKey[] s_keys =
    [
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D,
        KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.Escape, KeyboardKey.P, KeyboardKey.F11,
    ];

    private static readonly int s_enter = IndexOf(KeyNames.ENTER);
    private static readonly int s_f11 = IndexOf(KeyNames.F11);
    private static readonly int s_escape = IndexOf(KeyNames.ESCAPE);
    private static readonly int s_p = IndexOf(KeyNames.P);
    private static readonly int s_up = IndexOf(KeyNames.UP);
    private static readonly int s_down = IndexOf(KeyNames.DOWN);
    private static readonly int s_left = IndexOf(KeyNames.LEFT);
    private static readonly int s_right = IndexOf(KeyNames.RIGHT);

    private readonly int m_logicalWidth;
    private readonly int m_logicalHeight;
    private readonly bool[] m_down = new bool[s_keys.Length];

    public WindowInput(int logicalWidth, int logicalHeight)
    {
        m_logicalWidth = logicalWidth;
        m_logicalHeight = logicalHeight;
    }

    /// <summary>The latched device state; the window's button events go here.</summary>
    public DeviceInput Device { get; } = new();

    /// <summary>The first connected gamepad, or -1; looked up every frame so a pad plugged in later is used at once.</summary>
    public static int FindGamepad()
    {
        for (int i = 0; i < MAX_GAMEPADS; i++)
        {
            if (Rl.IsGamepadAvailable(i))
            {
                return i;
            }
        }
        return -1;
    }

    public void Fill(InputState state, int frame)
    {
        DeviceInput device = Device;
        bool touching = Rl.GetTouchPointCount() > 0;
        Vector2 window = touching ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        device.PointerPosition = Letterbox.WindowToLogical(window, Rl.GetScreenWidth(), Rl.GetScreenHeight(), m_logicalWidth, m_logicalHeight);
        device.SetPointerDown(touching || Rl.IsMouseButtonDown(MouseButton.Left));

        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        // Presses that came and went since the last frame wait in raylib's queue.
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            int index = key == (int)KeyboardKey.KpEnter ? s_enter : Array.IndexOf(s_keys, (KeyboardKey)key);
            if (index >= 0)
            {
                device.KeyPressed(alt && index == s_enter ? s_f11 : index);
            }
        }
        for (int i = 0; i < s_keys.Length; i++)
        {
            m_down[i] = Rl.IsKeyDown(s_keys[i]);
        }
        bool enter = m_down[s_enter] || Rl.IsKeyDown(KeyboardKey.KpEnter);
        m_down[s_enter] = enter && !alt;
        m_down[s_f11] |= enter && alt;

        Vector2 stick = Vector2.Zero;
        int pad = FindGamepad();
        if (pad >= 0)
        {
            // raylib's y axis points down; ours points forward.
            stick = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            m_down[s_enter] |= Rl.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
            m_down[s_escape] |= Rl.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
            m_down[s_p] |= Rl.IsGamepadButtonDown(pad, GamepadButton.MiddleRight);
            m_down[s_up] |= Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp);
            m_down[s_down] |= Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown);
            m_down[s_left] |= Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft);
            m_down[s_right] |= Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight);
        }
        device.Stick = Clamp(stick);
        for (int i = 0; i < s_keys.Length; i++)
        {
            device.SetKeyDown(i, m_down[i]);
        }
        device.Fill(state, frame);
    }

    private static Vector2 Clamp(Vector2 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? Vector2.Clamp(v, -Vector2.One, Vector2.One) : Vector2.Zero;

    private static int IndexOf(string name)
    {
        for (int i = 0; i < KeyNames.All.Count; i++)
        {
            if (KeyNames.All[i] == name)
            {
                return i;
            }
        }
        throw new InvalidOperationException($"no key named {name}");
    }
}
