using Platform;
using VTGameplay;
using VTUserInterface;

/// <summary>Waits for the player's first press on the touch area and then starts play.</summary>
public sealed class StartScreen : Screen
{
    internal bool m_gameStarted;

    protected override void OnCreate()
    {
        TouchArea.Input += TouchAreaEvent;
    }

    protected override void OnDestroy()
    {
        TouchArea.Input -= TouchAreaEvent;
    }

    public void TouchAreaEvent(TouchArea.PressType press)
    {
        // A replaced start screen stays subscribed until its destroy at the end of the frame; it is
        // switched off by then and must not start play a second time.
        if (press != TouchArea.PressType.DOWN || m_gameStarted || !IsActiveAndEnabled)
        {
            return;
        }
        Log.Info("press down");
        StartGame();
    }

    public void StartGame()
    {
        m_gameStarted = true;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        GameManager.Instance?.StartGame();
    }
}
