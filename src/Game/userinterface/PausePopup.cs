using VTCore.UI;

namespace VTUserInterface;

/// <summary>
/// The popup over a paused level: resume, restart the level from its start, or open the settings.
/// The game stays frozen until the popup has gone; closing it by any way (the back key included) resumes.
/// </summary>
public sealed class PausePopup : PopUpBase
{
    public const string TEMPLATE_NAME = "Prefabs/Popups/PausePopup";

    private bool m_restartRequested;

    public void OnResumePressed() => Close();

    /// <summary>Restarts once, however often the button is pressed while the popup closes.</summary>
    public void OnRestartPressed()
    {
        if (m_restartRequested)
        {
            return;
        }
        m_restartRequested = true;
        PauseManager.Instance?.RestartLevel();
        Close();
    }
}
