namespace Platform.Input;

/// <summary>
/// Keeps a button press or release that came and went between two frames. Devices report only
/// whether a button is down when the frame samples it, so a click shorter than a frame would leave
/// no trace; with the events latched, such a press counts as held for one frame and is released in
/// the next, and a release followed by a new press shows as one frame up.
/// </summary>
public sealed class ButtonLatch
{
    private bool m_reported;
    private bool m_pressed;
    private bool m_released;

    /// <summary>The button went down; called from device events, any time between frames.</summary>
    public void Press() => m_pressed = true;

    /// <summary>The button went up; called from device events, any time between frames.</summary>
    public void Release() => m_released = true;

    /// <summary>Once a frame: whether the button counts as held this frame, given whether it is down now.</summary>
    public bool Sample(bool downNow)
    {
        bool held = m_reported ? !m_released && downNow : m_pressed || downNow;
        m_pressed = false;
        m_released = false;
        m_reported = held;
        return held;
    }

    /// <summary>Forgets pending events and the last report (the window lost the device).</summary>
    public void Reset()
    {
        m_reported = false;
        m_pressed = false;
        m_released = false;
    }
}
