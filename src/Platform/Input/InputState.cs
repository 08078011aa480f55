using System.Numerics;

namespace Platform.Input;

/// <summary>
/// This frame's pointer, keys and stick. Positions are pixels with x to the right and y upwards
/// (origin bottom-left). Filled once at the start of each frame by the window or a scripted source.
/// A key is either held (<see cref="SetKeyHeld"/>, its edges derived from the previous frame) or
/// tapped (<see cref="PressKey"/>: pressed and released within this one frame). Keys go by name
/// (<see cref="KeyNames"/>), ignoring case.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> m_keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> m_keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> m_keysHeldLastFrame = new(StringComparer.OrdinalIgnoreCase);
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

    /// <summary>Keys tapped this frame (pressed and released within it), by name; held keys are in <see cref="KeysHeld"/>.</summary>
    public IReadOnlyCollection<string> KeysPressed => m_keysPressed;

    /// <summary>Keys held down this frame, by name (taps not included).</summary>
    public IReadOnlyCollection<string> KeysHeld => m_keysHeld;

    /// <summary>
    /// The left stick (or any analogue steering), each axis -1 to 1: x to the right, y forward. Raw,
    /// without a dead zone; stays as set until a source sets it again.
    /// </summary>
    public Vector2 Stick { get; set; }

    /// <summary>Pointer button 0 went down this frame.</summary>
    public bool PointerDown => m_pointerHeld && !m_pointerHeldLastFrame;

    /// <summary>Pointer button 0 is held this frame.</summary>
    public bool PointerHeld => m_pointerHeld;

    /// <summary>Pointer button 0 went up this frame.</summary>
    public bool PointerUp => !m_pointerHeld && m_pointerHeldLastFrame;

    /// <summary>Sets whether pointer button 0 is held; edges are derived from the previous frame.</summary>
    public void SetPointerHeld(bool held) => m_pointerHeld = held;

    /// <summary>Taps a key: pressed and released within this frame; called by input sources in frame step 1.</summary>
    public void PressKey(string name) => m_keysPressed.Add(name);

    /// <summary>Holds or releases a key; it stays so until set again. Called by input sources in frame step 1.</summary>
    public void SetKeyHeld(string name, bool held)
    {
        if (held)
        {
            m_keysHeld.Add(name);
        }
        else
        {
            m_keysHeld.Remove(name);
        }
    }

    /// <summary>True when the named key was tapped this frame or went down this frame ("Escape").</summary>
    public bool WasKeyPressed(string name) =>
        Has(m_keysPressed, name) || (Has(m_keysHeld, name) && !Has(m_keysHeldLastFrame, name));

    /// <summary>True while the named key is down this frame (held, or tapped this frame).</summary>
    public bool IsKeyHeld(string name) => Has(m_keysHeld, name) || Has(m_keysPressed, name);

    /// <summary>True when the named key was down last frame and is not now.</summary>
    public bool WasKeyReleased(string name) => Has(m_keysHeldLastFrame, name) && !IsKeyHeld(name);

    // Most frames no key is down at all; asking an empty set then hashes no name.
    private static bool Has(HashSet<string> keys, string name) => keys.Count > 0 && keys.Contains(name);

    /// <summary>True in the frame the primary button (0) went down.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;

    /// <summary>True while the primary button (0) is held.</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;

    /// <summary>True in the frame the primary button (0) came up.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    /// <summary>Named buttons; "Fire1" is pointer button 0.</summary>
    public bool GetButton(string name) => name == "Fire1" && PointerHeld;

    /// <summary>True in the frame the button named <paramref name="name"/> went down; only "Fire1" (the primary press) exists.</summary>
    public bool GetButtonDown(string name) => name == "Fire1" && PointerDown;

    /// <summary>True in the frame the button named <paramref name="name"/> came up; only "Fire1" exists.</summary>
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
        // A tap counts as down for its frame, so it is released in the next.
        m_keysHeldLastFrame.Clear();
        foreach (string key in m_keysHeld)
        {
            m_keysHeldLastFrame.Add(key);
        }
        foreach (string key in m_keysPressed)
        {
            m_keysHeldLastFrame.Add(key);
        }
        m_keysPressed.Clear();
    }
}
