/*
 * Plays real levels through FlowGame, which steps frames and feeds in pointer and key input, to
 * check pausing, resuming and restarting. A test usually starts a level with StartedGame, moves
 * the medics with Walk, pauses, and compares snapshots of object poses taken before and after.
 * World covers everything outside the UI and is compared exactly, since a frozen or repeated run
 * must not differ at all; LevelAndMedics covers a restarted level and is compared with a small
 * tolerance. PauseManager.Instance is static, so it is read after the game has been created.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VTCore.UI;
using VTUserInterface;

namespace Game.Tests.Flow;

public class PauseTests
{
    // The sixth level: a ball cannon fires across the road and pickups wait on it.
    private const int CANNON_LEVEL = 5;
    /// <summary>
    /// The stored level counts from 0 and the scene names from 1, so 5 belongs to level06. Change
    /// the two constants together.
    /// </summary>
    private const string CANNON_SCENE = "level06";

    /// <summary>
    /// The level number has to be in the settings before the game loads, which is why it is written
    /// in beforeLoad. The tap leaves the start screen, so the game returned is already in play. The
    /// caller disposes it.
    /// </summary>
    private static FlowGame StartedGame(int level = CANNON_LEVEL, string scene = CANNON_SCENE)
    {
        var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, level));
        game.WaitForLevel(scene);
        game.Tap();
        return game;
    }

    /// <summary>Every object of the world (not the UI) with its pose, in scene and tree order.</summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation)> World(Runtime runtime)
    {
        var poses = new List<(string, Vector3, Quaternion)>();
        foreach (Scene scene in runtime.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                // UI roots are left out because popups and screens come and go during a pause. The
                // check is made on roots; everything below an accepted root is collected.
                if (root.GetComponent<RectTransform>() == null && root.GetComponent<Canvas>() == null)
                {
                    Collect(root.Transform, poses);
                }
            }
        }
        return poses;
    }

    /// <summary>
    /// Adds the parent before its children, depth first, so two snapshots of an unchanged tree line
    /// up entry by entry.
    /// </summary>
    private static void Collect(Transform t, List<(string, Vector3, Quaternion)> poses)
    {
        poses.Add((t.SceneObject.Name, t.Position, t.Rotation));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), poses);
        }
    }

    // Balls in the air; the cannon keeps the others parked for its next shots.
    private static int Balls(Runtime runtime) =>
        runtime.Scenes.LoadedScenes.Sum(scene => scene.RootObjects.Sum(root => root.GetComponentsInChildren<Ball>().Count(b => b.InFlight)));

    /// <summary>
    /// Takes "button", "focus" or else the name of a key to press.
    /// </summary>
    private static void Pause(FlowGame game, string how)
    {
        switch (how)
        {
            case "button":
                game.Click("PauseButton");
                break;
            case "focus":
                // Losing the focus reaches the game through the runtime rather than through input;
                // the step after it gives the game a frame to respond.
                game.Runtime.SetPaused(true);
                game.Step();
                break;
            default:
                game.PressKey(how);
                break;
        }
    }

    // Walks the medics up the road with the pointer held above the press.
    private static void Walk(FlowGame game, int frames)
    {
        // The press gets a frame of its own at height 300 before the pointer moves to 420, so the
        // game sees a press followed by a drag of 120. The pointer is still held on return, and
        // callers release it when the walk should end.
        game.Pointer.Position = new Vector2(270f, 300f);
        game.Pointer.Held = true;
        game.Step();
        game.Pointer.Position = new Vector2(270f, 420f);
        game.Step(frames);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("focus")]
    public void PausingFreezesTheWorldWhileThePointerDragsAndResumingGoesOn(string how)
    {
        using FlowGame game = StartedGame();
        Walk(game, 90);
        // Released before pausing so that the hold further down is a new press made while the game
        // is paused.
        game.Pointer.Held = false;
        game.Step();
        Pause(game, how);
        PauseManager pause = PauseManager.Instance!;
        Assert.True(pause.IsPaused);
        Assert.NotNull(game.Runtime.FindFirst<PausePopup>());

        // Taken once the pause is on; the world must still equal this after two seconds of input.
        var before = World(game.Runtime);
        double time = game.Runtime.Time.Time;
        int balls = Balls(game.Runtime);
        // Two seconds of dragging all over the screen: long enough for the cannon to fire again.
        game.Pointer.Held = true;
        // The pointer moves right from 100 to 457 while its height runs from 200 to 395 three
        // times, once every 40 frames.
        for (int i = 0; i < 120; i++)
        {
            game.Pointer.Position = new Vector2(100f + 3f * i, 200f + 5f * (i % 40));
            game.Step();
        }
        Assert.Equal(before, World(game.Runtime));
        Assert.Equal(time, game.Runtime.Time.Time);
        Assert.Equal(balls, Balls(game.Runtime));
        // Pausing is not a game state of its own: the manager goes on reporting the level as in
        // play.
        Assert.Equal(GameStateType.IN_GAME, game.Manager.GameState);
        game.Pointer.Held = false;
        game.Step();

        if (how == "focus")
        {
            // Getting the focus back leaves the popup up: the player resumes when ready.
            game.Runtime.SetPaused(false);
            game.Step(30);
            Assert.True(pause.IsPaused);
        }
        if (how == "button")
        {
            game.Click("ResumeButton");
        }
        else
        {
            // P resumes what P paused. The Escape and focus cases both resume with Escape.
            game.PressKey(how == "P" ? "P" : "Escape");
        }
        // The pause need not end in the frame of the click or key press, so frames are run until
        // it does.
        Assert.True(game.Runtime.RunUntil(() => !pause.IsPaused, 60, FlowGame.FRAME));
        Assert.Null(game.Runtime.FindFirst<PausePopup>());
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Walk(game, 30);
        // The counterpart to the frozen check: with the same kind of input the world does move
        // once the pause is over.
        Assert.NotEqual(before, World(game.Runtime));
        Assert.True(game.Runtime.Time.Time > time);
    }

    [Fact]
    public void APausedRunGoesOnExactlyAsARunThatNeverPaused()
    {
        // Plays one fixed input script with or without a pause in the middle and returns the final
        // poses. Without the pause it steps 81 + 5 + 1 + 121 = 208 frames after the tap; the
        // paused run must reach the same poses despite its extra frames.
        List<(string, Vector3, Quaternion)> Run(bool pause)
        {
            using FlowGame game = StartedGame();
            Walk(game, 80);
            game.Pointer.Held = false;
            game.Step(5);
            if (pause)
            {
                game.PressKey("P");
                game.Step(100);
                game.PressKey("Escape");
                Assert.True(game.Runtime.RunUntil(() => !PauseManager.Instance!.IsPaused, 60, FlowGame.FRAME));
            }
            else
            {
                // The frame in which the pause key would have been pressed.
                game.Step();
            }
            Walk(game, 120);
            return World(game.Runtime);
        }

        // Exact equality, so even a single game frame gained or lost around the pause would show
        // in the poses.
        Assert.Equal(Run(pause: false), Run(pause: true));
    }

    [Fact]
    public void NothingPausesOnTheStartScreenOrOnceTheLevelIsComplete()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.PressKey("Escape");
        // The start screen has to ignore a lost focus as well as the key. The runtime's own pause
        // is lifted again below, before the game goes on.
        game.Runtime.SetPaused(true);
        game.Step();
        Assert.False(PauseManager.Instance!.IsPaused);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        game.Runtime.SetPaused(false);

        game.Tap();
        // One delivery completes level01. The game screen stays the current one, but its pause
        // button is hidden and neither key may open the popup.
        game.Manager.RagdollEnteredAmbulance(false);
        game.Step();
        GameScreen screen = Assert.IsType<GameScreen>(game.CurrentScreen);
        Assert.False(screen.m_pauseButton!.ActiveSelf);
        game.PressKey("P");
        game.PressKey("Escape");
        Assert.False(PauseManager.Instance.IsPaused);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Theory]
    [InlineData("CloseButton")]
    [InlineData("Escape")]
    public void TheSettingsOpenOverThePausedGameAndTheGameStaysFrozenUntilThePauseCloses(string closeBy)
    {
        using FlowGame game = StartedGame();
        Walk(game, 30);
        game.Pointer.Held = false;
        game.PressKey("P");
        // Taken before the settings open and compared after they have closed, so it covers the
        // whole time both popups were in use.
        var before = World(game.Runtime);
        game.Step(20);
        game.Click("SettingsButton");
        game.Step(30);
        PopUpSettings settings = game.Runtime.FindFirst<PopUpSettings>()!;
        Assert.NotNull(settings);
        // The switches slide on real time while game time stands still.
        Assert.NotEqual("", settings.m_soundToggle!.GetCurrentAnim());
        if (closeBy == "Escape")
        {
            game.PressKey("Escape");
        }
        else
        {
            game.Click("CloseButton");
        }
        // The settings object outlives the closing input by some frames, so wait until it is
        // destroyed before counting popups.
        Assert.True(game.Runtime.RunUntil(() => settings.IsDestroyed, 60, FlowGame.FRAME));
        // Back at the pause popup, still paused.
        Assert.True(PauseManager.Instance!.IsPaused);
        // Exactly one is left: closing the settings, by Escape too, must not close the pause popup
        // beneath.
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        Assert.NotNull(game.Runtime.FindFirst<PausePopup>());
        game.Step(30);
        Assert.True(PauseManager.Instance.IsPaused);
        Assert.Equal(before, World(game.Runtime));
        game.Click("ResumeButton");
        Assert.True(game.Runtime.RunUntil(() => !PauseManager.Instance.IsPaused, 60, FlowGame.FRAME));
    }

    [Fact]
    public void RestartingLeavesNoBallOfTheRunBeforeInTheRestartedLevel()
    {
        using FlowGame game = StartedGame();
        Walk(game, 30);
        // A ball has to be in the air first, or finding none after the restart would prove
        // nothing.
        Assert.True(game.Runtime.RunUntil(() => Balls(game.Runtime) > 0, 600, FlowGame.FRAME), "the cannon never fired");
        game.Pointer.Held = false;
        game.PressKey("P");
        game.Step(20);
        game.Click("RestartButton");
        game.WaitForLevel(CANNON_SCENE, 60);
        game.Step();
        // The count goes through all loaded scenes, so a ball kept outside the level's own scene
        // would be found too.
        Assert.Equal(0, Balls(game.Runtime));
    }

    /// <summary>The level's objects and the medics, each root and each body (what physics places; limbs wave on top).</summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation)> LevelAndMedics(FlowGame game, string scene)
    {
        var poses = new List<(string, Vector3, Quaternion)>();
        // The medics are not among the level scene's roots, so they are appended to a copy of that
        // list.
        var roots = new List<SceneObject>(game.Runtime.Scenes.GetSceneByName(scene)!.RootObjects) { game.Manager.m_medicsAndStretcher! };
        foreach (SceneObject root in roots)
        {
            poses.Add((root.Name, root.Transform.Position, root.Transform.Rotation));
            foreach (Platform.Physics.RigidBody body in root.GetComponentsInChildren<Platform.Physics.RigidBody>())
            {
                poses.Add((body.SceneObject.Name, body.Transform.Position, body.Transform.Rotation));
            }
        }
        return poses;
    }

    [Fact]
    public void RestartPutsEveryPickupAndTheMedicsBackAndKeepsTheStoredLevel()
    {
        List<(string Name, Vector3 Position, Quaternion Rotation)> start;
        // Reference run: an untouched level03 after five frames on the start screen. It is
        // disposed before the second game is created.
        using (var fresh = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, 2)))
        {
            fresh.WaitForLevel("level03");
            fresh.Step(5);
            start = LevelAndMedics(fresh, "level03");
        }

        using FlowGame game = StartedGame(2, "level03");
        // Walk through the first pickups and deliver one, so there is something to undo.
        Walk(game, 240);
        game.Manager.RagdollEnteredAmbulance(false);
        Assert.Equal(1, game.Manager.NumberOfDeliveredRagdolls());
        game.Pointer.Held = false;
        game.PressKey("Escape");
        game.Step(20);
        // Guards the comparison at the end: unless the walk moved something, equal places after
        // the restart would mean nothing.
        Assert.NotEqual(start, LevelAndMedics(game, "level03"));
        // The reloaded scene has the same name, so the old object is kept to show that it was
        // really unloaded and not reused.
        Scene before = game.Runtime.Scenes.GetSceneByName("level03")!;
        game.Click("RestartButton");

        game.WaitForLevel("level03", 60);
        Assert.False(before.IsLoaded);
        Assert.False(PauseManager.Instance!.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.IsType<StartScreen>(game.CurrentScreen);
        Assert.Equal(GameStateType.START_SCREEN, game.Manager.GameState);
        Assert.Equal(0, game.Manager.NumberOfDeliveredRagdolls());
        Assert.Equal(2, game.Manager.CurrentLevelNumber());
        // Restarting must neither advance nor reset the stored level. The default of -1 would
        // reveal a missing entry.
        Assert.Equal(2, game.Runtime.Settings.GetInt(GameManager.LEVEL_KEY, -1));
        // The same five frames as in the reference run, so that both snapshots are taken after
        // equal settling time.
        game.Step(5);
        AssertSamePlaces(start, LevelAndMedics(game, "level03"));
        Assert.True(game.Runtime.RunUntil(() => PopUpBase.NumPopupsActive() == 0, 60, FlowGame.FRAME));
    }

    /// <summary>
    /// Comparing the names first also proves that the lists are equally long, which keeps the index
    /// below in range for both. Positions may differ by less than 0.001.
    /// </summary>
    private static void AssertSamePlaces(List<(string Name, Vector3 Position, Quaternion Rotation)> expected, List<(string Name, Vector3 Position, Quaternion Rotation)> actual)
    {
        Assert.Equal(expected.Select(p => p.Name), actual.Select(p => p.Name));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i].Position, actual[i].Position) < 1e-3f, $"{expected[i].Name} at {actual[i].Position}, not {expected[i].Position}");
        }
    }
}
