using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using VTCore;
using VTCore.Interface;
using VTCore.UI;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameSetup
{
    public const string MAIN_SCENE = "Main";

    /// <summary>The UI is laid out for a portrait phone of this many pixels.</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1080f, 1920f);


    /// <summary>How many levels at the end of the list repeat once the last is done.</summary>
    public const int LEVELS_THAT_LOOP = 20;

    /// <summary>The level files shipped next to the executable.</summary>
    public static string LevelsDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Registers everything the game loads by name; builds nothing yet, so start-up stays short.</summary>
    public static void Install(Runtime runtime) => Install(runtime, LevelsDirectory);

    /// <summary>
    /// As <see cref="Install(Runtime)"/> with the level files of <paramref name="levelsDirectory"/>.
    /// A level file that cannot be played is left out of the level order with one warning naming its
    /// first problem; the game starts with the others.
    /// </summary>
    public static void Install(Runtime runtime, string levelsDirectory)
    {
        // Made beside the rest of the build; the main scene's audio interface takes them.
        GameSounds.StartGenerating();
        GameTemplates.Register();
        MedicsTemplate.Register();
        SetUpCollisions(runtime.Physics);
        // A shipped level that cannot be played would stop the game; other folders (tests, tools) hold partial levels on purpose.
        bool shipped = string.Equals(Path.GetFullPath(levelsDirectory).TrimEnd(Path.DirectorySeparatorChar),
            Path.GetFullPath(LevelsDirectory).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
        LevelCatalog catalog = LevelCatalog.Load(levelsDirectory, requirePlayable: shipped);
        foreach (IGrouping<string, LevelProblem> file in catalog.Problems.GroupBy(p => p.File))
        {
            int more = file.Count() - 1;
            Log.Warning($"Level file skipped: {file.First()}" + (more > 0 ? $" (and {more} more; --check-levels lists them)" : ""));
        }
        foreach (LevelFile level in catalog.Levels)
        {
            runtime.Scenes.Register(level.SceneName, level.Build);
        }
        string[] scenarioNames = [.. catalog.Levels.Select(l => l.SceneName)];
        runtime.Scenes.Register(MAIN_SCENE, scene => BuildMainScene(scene, scenarioNames));
    }

    /// <summary>
    /// The game's collision matrix: a carried load meets only hazards (so it neither grinds against the
    /// stretcher nor against the rest of the load, yet a hazard still knocks it off), and the two medics,
    /// held apart by the stretcher, never push each other.
    /// </summary>
    public static void SetUpCollisions(PhysicsWorld physics)
    {
        for (int layer = 0; layer < PhysicsLayers.COUNT; layer++)
        {
            if (layer != PhysicsLayers.HAZARD)
            {
                physics.IgnoreLayerCollision(PhysicsLayers.CARRIED, layer);
            }
        }
        physics.IgnoreLayerCollision(PhysicsLayers.MEDIC, PhysicsLayers.MEDIC);
    }

    /// <summary>How many of the shipped level files can be played.</summary>
    public static int ShippedLevelCount()
    {
        // The reader checks template names, so they must be known.
        GameTemplates.Register();
        MedicsTemplate.Register();
        return LevelCatalog.Load(LevelsDirectory).Levels.Count;
    }

    /// <summary>
    /// Reads every level file and reports each one that plays ("ok: ...") and every problem of the
    /// others as <c>file:line: problem</c>; ok only when all of them can be played.
    /// </summary>
    public static (bool Ok, IReadOnlyList<string> Messages) CheckLevels(string? levelsDirectory = null)
    {
        GameTemplates.Register();
        MedicsTemplate.Register();
        string directory = levelsDirectory ?? LevelsDirectory;
        LevelCatalog catalog = LevelCatalog.Load(directory);
        var messages = new List<string>();
        foreach (LevelFile level in catalog.Levels)
        {
            messages.Add($"ok: {level.Path} ({level.Placements.Count} objects)");
        }
        messages.AddRange(catalog.Errors);
        return (catalog.Problems.Count == 0, messages);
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
        boot.m_audioInterface = GameAudio.CreateAudioInterface(scene);

        SceneObject canvasObject = SwitchedOffObject(scene, "Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = 0.5f;
        coreUI.m_canvas = canvas;
        coreUI.m_infoPopUp = Resources.Load<SceneObject>(PopupTemplates.INFO);
        coreUI.m_forceConnectionPopUp = Resources.Load<SceneObject>(PopupTemplates.FORCE_CONNECTION);
        VantorCanvas safeArea = canvasObject.AddComponent<VantorCanvas>();
        safeArea.m_canvas = canvas;
        safeArea.m_useTopSafeArea = true;
        safeArea.m_useBottomSafeArea = true;

        SceneObject scenarios = SwitchedOffObject(scene, "ScenarioManager");
        AGScenarioManager scenarioManager = scenarios.AddComponent<AGScenarioManager>();
        scenarioManager.m_scenarioNames = scenarioNames;
        // Past the last level the game goes round the later ones; the first ten teach the controls.
        scenarioManager.m_numberOfLevelsThatLoop = LEVELS_THAT_LOOP;

        // After the scenario manager, so its list is in place when the manager asks for the first level.
        SceneObject managerObject = SwitchedOffObject(scene, "GameManager");
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.m_canvas = canvas;
        manager.m_tutorialTemplate = Resources.Load<SceneObject>(GameTemplates.TUTORIAL);
        manager.m_medicsAndStretcherTemplate = Resources.Load<SceneObject>(MedicsTemplate.PATH);
        manager.m_cameraOffsetStartScreen = CAMERA_OFFSET_START_SCREEN;
        manager.m_cameraOffsetInGame = CAMERA_OFFSET_IN_GAME;
        CameraController cameraController = BuildCameraRig(scene);
        manager.m_cameraController = cameraController;

        SceneLighting lighting = scene.Create("Lighting").AddComponent<SceneLighting>();
        lighting.SunColor = GamePalette.SUN;
        lighting.SunIntensity = 0.62f;
        lighting.SkyColor = GamePalette.SKY_AMBIENT;
        lighting.GroundColor = GamePalette.GROUND_BOUNCE;
        // Soft shadows: long props would otherwise lay dark pools across the bright road.
        lighting.ShadowStrength = 0.32f;
        // The far end of the level melts into the sky instead of stopping at a hard edge.
        lighting.FogEnabled = true;
        lighting.FogColor = GamePalette.SKY;
        lighting.FogStart = 45f;
        lighting.FogEnd = 110f;

        // Escape on the desktop stands for the system back button.
        SceneObject backKey = SwitchedOffObject(scene, "SystemBackKey");
        backKey.AddComponent<SystemBackKey>();
        SceneObject soundCues = SwitchedOffObject(scene, "SoundCues");
        soundCues.AddComponent<GameSoundCues>();
        SceneObject pause = SwitchedOffObject(scene, "Pause");
        pause.AddComponent<PauseManager>();
        SceneObject economy = SwitchedOffObject(scene, "Economy");
        economy.AddComponent<EconomyStartUp>();
        boot.m_sceneExecutionOrder = [canvasObject, scenarios, managerObject, soundCues, economy, cameraController.SceneObject, pause, backKey];
    }

    /// <summary>Close behind the medics on the start screen, so they read large.</summary>
    public static readonly Vector3 CAMERA_OFFSET_START_SCREEN = new(0f, 4.5f, -6.5f);

    /// <summary>High behind the medics in play, so the level ahead of them shows.</summary>
    public static readonly Vector3 CAMERA_OFFSET_IN_GAME = new(0f, 10f, -8.5f);

    /// <summary>
    /// Degrees the camera looks up from the line to the focus point, which puts the medics in the
    /// lower third of the portrait picture with the level above them.
    /// </summary>
    public const float CAMERA_PITCH_UP = 9f;

    /// <summary>A game object stays switched off until the start-up object has built the services.</summary>
    private static SceneObject SwitchedOffObject(Scene scene, string name)
    {
        SceneObject obj = scene.Create(name);
        obj.SetActive(false);
        return obj;
    }

    // The rig follows and aims at the medics' focus point; its child camera carries the pitch and the skew.
    private static CameraController BuildCameraRig(Scene scene)
    {
        var rig = new SceneObject("CameraRig");
        rig.SetActive(false);
        FollowCamera follow = rig.AddComponent<FollowCamera>();
        follow.FollowOffset = CAMERA_OFFSET_START_SCREEN;
        follow.Damping = new Vector3(0.35f, 0.35f, 0.35f);
        follow.AimDamping = 0.2f;
        rig.AddComponent<Animator>();
        var cameraObject = new SceneObject("MainCamera", rig.Transform) { Tag = Camera.MAIN_CAMERA_TAG };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = GamePalette.SKY;
        cameraObject.AddComponent<VTGameplay.CameraAutoFit>();
        CameraController controller = rig.AddComponent<CameraController>();
        controller.m_virtualCamera = follow;
        controller.m_camera = camera;
        controller.m_cameraEulerAngles = new Vector3(-CAMERA_PITCH_UP, 0f, 0f);
        cameraObject.Transform.LocalRotation = MathUtil.Euler(-CAMERA_PITCH_UP, 0f, 0f);
        scene.Add(rig);
        return controller;
    }
}
