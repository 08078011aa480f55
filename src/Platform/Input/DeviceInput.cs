using System.Numerics;

namespace Platform.Input;

/// <summary>
/// A pointer, the keys of <see cref="KeyNames"/> and a stick as a device reports them, turned into
/// each frame's input state. Device events (presses and releases) are latched between frames, so a
/// click or key tap shorter than a frame is still seen; what is down at sampling time is given by
/// the poller once a frame, before <see cref="Fill"/>. The window feeds one; tests may feed one the
/// same way.
/// </summary>
public sealed class DeviceInput : IInputSource
{
    private readonly ButtonLatch m_pointer = new();
    private readonly ButtonLatch[] m_keys = new ButtonLatch[KeyNames.All.Count];
    private readonly bool[] m_keysDown = new bool[KeyNames.All.Count];
    private bool m_pointerDown;

    /// <summary>Input with nothing pressed yet; the window feeds it device events between frames.</summary>
    public DeviceInput()
    {
        for (int i = 0; i < m_keys.Length; i++)
        {
            m_keys[i] = new ButtonLatch();
        }
    }

    /// <summary>Pointer position in the input state's pixels (x right, y up); set by the poller each frame.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The stick, each axis -1 to 1, x right, y forward; set by the poller each frame.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Pointer button 0 went down (a device event, any time between frames).</summary>
    public void PointerPressed() => m_pointer.Press();

    /// <summary>Pointer button 0 went up (a device event, any time between frames).</summary>
    public void PointerReleased() => m_pointer.Release();

    /// <summary>Whether pointer button 0 is down as the frame samples it.</summary>
    public void SetPointerDown(bool down) => m_pointerDown = down;

    /// <summary>The key at <paramref name="index"/> of <see cref="KeyNames.All"/> went down (a device event).</summary>
    public void KeyPressed(int index) => m_keys[index].Press();

    /// <summary>The key at <paramref name="index"/> of <see cref="KeyNames.All"/> went up (a device event).</summary>
    public void KeyReleased(int index) => m_keys[index].Release();

    /// <summary>Whether the key at <paramref name="index"/> of <see cref="KeyNames.All"/> is down as the frame samples it.</summary>
    public void SetKeyDown(int index, bool down) => m_keysDown[index] = down;

    /// <summary>Frame step 1: the latched pointer, keys and stick into <paramref name="state"/>.</summary>
    public void Fill(InputState state, int frame)
    {
        state.PointerPosition = PointerPosition;
        state.SetPointerHeld(m_pointer.Sample(m_pointerDown));
        IReadOnlyList<string> names = KeyNames.All;
        for (int i = 0; i < m_keys.Length; i++)
        {
            state.SetKeyHeld(names[i], m_keys[i].Sample(m_keysDown[i]));
        }
        state.Stick = Stick;
    }
}
