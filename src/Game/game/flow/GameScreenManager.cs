using VTUserInterface;

/// <summary>The game's screens by name, and the screen-stack calls made with them.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAMEPLAY_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
        SHOP = 6,
    }

    // Resource paths by ScreenID value; the game-over template really is stored under "GameOverScreenn".
    private static readonly string[] s_screenDir =
    [
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreenn",
        "Prefabs/Screens/LevelSelectScreen",
        "Prefabs/Screens/ShopScreen",
    ];

    /// <summary>The resource paths by screen value.</summary>
    public static IReadOnlyList<string> ScreenDir => s_screenDir;

    public static string GetScreenDir(ScreenID screen) => s_screenDir[(int)screen];

    public static Screen? PushScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance?.PushScreen(GetScreenDir(screen), pushBehind);

    public static Screen? ReplaceScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance?.ReplaceScreen(GetScreenDir(screen), pushBehind);

    public static void PopScreen() => ScreenManager.Instance?.PopScreen();
}
