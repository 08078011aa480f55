using System.Globalization;
using System.Text;
using Platform;
using Platform.Physics;

namespace Game.Tests.Autoplay;

/// <summary>Games in one process are independent: each runtime owns its whole run, whatever thread steps it.</summary>
public sealed class ParallelGamesTests
{
    // A cannon level and a level of moving obstacles, so hazards, knocks and joints all run in both games.
    private static readonly (int StartLevel, int Seed)[] s_games = [(5, 11), (8, 4)];

    [Fact]
    public void TwoAutoplayedLevelsOnTwoThreadsEndExactlyAsEachDoesAlone()
    {
        string[] alone = [.. s_games.Select(g => Play(g.StartLevel, g.Seed))];

        string[] together = new string[s_games.Length];
        var start = new Barrier(s_games.Length);
        Thread[] threads = [.. s_games.Select((g, i) => new Thread(() =>
        {
            start.SignalAndWait();
            together[i] = Play(g.StartLevel, g.Seed);
        }))];
        foreach (Thread thread in threads)
        {
            thread.Start();
        }
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.Equal(alone, together);
        Assert.All(alone, a => Assert.Contains("completed", a, StringComparison.Ordinal));
    }

    [Fact]
    public void AGameBuiltOnOneThreadAndSteppedOnAnotherKeepsItsOwnState()
    {
        // The window builds the game on a worker while it opens; the hubs and managers it made must be the ones the steps see.
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        Thread builder = new(() =>
        {
            GameSetup.Install(runtime);
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
        });
        builder.Start();
        builder.Join();
        runtime.RunFrames(30);

        Assert.NotNull(GameManager.Instance);
        Assert.Same(runtime, GameManager.Instance!.SceneObject.Scene!.Runtime);
        Assert.Equal(GameStateType.START_SCREEN, GameManager.Instance.GameState);
    }

    // Frames, the bot's tally and where every body came to rest, to the bit.
    private static string Play(int startLevel, int seed)
    {
        using var game = new AutoPlayGame(startLevel, seed);
        game.Run();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frame {game.Runtime.Time.FrameCount}");
        foreach (AutoPlayLevel level in game.Session.Player.Levels)
        {
            text.Append(CultureInfo.InvariantCulture,
                $"; level {level.Number} {(level.Completed ? "completed" : "failed")} {level.Frames} frames, {level.Deliveries} deliveries, {level.Falls} falls");
        }
        foreach (Scene scene in game.Runtime.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                AppendBodies(root.Transform, text);
            }
        }
        return text.ToString();
    }

    private static void AppendBodies(Transform t, StringBuilder text)
    {
        if (t.SceneObject.GetComponent<RigidBody>() != null)
        {
            System.Numerics.Vector3 p = t.Position;
            text.Append(CultureInfo.InvariantCulture,
                $"; {t.SceneObject.Name} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}");
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            AppendBodies(t.GetChild(i), text);
        }
    }
}
