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
    private Vector2 m_pointerPositionLastFrame;

    /// <summary>Screen (window) width in pixels; set by the window on resize, or by tests.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Screen (window) height in pixels.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Pointer position in pixels, x right, y up (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 PointerDelta => PointerPosition - m_pointerPositionLastFrame;

    /// <summary>Keys pressed this frame, by name.</summary>
    public IReadOnlyCollection<string> KeysPressed => m_keysPressed;

    /// <summary>Pointer button 0 went down this frame.</summary>
    public bool PointerDown => m_pointerHeld && !m_pointerHeldLastFrame;

    /// <summary>Pointer button 0 is held this frame.</summary>
    public bool PointerHeld => m_pointerHeld;

    /// <summary>Pointer button 0 went up this frame.</summary>
    public bool PointerUp => !m_pointerHeld && m_pointerHeldLastFrame;

    /// <summary>Sets whether pointer button 0 is held; edges are derived from the previous frame.</summary>
    public void SetPointerHeld(bool held) => m_pointerHeld = held;

    /// <summary>Marks a key as pressed this frame; called by input sources in frame step 1.</summary>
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

    /// <summary>A window position (pixels, origin top-left, y down) in this state's y-up pixels.</summary>
    public Vector2 FromWindowPixels(Vector2 window) => new(window.X, ScreenHeight - window.Y);

    /// <summary>A y-up position in window pixels (origin top-left, y down), as a person sees the window.</summary>
    public Vector2 ToWindowPixels(Vector2 position) => new(position.X, ScreenHeight - position.Y);

    /// <summary>Frame step 1, before the input source fills this frame: keeps last frame's values for the edges.</summary>
    internal void BeginFrame()
    {
        m_pointerHeldLastFrame = m_pointerHeld;
        m_pointerPositionLastFrame = PointerPosition;
        m_keysPressed.Clear();
    }
}
