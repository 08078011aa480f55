using VTUserInterface;

/// <summary>A screen the game defines but does not show; its control goes back to the start screen.</summary>
public sealed class GameOverScreen : Screen
{
    public void ResetGame()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }
}
