/*
 * Lets the autoplayer play the real game and checks that it finishes the shipped levels, reports
 * failures, keeps to plain pointer input and can be replayed. AutoPlayGame steps the game until
 * its session is over; the tests then read the session, the settings or the GameManager. The
 * replay test records the input as a script, parses it, runs it in a second game and compares the
 * two end states.
 */
using Platform;
using Platform.Input;

namespace Game.Tests.Autoplay;

/// <summary>The bot plays the real game headless, through the pointer only.</summary>
public sealed class AutoPlayTests
{
    /// <summary>
    /// Level numbers here start at 1 and are counted from the shipped levels, so a new level gets
    /// its own test case.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var levels = new TheoryData<int>();
        for (int i = 1; i <= GameSetup.ShippedLevelCount(); i++)
        {
            levels.Add(i);
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheBotFinishesEveryShippedLevelWithinThreeMinutes(int level)
    {
        // The stored level counts from 0: level 4 starts from a stored 3, and finishing it stores
        // 4, which is what the last assertion expects.
        using var game = new AutoPlayGame(level - 1, seed: 7);
        game.Run();

        AutoPlayLevel played = Assert.Single(game.Session.Player.Levels);
        Assert.True(played.Completed,
            $"level {level} not finished in {AutoPlaySession.FRAMES_PER_LEVEL} frames: {played.Deliveries} delivered, {played.Falls} falls");
        Assert.Equal(level, played.Number);
        Assert.True(played.Deliveries >= GameManager.Instance!.CurrentLevel()!.RequiredNumberOfRagdolls());
        Assert.Equal(level, game.Runtime.Settings.GetInt(GameManager.LEVEL_KEY));
    }

    [Fact]
    public void ALevelNotFinishedInTimeFailsTheRunAndTheLevelsAfterItAreNotReached()
    {
        // 120 frames are too few to deliver anyone. The first failure ends the session, and the
        // two levels never started count as failed in the report.
        using var game = new AutoPlayGame(startLevel: 0, seed: 1, levels: 3, framesPerLevel: 120);
        game.Run();

        Assert.True(game.Session.IsOver);
        Assert.False(game.Session.Succeeded);
        var report = new StringWriter();
        game.Session.Report(report);
        Assert.Equal(
        [
            "level 1: failed after 120 frames, 0 deliveries, 0 falls",
            "level 2: failed, not reached",
            "level 3: failed, not reached",
            "0 passed, 3 failed",
        ], report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TheBotActsOnlyThroughWholePixelPressesAndDragsInsideTheFullSpeedRadius()
    {
        using var game = new AutoPlayGame(startLevel: 3, seed: 3);
        var anchor = new System.Numerics.Vector2(270f, 480f);
        // The radius is a fraction of the screen height, so it is turned into pixels before being
        // compared with pointer distances.
        float maxRadius = MedicController.MAX_RADIUS * game.Runtime.Input.ScreenHeight;
        int presses = 0;
        game.Run(afterFrame: input =>
        {
            System.Numerics.Vector2 p = input.PointerPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            if (input.PointerHeld)
            {
                // Beyond the full-speed radius the joypad's anchor would be dragged along.
                Assert.True(System.Numerics.Vector2.Distance(p, anchor) <= maxRadius, $"drag to {p}");
            }
            // PointerDown marks the frame a press begins, so a press held over many frames counts
            // once.
            presses += input.PointerDown ? 1 : 0;
        });

        Assert.True(game.Session.Succeeded);
        // The press that starts the level is held on as the joypad for the whole level, falls included.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameLevelCountsFrameAndPoses()
    {
        // Level 9 has a cannon and a travelling block; random idle poses and fall delays make it a real test.
        RunEnd recorded;
        string script;
        using (var game = new AutoPlayGame(startLevel: 8, seed: 12345, framesPerLevel: 2400, record: true))
        {
            game.Run();
            // Read while the recorded game is still running, because RunEnd takes its figures from
            // the current GameManager instance.
            recorded = RunEnd.Of(game.Runtime);
            // The quit command is added at the frame just captured, so the replay stops on that
            // same frame. It has to go in before the script is turned into text.
            game.Recorder!.Writer.Add(InputCommand.Quit(game.Runtime.Time.FrameCount));
            script = game.Recorder.Writer.ToString();
        }
        // The header carries the seed and the start level; without them the replay would play
        // another game from the same input.
        Assert.StartsWith("seed 12345\nsetting LevelNum 8\n", script, StringComparison.Ordinal);

        List<InputCommand> commands = InputScript.Parse(script, "recording", out InputScriptHeader header);
        Assert.Equal(12345, header.Seed);
        using var replay = new ReplayGame(header, commands);
        replay.RunToQuit();

        // Records compare by value and the positions without tolerance, so the smallest drift in
        // the simulation fails the test.
        Assert.Equal(recorded, RunEnd.Of(replay.Runtime));
    }

    /// <summary>What a replay must reproduce: frame, level, counts and where the medics stand, to the bit.</summary>
    private sealed record RunEnd(int Frame, int LevelNumber, int Delivered, int Chests, System.Numerics.Vector3 Front, System.Numerics.Vector3 Stretcher)
    {
        public static RunEnd Of(Runtime runtime)
        {
            GameManager manager = GameManager.Instance!;
            MedicsAndStretcher? medics = manager.m_medicsAndStretcher?.GetComponent<MedicsAndStretcher>();
            // Positions fall back to zero when there are no medics or no stretcher, so such an end
            // state can still be compared.
            return new RunEnd(runtime.Time.FrameCount, manager.CurrentLevelNumber(), manager.NumberOfDeliveredRagdolls(),
                manager.NumberOfDeliveredTreasureChests(),
                medics?.Medic(0).Transform.Position ?? default, manager.Stretcher?.Transform.Position ?? default);
        }
    }
}
