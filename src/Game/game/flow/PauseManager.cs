using Platform;
using VTCore.Events;
using VTCore.UI;
using VTCore.Utils;
using VTUserInterface;

/// <summary>
/// Pauses play: the pause button, the back key (Escape), the pause key and losing the window's focus
/// freeze game time (physics, timers, animations, hazards) and show the pause popup; the popup's
/// closing resumes exactly where play stopped. Only a level in play pauses: not the start screen and
/// not the level-complete sequence.
/// </summary>
public sealed class PauseManager : SceneSingleton<PauseManager>
{
    /// <summary>The key that pauses and resumes beside the back key; a gamepad's Start arrives as it.</summary>
    public const string PAUSE_KEY = Platform.Input.KeyNames.P;

    internal PausePopup? m_popup;
    internal bool m_paused;
    private float m_timeScaleBeforePause = 1f;

    public bool IsPaused => m_paused;

    protected override void OnCreate()
    {
        base.OnCreate();
        CoreEvents.SystemBackPressed += OnBackPressed;
    }

    protected override void OnDestroy()
    {
        CoreEvents.SystemBackPressed -= OnBackPressed;
        Resume();
    }

    protected override void OnUpdate()
    {
        if (!PauseKeyPressed())
        {
            return;
        }
        if (!m_paused)
        {
            TryPause();
        }
        else if (m_popup != null && !m_popup.IsDestroyed && PopUpBase.NumPopupsActive() == 1)
        {
            m_popup.Close();
        }
    }

    /// <summary>The application goes to the background (the window lost its focus): a level in play pauses.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            TryPause();
        }
    }

    // While paused, the popup hears the same back press and closes itself.
    private void OnBackPressed()
    {
        if (!m_paused)
        {
            TryPause();
        }
    }

    /// <summary>True while a level is in play with no popup over it and not yet complete.</summary>
    public bool CanPause()
    {
        GameManager? manager = GameManager.Instance;
        return !m_paused && manager != null && manager.GameIsPlaying() && !manager.LevelIsComplete() && !PopUpBase.IsTherePopupActive();
    }

    /// <summary>Pauses when <see cref="CanPause"/>; false when nothing happened.</summary>
    public bool TryPause()
    {
        if (!CanPause())
        {
            return false;
        }
        m_paused = true;
        m_timeScaleBeforePause = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
        GameplayEvents.SendGamePausedEvent(true);
        m_popup = PopUpBase.ShowPopup<PausePopup>(PausePopup.TEMPLATE_NAME, Resume);
        if (m_popup == null)
        {
            // Without a popup nothing could resume the game.
            Resume();
            return false;
        }
        Log.Info("Game paused");
        return true;
    }

    /// <summary>Play goes on where it stopped; called when the pause popup has closed.</summary>
    public void Resume()
    {
        if (!m_paused)
        {
            return;
        }
        m_paused = false;
        m_popup = null;
        if (Runtime.Current is { } runtime)
        {
            runtime.Time.TimeScale = m_timeScaleBeforePause;
        }
        GameplayEvents.SendGamePausedEvent(false);
    }

    /// <summary>Unfreezes and reloads the current level from its start.</summary>
    public void RestartLevel()
    {
        Resume();
        GameManager.Instance?.RestartLevel();
    }

    private static bool PauseKeyPressed() => Engine.Input.WasKeyPressed(PAUSE_KEY);
}
