namespace Platform.Raylib;

/// <summary>
/// Turns the window's focus into the application's pause: losing focus (or being hidden) pauses the
/// runtime, getting it back resumes it, but only a pause this tracker made is undone by it.
/// </summary>
internal sealed class FocusPause
{
    private bool m_focused = true;
    private bool m_pausedByUs;

    /// <summary>Called once a frame, before the step, with whether the window has focus and is visible.</summary>
    public void Update(Runtime runtime, bool focused)
    {
        if (focused == m_focused)
        {
            return;
        }
        m_focused = focused;
        if (!focused && !runtime.IsPaused)
        {
            runtime.SetPaused(true);
            m_pausedByUs = true;
        }
        else if (focused && m_pausedByUs)
        {
            m_pausedByUs = false;
            runtime.SetPaused(false);
        }
    }
}
