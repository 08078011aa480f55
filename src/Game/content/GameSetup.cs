using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using VTCore;
using VTCore.Interface;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameSetup
{
    public const string MAIN_SCENE = "Main";

    /// <summary>The UI is laid out for a portrait phone of this many pixels.</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1080f, 1920f);

    private static readonly Vector3 s_cameraOffsetStartScreen = new(0f, 12f, -9f);
    private static readonly Vector3 s_cameraOffsetInGame = new(0f, 16f, -11f);
    private static readonly Vector3 s_levelFocus = new(0f, 0f, -8f);

    /// <summary>The level files shipped next to the executable.</summary>
    public static string LevelsDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Registers everything the game loads by name; builds nothing yet, so start-up stays short.</summary>
    public static void Install(Runtime runtime) => Install(runtime, LevelsDirectory);

    /// <summary>
    /// As <see cref="Install(Runtime)"/> with the level files of <paramref name="levelsDirectory"/>.
    /// Broken level files are logged, one error each, and left out of the level order.
    /// </summary>
    public static void Install(Runtime runtime, string levelsDirectory)
    {
        GameTemplates.Register();
        LevelCatalog catalog = LevelCatalog.Load(levelsDirectory);
        foreach (string error in catalog.Errors)
        {
            Log.Error(error);
        }
        foreach (LevelFile level in catalog.Levels)
        {
            runtime.Scenes.Register(level.SceneName, level.Build);
        }
        string[] scenarioNames = [.. catalog.Levels.Select(l => l.SceneName)];
        runtime.Scenes.Register(MAIN_SCENE, scene => BuildMainScene(scene, scenarioNames));
    }

    /// <summary>Reads every level file and reports each problem; ok only when all of them can be played.</summary>
    public static (bool Ok, IReadOnlyList<string> Messages) CheckLevels(string? levelsDirectory = null)
    {
        GameTemplates.Register();
        string directory = levelsDirectory ?? LevelsDirectory;
        LevelCatalog catalog = LevelCatalog.Load(directory);
        var messages = new List<string>();
        foreach (LevelFile level in catalog.Levels)
        {
            messages.Add($"ok: {level.Path} ({level.Placements.Count} objects)");
        }
        messages.AddRange(catalog.Errors);
        return (catalog.Errors.Count == 0, messages);
    }

    private static void BuildMainScene(Scene scene, string[] scenarioNames)
    {
        // The start-up object comes first: it builds the services, then switches on the game objects below in order.
        SceneObject bootObject = scene.Create("Bootstrap");
        var boot = new Bootstrap();
        bootObject.AddComponent(boot);
        CoreUIInterface coreUI = scene.Create("CoreUIInterface").AddComponent<CoreUIInterface>();
        boot.m_coreUIInterface = coreUI;
        boot.m_saveDataInterface = scene.Create("SaveDataInterface").AddComponent<ProjectSaveDataInterface>();
        scene.Create("AudioInterface");

        SceneObject canvasObject = GameObject(scene, "Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = 0.5f;
        coreUI.m_canvas = canvas;

        SceneObject scenarios = GameObject(scene, "ScenarioManager");
        scenarios.AddComponent<AGScenarioManager>().m_scenarioNames = scenarioNames;

        // After the scenario manager, so its list is in place when the manager asks for the first level.
        SceneObject managerObject = GameObject(scene, "GameManager");
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.m_canvas = canvas;
        manager.m_tutorialTemplate = Resources.Load<SceneObject>(GameTemplates.TUTORIAL);
        manager.m_cameraOffsetStartScreen = s_cameraOffsetStartScreen;
        manager.m_cameraOffsetInGame = s_cameraOffsetInGame;

        SceneObject cameraRig = GameObject(scene, "CameraRig");
        SceneObject cameraObject = new("MainCamera", cameraRig.Transform) { Tag = Camera.MAIN_CAMERA_TAG };
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        // Until the camera follows the medics it looks at the spawn area of the levels.
        cameraObject.Transform.Position = s_levelFocus + s_cameraOffsetStartScreen;
        cameraObject.Transform.LookAt(s_levelFocus);

        scene.Create("Lighting").AddComponent<SceneLighting>();
        boot.m_sceneExecutionOrder = [canvasObject, scenarios, managerObject, cameraRig];
    }

    /// <summary>A game object stays switched off until the start-up object has built the services.</summary>
    private static SceneObject GameObject(Scene scene, string name)
    {
        SceneObject obj = scene.Create(name);
        obj.SetActive(false);
        return obj;
    }
}
