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
    public const string ROAD = "Prefabs/Level/Road";
    public const string WALL = "Prefabs/Level/Wall";

    /// <summary>Height of a wall's collider in units of its drawn height.</summary>
    public const float WALL_COLLIDER_HEIGHT = 4f;
    public const string TUTORIAL = "Prefabs/UI/Tutorial";

    /// <summary>Seconds of the level-complete animation; its last event ends the level.</summary>
    public const float LEVEL_COMPLETE_SECONDS = 2.5f;

    /// <summary>When the chest tally starts counting, seconds into the level-complete animation.</summary>
    public const float CHEST_TOTUP_AT = 0.8f;

    // Narrower than the canvas of the tallest phones, where the canvas is under a thousand units wide.
    private const float BANNER_WIDTH = 920f;
    // The tutorial's hand and hint stand this far from the screen's left edge (canvas units, to their
    // centres); the hand slides HAND_SWING to each side of it at HAND_SCALE of its drawn size. Together
    // they stay clear of the medics on the narrowest phones, where the canvas is under 900 units wide.
    private const float TUTORIAL_LEFT = 160f;
    private const float HAND_SWING = 60f;
    private const float HAND_SCALE = 0.8f;
    // The chest tally rises this far (canvas units) into its place as the level-complete banner pops.
    private const float TALLY_RISE = 200f;

    private static readonly Color s_textColor = GamePalette.TEXT;

    public static void Register()
    {
        BallCannonTemplates.Register();
        PatternPropTemplates.Register();
        Resources.Register(LEVEL, static () => Single("Level", o => o.AddComponent<Level>()));
        Resources.Register(MEDIC_SPAWN_POINT, static () => Single("MedicSpawnPoint", o => o.AddComponent<MedicSpawnPoint>()));
        Resources.Register(GROUND, BuildGround);
        Resources.Register(ROAD, BuildRoad);
        Resources.Register(WALL, BuildWall);
        Resources.Register(TUTORIAL, BuildTutorial);
        PickupTemplates.Register();
        DeliveryTemplates.Register();
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN), BuildStartScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAMEPLAY_SCREEN), BuildGameScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE), BuildLevelCompleteScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER), BuildGameOverScreen);
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_SELECT), BuildLevelSelectScreen);
        PopupTemplates.Register();
        ShopTemplates.Register();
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
        slab.AddComponent(new MeshRenderer { Material = GamePalette.GRASS, CastShadows = false, IsStatic = true });
        return ground;
    }

    // A sandy strip just above the grass and below the shadows; it shows the way, and marks where the
    // medics can reach a fallen pickup, so it has no collider.
    private static SceneObject BuildRoad()
    {
        var road = new SceneObject("Road");
        road.AddComponent<Walkway>();
        var strip = new SceneObject("RoadStrip", road.Transform);
        strip.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        strip.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
        strip.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = GamePalette.ROAD, CastShadows = false, IsStatic = true });
        return road;
    }

    // A unit block standing on its origin, with a coloured cap; levels scale it into kerbs and walls that keep the medics in.
    private static SceneObject BuildWall()
    {
        var wall = new SceneObject("Wall");
        // The collider reaches well above the wall it draws: a hazard's knock can throw the medics high.
        wall.AddComponent(new BoxCollider { Center = new Vector3(0f, WALL_COLLIDER_HEIGHT * 0.5f, 0f), Size = new Vector3(1f, WALL_COLLIDER_HEIGHT, 1f) });
        var body = new SceneObject("WallBody", wall.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        body.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        // A blob shadow under a long wall would darken the road; walls stand in the light.
        body.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = GamePalette.WALL, CastShadows = false, IsStatic = true });
        var cap = new SceneObject("WallCap", wall.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        cap.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
        cap.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = GamePalette.WALL_TRIM, CastShadows = false, IsStatic = true });
        return wall;
    }

    private static SceneObject BuildStartScreen()
    {
        SceneObject root = UiBuilder.FullScreen("StartScreen");
        StartScreen screen = root.AddComponent<StartScreen>();
        // The whole screen takes the press; it draws nothing.
        SceneObject area = UiBuilder.FullScreen("TouchArea", root.Transform);
        UiBuilder.Panel(area, Color.Clear, takesTouches: true);
        area.AddComponent<VTGameplay.TouchArea>();

        // Beside the medics on the right, as the tutorial's hand is on their left: the road ahead, the
        // ambulance at its end and the medics stay in sight on any portrait screen. The card holds
        // which level comes, its best stars and what it asks.
        // The medics fill the same share of the screen's width at any size, so the card takes a share too.
        const float INNER_WIDTH = 300f;
        SceneObject card = UiBuilder.Element("LevelCard", root.Transform, new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(0f, 560f));
        RectTransform cardRect = RectTransform.Of(card);
        cardRect.AnchorMin = new Vector2(0.645f, 0.36f);
        cardRect.AnchorMax = new Vector2(0.985f, 0.36f);
        UiBuilder.Panel(card, GamePalette.PANEL);
        SceneObject title = UiBuilder.Element("LevelTitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(INNER_WIDTH, 110f));
        screen.m_levelNumberText = UiBuilder.Label(title, "Level 1", 84, GamePalette.TEXT);
        screen.m_levelNumberText.Bold = true;
        // "Level 1" at full size; a two- or three-digit level shrinks to fit the card.
        screen.m_levelNumberText.BestFit = true;
        screen.m_levelNumberText.BestFitMinSize = 56;
        screen.m_levelNumberText.BestFitMaxSize = 84;
        screen.m_stars = ShopTemplates.Stars("LevelStars", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -168f), 56f);
        PatientIcon(card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -262f), 90f);
        SceneObject goal = UiBuilder.Element("GoalText", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 128f), new Vector2(INNER_WIDTH, 220f));
        screen.m_goalText = UiBuilder.Label(goal, "", 46, GamePalette.TEXT);
        screen.m_goalText.WrapText = true;
        screen.m_goalText.BestFit = true;
        screen.m_goalText.BestFitMinSize = 30;
        screen.m_goalText.BestFitMaxSize = 46;

        // Above the medics; the tutorial's hand and hint sit on their left, clear of the upgrade button.
        SceneObject hint = UiBuilder.Pill("TapToStartHint", root.Transform, new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(760f, 150f), GamePalette.PANEL);
        UiBuilder.Label(UiBuilder.FullScreen("TapToStartText", hint.Transform), "Tap to start", 92, GamePalette.TEXT).Bold = true;
        // After the touch area, so the gear lies above it and takes its own presses.
        TopLeft(EconomyContent.BuildCoinCounter(root.Transform));
        screen.m_starEarnedColor = ShopTemplates.StarEarned;
        screen.m_starMissedColor = ShopTemplates.StarMissed;
        ShopTemplates.AddShopButton(root.Transform);
        PopupTemplates.AddSettingsButton(root.Transform);
        return root;
    }

    // The gear owns the top-right corner of the start screen, so the coins move to the left.
    private static void TopLeft(SceneObject counter, float top = -60f)
    {
        RectTransform rect = RectTransform.Of(counter);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(50f, top);
        if (counter.GetComponent<TextLabel>() is TextLabel label)
        {
            label.Alignment = TextAnchor.MIDDLE_LEFT;
            label.Bold = true;
        }
    }

    private static SceneObject BuildGameScreen()
    {
        SceneObject root = UiBuilder.FullScreen("GameScreen");
        GameScreen screen = root.AddComponent<GameScreen>();

        // In the top-left corner: the middle of the top is where the gate's sign shows as the medics near it.
        SceneObject level = UiBuilder.Pill("LevelNumberText", root.Transform, new Vector2(0f, 1f), new Vector2(250f, -95f), new Vector2(400f, 116f), GamePalette.PANEL);
        screen.m_levelNumberText = UiBuilder.Label(UiBuilder.FullScreen("LevelNumberLabel", level.Transform), "Level 1", 72, GamePalette.TEXT);
        screen.m_levelNumberText.Bold = true;
        // The pause control owns the top-right corner, as the gear does on the start screen; the coins sit under the level.
        SceneObject coins = EconomyContent.BuildCoinCounter(root.Transform);
        TopLeft(coins, -175f);
        screen.m_pauseButton = PopupTemplates.AddPauseButton(root.Transform);
        ShopTemplates.AddRace(root.Transform);

        SceneObject overlay = UiBuilder.FullScreen("LevelCompleteSequence", root.Transform);
        overlay.SetActive(false);
        UiBuilder.Panel(overlay, GamePalette.DIM);
        Animator animator = overlay.AddComponent<Animator>();
        animator.Controller = LevelCompleteController();
        AnimationEvents events = overlay.AddComponent<AnimationEvents>();
        screen.m_levelCompleteSequence = overlay;
        screen.m_levelCompleteAnimator = animator;

        SceneObject banner = UiBuilder.Element("LevelCompleteBanner", overlay.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(BANNER_WIDTH, 240f));
        // A darker copy below the banner gives it depth.
        UiBuilder.Pill("BannerEdge", banner.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), new Vector2(BANNER_WIDTH, 240f), GamePalette.BANNER_EDGE);
        UiBuilder.Pill("BannerFace", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BANNER_WIDTH, 240f), GamePalette.BANNER);
        UiBuilder.Label(UiBuilder.FullScreen("LevelCompleteText", banner.Transform), "Level Complete!", 96, GamePalette.TEXT).Bold = true;

        SceneObject tally = UiBuilder.Element("TreasureTally", overlay.Transform, new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(640f, 200f));
        UiBuilder.Pill("TallyPanel", tally.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 200f), GamePalette.PANEL);
        SceneObject caption = UiBuilder.Element("TreasureCaption", tally.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(800f, 90f));
        UiBuilder.Label(caption, "Treasure chests", 60, GamePalette.TEXT).Bold = true;
        ChestIcon(tally.Transform, new Vector2(-150f, 0f));
        SceneObject count = UiBuilder.Element("TreasureCountText", tally.Transform, new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(340f, 180f));
        events.m_treasureCountText = UiBuilder.Label(count, "0/0", 110, GamePalette.GOLD);
        events.m_treasureCountText.Bold = true;
        events.m_treasureTextParent = tally;
        ShopTemplates.AddToLevelComplete(overlay, events);
        return root;
    }

    /// <summary>A patient: head and shoulders in white with a red cross on the chest, <paramref name="size"/> canvas units square.</summary>
    public static SceneObject PatientIcon(Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        SceneObject icon = UiBuilder.Element("PatientIcon", parent, anchor, offset, new Vector2(size, size));
        float u = size / 100f;
        UiBuilder.Circle(UiBuilder.Element("Head", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 26f * u), new Vector2(40f * u, 40f * u)), Color.White);
        UiBuilder.Pill("Shoulders", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f * u), new Vector2(80f * u, 46f * u), Color.White);
        UiBuilder.Panel(UiBuilder.Element("CrossBar", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f * u), new Vector2(26f * u, 8f * u)), GamePalette.CROSS);
        UiBuilder.Panel(UiBuilder.Element("CrossPost", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f * u), new Vector2(8f * u, 26f * u)), GamePalette.CROSS);
        return icon;
    }

    // A little chest: a wooden box with a gold band and lock, lid above.
    private static void ChestIcon(Transform parent, Vector2 offset)
    {
        SceneObject chest = UiBuilder.Element("ChestIcon", parent, new Vector2(0.5f, 0.5f), offset, new Vector2(150f, 120f));
        UiBuilder.Panel(UiBuilder.Element("Box", chest.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -18f), new Vector2(150f, 84f)), GamePalette.CHEST_WOOD);
        UiBuilder.Pill("Lid", chest.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(150f, 56f), GamePalette.CHEST_WOOD_DARK);
        UiBuilder.Panel(UiBuilder.Element("Band", chest.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(150f, 14f)), GamePalette.GOLD);
        UiBuilder.Panel(UiBuilder.Element("Lock", chest.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(30f, 40f)), GamePalette.GOLD);
    }

    // The banner pops in, the chest tally counts up, and the last event hands back to the game manager.
    private static AnimatorController LevelCompleteController()
    {
        var clip = new AnimationClip(GameScreen.LEVEL_COMPLETE_STATE);
        var pop = new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1.15f), new Keyframe(0.45f, 1f));
        clip.AddCurve("LevelCompleteBanner", AnimatedProperty.LOCAL_SCALE_X, pop);
        clip.AddCurve("LevelCompleteBanner", AnimatedProperty.LOCAL_SCALE_Y, pop);
        clip.AddCurve("TreasureTally", AnimatedProperty.LOCAL_POSITION_Y, EasingCurve.EaseInOut(0.3f, -TALLY_RISE, 0.7f, 0f));
        // The coins the level paid rise with the tally and keep under it all the way.
        clip.AddCurve("LevelReward", AnimatedProperty.LOCAL_POSITION_Y,
            EasingCurve.EaseInOut(0.3f, -TALLY_RISE - ShopTemplates.REWARD_BELOW_TALLY, 0.7f, -ShopTemplates.REWARD_BELOW_TALLY));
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
        UiBuilder.Button("ContinueButton", root.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, "Continue", screen.ResetGame).IsDefault = true;
        return root;
    }

    private static SceneObject BuildGameOverScreen()
    {
        SceneObject root = UiBuilder.FullScreen("GameOverScreen");
        GameOverScreen screen = root.AddComponent<GameOverScreen>();
        Title(root, "GameOverTitle", "Game Over");
        UiBuilder.Button("RetryButton", root.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, "Try again", screen.ResetGame).IsDefault = true;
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
        // The hand and its hint keep to the left of the road: the medics stand in the middle of the
        // start screen and the player should see them while learning to steer them.
        SceneObject hint = UiBuilder.Pill("TutorialHint", root.Transform, new Vector2(0f, 0.2f), new Vector2(TUTORIAL_LEFT + 15f, 0f), new Vector2(330f, 84f), GamePalette.PANEL);
        UiBuilder.Label(UiBuilder.FullScreen("TutorialHintText", hint.Transform), "Drag to steer", 44, GamePalette.TEXT).Bold = true;

        // A pointing hand: a ring where the fingertip presses, the raised finger, three curled
        // fingers, a thumb and a sleeve; each part drawn over a darker outline so it reads on grass.
        SceneObject hand = UiBuilder.Element("TutorialHand", root.Transform, new Vector2(0f, 0.36f), new Vector2(TUTORIAL_LEFT, 0f), new Vector2(220f, 300f));
        hand.Transform.LocalScale = new Vector3(HAND_SCALE, HAND_SCALE, 1f);
        SceneObject ring = UiBuilder.Element("TouchRing", hand.Transform, new Vector2(0.5f, 1f), new Vector2(-22f, -20f), new Vector2(130f, 130f));
        UiBuilder.Circle(ring, GamePalette.TOUCH_RING);
        HandShapes(hand, GamePalette.SKIN_OUTLINE, 7f);
        HandShapes(hand, GamePalette.SKIN, 0f);
        UiBuilder.Panel(UiBuilder.Element("Sleeve", hand.Transform, new Vector2(0.5f, 0f), new Vector2(10f, 22f), new Vector2(130f, 44f)), GamePalette.SLEEVE);

        // The hand slides left and right as a finger steering the medics would; the ring pulses with each press.
        var clip = new AnimationClip("TutorialDrag") { Loop = true };
        clip.AddCurve("TutorialHand", AnimatedProperty.LOCAL_POSITION_X,
            new EasingCurve(new Keyframe(0f, TUTORIAL_LEFT), new Keyframe(0.5f, TUTORIAL_LEFT - HAND_SWING), new Keyframe(1.5f, TUTORIAL_LEFT + HAND_SWING), new Keyframe(2f, TUTORIAL_LEFT)));
        var pulse = new EasingCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.75f), new Keyframe(1f, 1f), new Keyframe(1.5f, 0.75f), new Keyframe(2f, 1f));
        clip.AddCurve("TutorialHand/TouchRing", AnimatedProperty.LOCAL_SCALE_X, pulse);
        clip.AddCurve("TutorialHand/TouchRing", AnimatedProperty.LOCAL_SCALE_Y, pulse);
        clip.Length = 2f;
        var controller = new AnimatorController("Tutorial");
        controller.AddState("TutorialDrag", clip);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    // The hand's rounded parts, grown by <paramref name="grow"/> canvas units on every side for the outline pass.
    private static void HandShapes(SceneObject hand, Color color, float grow)
    {
        Transform t = hand.Transform;
        string pass = grow > 0f ? "Outline" : "";
        Vector2 g = new(2f * grow, 2f * grow);
        // The raised index finger, round at the tip.
        UiBuilder.Panel(UiBuilder.Element("Finger" + pass, t, new Vector2(0.5f, 1f), new Vector2(-22f, -85f), new Vector2(56f, 110f) + g), color);
        UiBuilder.Circle(UiBuilder.Element("Fingertip" + pass, t, new Vector2(0.5f, 1f), new Vector2(-22f, -30f), new Vector2(56f, 56f) + g), color);
        // The palm, its corners rounded by discs.
        UiBuilder.Panel(UiBuilder.Element("Palm" + pass, t, new Vector2(0.5f, 0f), new Vector2(8f, 110f), new Vector2(150f, 130f) + g), color);
        UiBuilder.Circle(UiBuilder.Element("PalmHeel" + pass, t, new Vector2(0.5f, 0f), new Vector2(8f, 60f), new Vector2(150f, 70f) + g), color);
        // Three curled fingers as knuckles beside the raised one.
        for (int i = 0; i < 3; i++)
        {
            UiBuilder.Circle(UiBuilder.Element("Knuckle" + i + pass, t, new Vector2(0.5f, 0f), new Vector2(22f + 36f * i, 178f - 6f * i), new Vector2(46f, 46f) + g), color);
        }
        // The thumb along the left of the palm.
        UiBuilder.Circle(UiBuilder.Element("Thumb" + pass, t, new Vector2(0.5f, 0f), new Vector2(-72f, 118f), new Vector2(52f, 84f) + g), color);
    }
}
