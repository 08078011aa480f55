using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// The game's object templates, registered by resource path as lazy factories: a template is built
/// the first time something loads it, so start-up builds only what the first level needs.
/// </summary>
internal static class GameTemplates
{
    public const string LEVEL = "Prefabs/Level/Level";
    public const string MEDIC_SPAWN_POINT = "Prefabs/Level/MedicSpawnPoint";
    public const string GROUND = "Prefabs/Level/Ground";
    public const string TUTORIAL = "Prefabs/UI/Tutorial";

    /// <summary>Seconds of the level-complete animation; its last event ends the level.</summary>
    public const float LEVEL_COMPLETE_SECONDS = 2.5f;

    /// <summary>When the chest tally starts counting, seconds into the level-complete animation.</summary>
    public const float CHEST_TOTUP_AT = 0.8f;

    private static readonly Color s_textColor = Color.White;
    private static readonly Material s_groundMaterial = new(new Color(0.42f, 0.68f, 0.36f)) { Name = "Grass" };
    private static readonly Color s_skinColor = new(1f, 0.86f, 0.72f, 0.95f);
    private static readonly Color s_bannerColor = new(1f, 0.78f, 0.1f);

    public static void Register()
    {
        BallCannonTemplates.Register();
        PatternPropTemplates.Register();
        Resources.Register(LEVEL, static () => Single("Level", o => o.AddComponent<Level>()));
        Resources.Register(MEDIC_SPAWN_POINT, static () => Single("MedicSpawnPoint", o => o.AddComponent<MedicSpawnPoint>()));
        Resources.Register(GROUND, BuildGround);
        Resources.Register(TUTORIAL, BuildTutorial);
        PickupTemplates.Register();
        DeliveryTemplates.Register();
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN), BuildStartScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAMEPLAY_SCREEN), BuildGameScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE), BuildLevelCompleteScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER), BuildGameOverScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_SELECT), BuildLevelSelectScreen);
        PopupTemplates.Register();
    }

    private static SceneObject Single(string name, Action<SceneObject> configure)
    {
        var obj = new SceneObject(name);
        configure(obj);
        return obj;
    }

    // A unit slab whose top face lies at the object's origin; levels scale it to their size.
    private static SceneObject BuildGround()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Center = new Vector3(0f, -0.5f, 0f);
        var slab = new SceneObject("GroundSlab", ground.Transform);
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<MeshRenderer>().Material = s_groundMaterial;
        return ground;
    }

    private static SceneObject BuildStartScreen()
    {
        SceneObject root = UiBuilder.FullScreen("StartScreen");
        root.AddComponent<StartScreen>();
        // The whole screen takes the press; it draws nothing.
        SceneObject area = UiBuilder.FullScreen("TouchArea", root.Transform);
        UiBuilder.Panel(area, Color.Clear, takesTouches: true);
        area.AddComponent<VTGameplay.TouchArea>();
        SceneObject hint = UiBuilder.Element("TapToStartHint", root.Transform, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900f, 140f));
        UiBuilder.Label(hint, "Tap to start", 96, s_textColor).Bold = true;
        // After the touch area, so the gear lies above it and takes its own presses.
        EconomyContent.BuildCoinCounter(root.Transform);
        EconomyContent.BuildOfflineEarningsButton(root.Transform);
        PopupTemplates.AddSettingsButton(root.Transform);
        return root;
    }

    private static SceneObject BuildGameScreen()
    {
        SceneObject root = UiBuilder.FullScreen("GameScreen");
        GameScreen screen = root.AddComponent<GameScreen>();

        SceneObject level = UiBuilder.Element("LevelNumberText", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 140f));
        screen.m_levelNumberText = UiBuilder.Label(level, "Level 1", 90, s_textColor);
        screen.m_levelNumberText.Bold = true;
        EconomyContent.BuildCoinCounter(root.Transform);

        SceneObject overlay = UiBuilder.FullScreen("LevelCompleteSequence", root.Transform);
        overlay.SetActive(false);
        UiBuilder.Panel(overlay, new Color(0f, 0f, 0f, 0.35f));
        Animator animator = overlay.AddComponent<Animator>();
        animator.Controller = LevelCompleteController();
        AnimationEvents events = overlay.AddComponent<AnimationEvents>();
        screen.m_levelCompleteSequence = overlay;
        screen.m_levelCompleteAnimator = animator;

        SceneObject banner = UiBuilder.Element("LevelCompleteBanner", overlay.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 260f));
        UiBuilder.Panel(banner, s_bannerColor);
        SceneObject bannerText = UiBuilder.FullScreen("LevelCompleteText", banner.Transform);
        UiBuilder.Label(bannerText, "Level Complete!", 100, Color.White);

        SceneObject tally = UiBuilder.Element("TreasureTally", overlay.Transform, new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(600f, 140f));
        SceneObject caption = UiBuilder.Element("TreasureCaption", tally.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(800f, 80f));
        UiBuilder.Label(caption, "Treasure chests", 56, s_textColor);
        SceneObject count = UiBuilder.FullScreen("TreasureCountText", tally.Transform);
        events.m_treasureCountText = UiBuilder.Label(count, "0/0", 90, s_textColor);
        events.m_treasureTextParent = tally;
        return root;
    }

    // The banner pops in, the chest tally counts up, and the last event hands back to the game manager.
    private static AnimatorController LevelCompleteController()
    {
        var clip = new AnimationClip(GameScreen.LEVEL_COMPLETE_STATE);
        var pop = new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1.15f), new Keyframe(0.45f, 1f));
        clip.AddCurve("LevelCompleteBanner", AnimatedProperty.LOCAL_SCALE_X, pop);
        clip.AddCurve("LevelCompleteBanner", AnimatedProperty.LOCAL_SCALE_Y, pop);
        clip.AddCurve("TreasureTally", AnimatedProperty.LOCAL_POSITION_Y, EasingCurve.EaseInOut(0.3f, -200f, 0.7f, 0f));
        clip.AddEvent(CHEST_TOTUP_AT, nameof(AnimationEvents.StartChestTotUp));
        clip.AddEvent(LEVEL_COMPLETE_SECONDS, nameof(AnimationEvents.EndOfLevelCompleteSequence));
        clip.Length = LEVEL_COMPLETE_SECONDS;

        var controller = new AnimatorController("LevelCompleteSequence");
        // A still first state, so that switching the overlay on by itself ends nothing.
        controller.AddState("Hidden");
        controller.AddState(GameScreen.LEVEL_COMPLETE_STATE, clip);
        return controller;
    }

    private static SceneObject BuildLevelCompleteScreen()
    {
        SceneObject root = UiBuilder.FullScreen("LevelCompleteScreen");
        LevelCompleteScreen screen = root.AddComponent<LevelCompleteScreen>();
        Title(root, "LevelCompleteTitle", "Level Complete");
        UiBuilder.Button("ContinueButton", root.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, "Continue", screen.ResetGame);
        return root;
    }

    private static SceneObject BuildGameOverScreen()
    {
        SceneObject root = UiBuilder.FullScreen("GameOverScreen");
        GameOverScreen screen = root.AddComponent<GameOverScreen>();
        Title(root, "GameOverTitle", "Game Over");
        UiBuilder.Button("RetryButton", root.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, "Try again", screen.ResetGame);
        return root;
    }

    private static SceneObject BuildLevelSelectScreen()
    {
        SceneObject root = UiBuilder.FullScreen("LevelSelectScreen");
        root.AddComponent<LevelSelectScreen>();
        Title(root, "LevelSelectTitle", "Levels");
        return root;
    }

    private static void Title(SceneObject root, string name, string text)
    {
        UiBuilder.Panel(root, new Color(0.08f, 0.1f, 0.16f, 0.85f));
        SceneObject title = UiBuilder.Element(name, root.Transform, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000f, 200f));
        UiBuilder.Label(title, text, 110, s_textColor);
    }

    private static SceneObject BuildTutorial()
    {
        SceneObject root = UiBuilder.FullScreen("Tutorial");
        // A fingertip ring, a finger and a palm: enough to read as a hand dragging.
        SceneObject hand = UiBuilder.Element("TutorialHand", root.Transform, new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(200f, 260f));
        SceneObject ring = UiBuilder.Element("TouchRing", hand.Transform, new Vector2(0.5f, 1f), new Vector2(-20f, 0f), new Vector2(110f, 110f));
        UiBuilder.Panel(ring, new Color(1f, 1f, 1f, 0.35f));
        SceneObject finger = UiBuilder.Element("Finger", hand.Transform, new Vector2(0.5f, 1f), new Vector2(-20f, -70f), new Vector2(56f, 150f));
        UiBuilder.Panel(finger, s_skinColor);
        SceneObject palm = UiBuilder.Element("Palm", hand.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(150f, 140f));
        UiBuilder.Panel(palm, s_skinColor);
        SceneObject hint = UiBuilder.Element("TutorialHint", root.Transform, new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(900f, 100f));
        UiBuilder.Label(hint, "Drag to steer", 64, s_textColor);

        // The hand slides left and right, as a finger steering the medics would.
        var clip = new AnimationClip("TutorialDrag") { Loop = true };
        clip.AddCurve("TutorialHand", AnimatedProperty.LOCAL_POSITION_X,
            new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, -260f), new Keyframe(1.5f, 260f), new Keyframe(2f, 0f)));
        var controller = new AnimatorController("Tutorial");
        controller.AddState("TutorialDrag", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }
}
