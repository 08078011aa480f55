using Platform;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameSetup
{
    public const string MAIN_SCENE = "Main";

    /// <summary>Registers everything the game loads by name; builds nothing yet, so start-up stays short.</summary>
    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(MAIN_SCENE, BuildMainScene);
    }

    private static void BuildMainScene(Scene scene)
    {
        scene.Create("Ground");
        scene.Create("Placeholder");
    }
}
