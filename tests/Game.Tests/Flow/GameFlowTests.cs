/*
 * Plays the real main scene headless through FlowGame and checks the loop from start screen to
 * play, completion, next scenario and start screen again. Taps go through the touch area, while
 * deliveries are faked by calling RagdollEnteredAmbulance on the manager, so no physics has to
 * land anything. Progress is a zero-based level number in the settings, which picks the scenario
 * and, plus one, the label. A test has to wait for the level to register before it taps, because
 * registration replaces the screen. Listeners on static events are removed in finally blocks so
 * that they do not reach later games.
 */
using Platform;
using Platform.UI;
using VTGameplay;
using VTUserInterface;

namespace Game.Tests.Flow;

public class GameFlowTests
{
    [Fact]
    public void FirstLaunchShowsTheStartScreenLoadsScenarioZeroAndTheLabelReadsLevelOne()
    {
        using var game = new FlowGame();
        // Taken before the level registers, since registration swaps in another start screen and
        // this one could not be reached afterwards.
        Screen? pushedAtStartUp = game.CurrentScreen;
        Assert.IsType<StartScreen>(pushedAtStartUp);
        Assert.Equal(1, game.Screens.GetScreenStackCount());

        game.WaitForLevel("level01");
        Assert.True(Log.Captured.Contains("LoadIndexedScenario 0"));
        Assert.True(Log.Captured.Contains("LoadScenario level01"));
        // Registration put a fresh start screen in place of the first one, and the tutorial over it.
        Assert.IsType<StartScreen>(game.CurrentScreen);
        Assert.NotSame(pushedAtStartUp, game.CurrentScreen);
        Assert.Equal(1, game.Screens.GetScreenStackCount());
        Assert.Equal(GameStateType.START_SCREEN, game.Manager.GameState);
        SceneObject tutorial = game.Manager.m_tutorial!;
        Assert.Same(game.Manager.m_canvas!.Transform, tutorial.Transform.Parent);
        // The last child of the canvas is drawn last, which is what puts the tutorial above the
        // start screen.
        Assert.Equal(tutorial.Transform, game.Manager.m_canvas.Transform.GetChild(game.Manager.m_canvas.Transform.ChildCount - 1));
        // Destroying takes effect at the end of a frame, so the replaced screen is only gone after
        // this step.
        game.Step();
        Assert.True(pushedAtStartUp!.IsDestroyed);

        // Scripted input counts in absolute frames, so the click is placed one frame after the
        // current one; the two steps then cover it and the screen change.
        game.Runtime.InputSource = Platform.Input.ScriptedInput.FromText($"{game.Runtime.Time.FrameCount + 1} click TouchArea", game.Runtime);
        game.Step(2);

        GameScreen screen = Assert.IsType<GameScreen>(game.CurrentScreen);
        Assert.Equal("Level 1", screen.m_levelNumberText!.Text);
        Assert.Equal(GameStateType.IN_GAME, game.Manager.GameState);
        Assert.True(game.Manager.GameIsPlaying());
    }

    [Fact]
    public void TheStoredLevelNumberPicksTheScenarioAndTheLabel()
    {
        // The number is stored before the scene loads, because loading reads it. A stored 4 gives
        // scenario level05 and the label "Level 5".
        using var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, 4));
        game.WaitForLevel("level05");
        game.Tap();
        Assert.Equal("Level 5", Assert.IsType<GameScreen>(game.CurrentScreen).m_levelNumberText!.Text);
    }

    [Fact]
    public void QuittingDuringTheEndOfLevelAnimationResumesAtTheNextLevel()
    {
        // Both launches share this folder, so the second one sees only what the first has saved.
        string dir = Directory.CreateTempSubdirectory("flow-data").FullName;
        try
        {
            using (var game = new FlowGame(dataDirectory: dir))
            {
                game.WaitForLevel("level01");
                game.Tap();
                // Three landings are enough to complete level01; those beyond the required number
                // only raise the counters.
                for (int i = 0; i < 3; i++)
                {
                    game.Manager.RagdollEnteredAmbulance(false);
                }
                // Half a second into the animation, before its end would have loaded the next
                // scenario. The next level therefore has to be stored already on completion.
                game.Step(30);
                game.Runtime.Quit();
            }
            // The first game is disposed by now, and this one is disposed at the end of the try
            // block, so the folder is no longer in use when it is deleted.
            using var again = new FlowGame(dataDirectory: dir);
            again.WaitForLevel("level02");
            again.Tap();
            Assert.Equal("Level 2", Assert.IsType<GameScreen>(again.CurrentScreen).m_levelNumberText!.Text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheFirstPressStartsPlayOnceAndReleasesDoNothing()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        int started = 0;
        // Starts as true so that the later assert for false also proves that the handler ran and
        // wrote it. The event is sent before the game counts as playing.
        bool playingWhenSent = true;
        GameplayEvents.BasicDelegate onStarted = () =>
        {
            started++;
            playingWhenSent = game.Manager.GameIsPlaying();
        };
        var presses = new List<TouchArea.PressType>();
        TouchArea.InputEvent onPress = presses.Add;
        GameplayEvents.GameStarted += onStarted;
        TouchArea.Input += onPress;
        try
        {
            // A release without a press is ignored.
            TouchArea.SendInputEvent(TouchArea.PressType.UP);
            game.Step();
            Assert.Equal(0, started);
            Assert.IsType<StartScreen>(game.CurrentScreen);

            // The first press comes in the frame the replaced start-up screen still waits for its
            // destroy; only the screen on the stack may react to it.
            game.Tap();
            // By now the start screen and its touch area are gone, so this tap finds nothing to
            // press and play does not start twice.
            game.Tap();

            Assert.Equal(1, started);
            Assert.False(playingWhenSent);
            Assert.Equal(GameStateType.IN_GAME, game.Manager.GameState);
            Assert.Equal(1, game.Screens.GetScreenStackCount());
            Assert.IsType<GameScreen>(game.CurrentScreen);
            // The start screen leaves with its touch area, so the release of that press reaches no
            // touch area, and the game screen has none of its own.
            Assert.Equal([TouchArea.PressType.UP, TouchArea.PressType.DOWN], presses);
        }
        finally
        {
            // Removing works because the same delegate variables were added; a new lambda here
            // would remove nothing.
            GameplayEvents.GameStarted -= onStarted;
            TouchArea.Input -= onPress;
        }
    }

    [Fact]
    public void TheTutorialGoesTwoSecondsAfterPlayStarts()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        // Held from before the tap, so that the object itself can be watched until it is
        // destroyed.
        SceneObject tutorial = game.Manager.m_tutorial!;
        game.Tap();
        double started = game.Runtime.Time.Time;

        Assert.True(game.Runtime.RunUntil(() => tutorial.IsDestroyed, 200, FlowGame.FRAME));
        double after = game.Runtime.Time.Time - started;
        // One frame early and two late are allowed, as the start time and the destruction are both
        // seen only at frame steps.
        Assert.InRange(after, 2.0 - FlowGame.FRAME, 2.0 + 2 * FlowGame.FRAME);
    }

    [Fact]
    public void CompletionStoresTheLevelNumberBeforeListenersRunAndHappensOnce()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Tap();
        var storedWhenSent = new List<int>();
        // Reads the setting at the moment the event is sent. A -1 in the list would mean that
        // listeners run before the number is stored.
        GameplayEvents.BasicDelegate onComplete = () => storedWhenSent.Add(game.Runtime.Settings.GetInt(GameManager.LEVEL_KEY, -1));
        GameplayEvents.LevelComplete += onComplete;
        try
        {
            GameManager manager = game.Manager;
            // Set here rather than read from the first level's file, whose count follows its content.
            manager.CurrentLevel()!.m_requiredNumberOfRagdolls = 3;
            manager.RagdollEnteredAmbulance(false);
            // A landing with true counts as a ragdoll and as a treasure, so two landings give (2,
            // 1). The level is still one short of the three set above.
            manager.RagdollEnteredAmbulance(true);
            Assert.Empty(storedWhenSent);
            Assert.Equal((2, 1), (manager.m_numberOfDeliveredRagdolls, manager.m_numberOfDeliveredTreasures));

            manager.RagdollEnteredAmbulance(false);
            Assert.Equal([1], storedWhenSent);
            Assert.Equal(1, manager.CurrentLevelNumber());
            // Completion alone does not leave play: the game screen stays and shows its sequence,
            // and the state changes when the next level registers.
            Assert.Equal(GameStateType.IN_GAME, manager.GameState);
            GameScreen screen = Assert.IsType<GameScreen>(game.CurrentScreen);
            Assert.True(screen.m_levelCompleteSequence!.ActiveSelf);

            // A later landing still counts but completes nothing again.
            manager.RagdollEnteredAmbulance(true);
            Assert.Equal([1], storedWhenSent);
            Assert.Equal((4, 2), (manager.m_numberOfDeliveredRagdolls, manager.m_numberOfDeliveredTreasures));
            Assert.Equal(1, game.Runtime.Settings.GetInt(GameManager.LEVEL_KEY));
            Assert.Equal(1, manager.CurrentLevelNumber());
        }
        finally
        {
            GameplayEvents.LevelComplete -= onComplete;
        }
    }

    [Fact]
    public void TheEndOfTheLevelCompleteAnimationLoadsTheNextScenarioAndUnloadsThePreviousOne()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        // Held on to so that its unloading can be checked after the runtime no longer lists it.
        Scene first = game.Runtime.Scenes.GetSceneByName("level01")!;
        game.Tap();
        int restarts = 0;
        GameplayEvents.BasicDelegate onRestart = () => restarts++;
        GameplayEvents.RestartedGame += onRestart;
        try
        {
            for (int i = 0; i < 3; i++)
            {
                game.Manager.RagdollEnteredAmbulance(false);
            }
            double completedAt = game.Runtime.Time.Time;
            // The restart belongs to the end of the animation and not to completion, so none has
            // been sent at this point.
            Assert.Equal(0, restarts);

            game.WaitForLevel("level02", 200);
            double took = game.Runtime.Time.Time - completedAt;
            Assert.InRange(took, GameTemplates.LEVEL_COMPLETE_SECONDS - 0.05, GameTemplates.LEVEL_COMPLETE_SECONDS + 0.1);
            Assert.False(first.IsLoaded);
            Assert.Null(game.Runtime.Scenes.GetSceneByName("level01"));
            Assert.Equal("level02", game.Manager.CurrentLevel()!.SceneObject.Scene!.Name);
            Assert.Equal((0, 0), (game.Manager.m_numberOfDeliveredRagdolls, game.Manager.m_numberOfDeliveredTreasures));
            Assert.Equal(GameStateType.START_SCREEN, game.Manager.GameState);
            Assert.IsType<StartScreen>(game.CurrentScreen);
            Assert.Equal(1, game.Screens.GetScreenStackCount());

            // The animation holds its last pose and does not end the level a second time.
            game.Step(120);
            // Two more seconds have passed without a second restart, which would have skipped a
            // level.
            Assert.Equal(1, restarts);
            // The old screens left no handlers behind: the manager, the pickup registry (and this test)
            // hear restarts, only the new start screen hears presses, and only the new level's
            // ambulance and cannons, and the main scene's sound cues, wait for completion.
            Assert.Equal(3, GameplayEvents.RestartedGameCount);
            Assert.Equal(1, TouchArea.InputSubscriberCount);
            int completionListeners = game.Runtime.FindFirst<GameSoundCues>() != null ? 1 : 0;
            // The expected number is counted from the loaded scene and not fixed, so editing
            // level02 does not break the check, while a handler left over from level01 does.
            foreach (SceneObject root in game.Runtime.Scenes.GetSceneByName("level02")!.RootObjects)
            {
                completionListeners += root.GetComponentsInChildren<Ambulance>().Length + root.GetComponentsInChildren<BallCannon>().Length;
            }
            Assert.Equal(completionListeners, GameplayEvents.LevelCompleteCount);
            Assert.Equal("level02", game.Manager.CurrentLevel()!.SceneObject.Scene!.Name);

            game.Tap();
            Assert.Equal("Level 2", Assert.IsType<GameScreen>(game.CurrentScreen).m_levelNumberText!.Text);
        }
        finally
        {
            GameplayEvents.RestartedGame -= onRestart;
        }
    }

    [Fact]
    public void ALevelWithoutChestsHidesTheTallyForTheWholeSequence()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Tap();
        GameScreen screen = Assert.IsType<GameScreen>(game.CurrentScreen);
        AnimationEvents events = screen.m_levelCompleteSequence!.GetComponent<AnimationEvents>()!;
        for (int i = 0; i < 3; i++)
        {
            game.Manager.RagdollEnteredAmbulance(false);
        }
        // Checked in each frame and not only at the end, because a tally that flashes up briefly
        // would also be wrong. The loop stops early once the next level has replaced the screen.
        for (int frame = 0; frame < 140 && !screen.IsDestroyed; frame++)
        {
            game.Step();
            Assert.False(events.m_treasureTextParent!.ActiveSelf);
        }
    }

    [Fact]
    public void TheChestTallyCountsUpTheDeliveredChestsOneStepAtATime()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Tap();
        // The level's content stands in for three placed chests.
        PickupableManager.Instance!.m_numTreasureChestsInLevel = 3;
        GameScreen screen = Assert.IsType<GameScreen>(game.CurrentScreen);
        AnimationEvents events = screen.m_levelCompleteSequence!.GetComponent<AnimationEvents>()!;
        // Two of the three landings carry a chest, so the tally has to stop at 2/3 and not run on
        // to the number in the level.
        game.Manager.RagdollEnteredAmbulance(true);
        game.Manager.RagdollEnteredAmbulance(false);
        game.Manager.RagdollEnteredAmbulance(true);
        double completedAt = game.Runtime.Time.Time;

        var shown = new List<(string Text, double At)>();
        for (int frame = 0; frame < 100; frame++)
        {
            game.Step();
            string text = events.m_treasureCountText!.Text;
            // Records a text only when it differs from the last one, together with its time since
            // completion; the list thus holds the steps of the tally and not a hundred frames.
            if (shown.Count == 0 || shown[^1].Text != text)
            {
                shown.Add((text, game.Runtime.Time.Time - completedAt));
            }
        }
        Assert.True(events.m_treasureTextParent!.ActiveSelf);
        Assert.Equal(["0/3", "1/3", "2/3"], shown.Select(s => s.Text));
        // The first chest is counted 0.1 seconds after the tally starts and the second 0.1 seconds
        // later. The margins allow for both being seen only at frame steps.
        Assert.InRange(shown[1].At, GameTemplates.CHEST_TOTUP_AT + 0.1 - 0.02, GameTemplates.CHEST_TOTUP_AT + 0.1 + 0.04);
        Assert.InRange(shown[2].At - shown[1].At, 0.1 - 0.02, 0.1 + 0.02);
    }

    [Fact]
    public void EveryScreenIdNamesARegisteredTemplateWithItsScreen()
    {
        using var game = new FlowGame();
        // The double n is part of the key. The template is looked up by this exact string further
        // down, so the path and the registration have to change together.
        Assert.Equal("Prefabs/Screens/GameOverScreenn", GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER));
        Assert.Equal("NONE", GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.NONE));
        // NONE still has a name, but no template stands behind it, so the lookup gives null and
        // does not throw.
        Assert.Null(game.Screens.GetScreenModel("NONE"));
        Assert.IsType<StartScreen>(game.Screens.GetScreenModel(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN)));
        Assert.IsType<GameScreen>(game.Screens.GetScreenModel(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAMEPLAY_SCREEN)));
        Assert.IsType<LevelCompleteScreen>(game.Screens.GetScreenModel(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE)));
        Assert.IsType<GameOverScreen>(game.Screens.GetScreenModel(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER)));
        Assert.IsType<LevelSelectScreen>(game.Screens.GetScreenModel(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_SELECT)));
    }

    [Fact]
    public void DraggingMovesNoMedicWhileTheLevelCompleteSequenceRuns()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Tap();
        MedicsAndStretcher medics = game.Manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!;
        MedicPawn pawn = medics.Medic(0);
        // One step with the pointer held sets where the drag begins; moving it afterwards is what
        // makes the medics go.
        game.Pointer.Position = new System.Numerics.Vector2(270f, 300f);
        game.Pointer.Held = true;
        game.Step();
        game.Pointer.Position = new System.Numerics.Vector2(400f, 420f);
        game.Step(20);
        // Shows that this drag does move the medics, without which the zero velocities further
        // down would prove nothing.
        Assert.NotEqual(System.Numerics.Vector3.Zero, pawn.TargetVelocity);

        // A single landing completes the level as loaded, which the next line asserts before the
        // blocked input is tested.
        game.Manager.RagdollEnteredAmbulance(false);
        Assert.True(game.Manager.LevelIsComplete());
        // Let the medics come to rest, then drag hard the other way for the rest of the sequence.
        game.Step(30);
        System.Numerics.Vector3 rest = medics.Medic(0).Transform.Position;
        game.Pointer.Position = new System.Numerics.Vector2(100f, 200f);
        for (int i = 0; i < 90; i++)
        {
            game.Step();
            // The pointer is still held and far from where it was, yet the target velocity stays
            // zero in each of the 90 frames.
            Assert.Equal(System.Numerics.Vector3.Zero, pawn.TargetVelocity);
        }
        Assert.Equal(GameStateType.IN_GAME, game.Manager.GameState);
        // The small tolerance leaves room for the medics to settle but not for a drag across the
        // screen.
        Assert.True(System.Numerics.Vector3.Distance(rest, medics.Medic(0).Transform.Position) < 0.2f);
    }
}
