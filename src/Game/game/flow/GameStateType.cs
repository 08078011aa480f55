/// <summary>The game manager's state; there is no game-over state.</summary>
public enum GameStateType
{
    START_SCREEN = 0,
    IN_GAME = 1,
}
