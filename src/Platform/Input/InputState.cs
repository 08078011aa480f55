using System.Numerics;

namespace Platform.Input;

/// <summary>
/// This frame's pointer and keys. Positions are pixels with x to the right and y upwards (origin
/// bottom-left). Filled once at the start of each frame by the window or a scripted source.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> m_keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private bool m_pointerHeld;
    private bool m_pointerHeldLastFrame;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer button 0 went down this frame.</summary>
    public bool PointerDown => m_pointerHeld && !m_pointerHeldLastFrame;

    /// <summary>Pointer button 0 is held this frame.</summary>
    public bool PointerHeld => m_pointerHeld;

    /// <summary>Pointer button 0 went up this frame.</summary>
    public bool PointerUp => !m_pointerHeld && m_pointerHeldLastFrame;

    /// <summary>Sets whether pointer button 0 is held; edges are derived from the previous frame.</summary>
    public void SetPointerHeld(bool held) => m_pointerHeld = held;

    public void PressKey(string name) => m_keysPressed.Add(name);

    /// <summary>True when the named key was pressed this frame ("Escape").</summary>
    public bool WasKeyPressed(string name) => m_keysPressed.Contains(name);

    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;

    public bool GetMouseButton(int button) => button == 0 && PointerHeld;

    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    /// <summary>Named buttons; "Fire1" is pointer button 0.</summary>
    public bool GetButton(string name) => name == "Fire1" && PointerHeld;

    public bool GetButtonDown(string name) => name == "Fire1" && PointerDown;

    public bool GetButtonUp(string name) => name == "Fire1" && PointerUp;

    internal void BeginFrame()
    {
        m_pointerHeldLastFrame = m_pointerHeld;
        m_keysPressed.Clear();
    }
}
