using Platform;

namespace LevelLab;

/// <summary>
/// Plays one level file with the bot in this process, headless and at a fixed frame time, as the
/// app's own autoplay does; each call is a game of its own, so several may run side by side on their own threads.
/// </summary>
internal static class LevelRun
{
    private const float FRAME = 1f / 60f;

    /// <summary>Where the medics are and what they carry: enough to see where a run goes round in circles.</summary>
    private static void Trace(TextWriter trace, int frame)
    {
        GameManager? manager = GameManager.Instance;
        if (manager?.Stretcher is not { IsDestroyed: false } stretcher)
        {
            return;
        }
        System.Numerics.Vector3 p = stretcher.Transform.Position;
        trace.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame {frame}: stretcher at ({p.X:0.0}, {p.Z:0.0}), carrying {stretcher.AttachedPickups.Count}, delivered {manager.NumberOfDeliveredRagdolls()}, knocks {stretcher.HazardHits}, gate {manager.GetGate()?.CurrentState}"));
    }

    public static RunFigures Play(string file, int seed, int maxFrames, TextWriter? trace = null)
    {
        IReadOnlyList<string> problems = LevelCheck.Problems(file);
        if (problems.Count > 0)
        {
            return new RunFigures(false, 0, 0, 0, 0, string.Join("; ", problems));
        }
        // The game loads levels from a folder, so the file is played from a folder of its own.
        string folder = Directory.CreateTempSubdirectory("levellab-run-").FullName;
        try
        {
            File.Copy(file, Path.Combine(folder, "level.json"));
            using var runtime = new Runtime(new RuntimeOptions { Seed = seed });
            var session = new AutoPlaySession(1, maxFrames);
            runtime.InputSource = session.Player;
            GameSetup.Install(runtime, folder);
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            // Past the level's own limit the session gives up; this bound only guards against a start screen that never opens.
            for (int i = 0; i < maxFrames + 3600 && !session.AfterFrame(runtime.Time.FrameCount); i++)
            {
                runtime.Step(FRAME);
                if (trace != null && runtime.Time.FrameCount % 30 == 0)
                {
                    Trace(trace, runtime.Time.FrameCount);
                }
            }
            runtime.Quit();
            AutoPlayLevel? level = session.Player.Levels.Count > 0 ? session.Player.Levels[0] : null;
            return level == null
                ? new RunFigures(false, maxFrames, 0, 0, 0, "the level never started")
                : new RunFigures(level.Completed, level.Frames, level.Falls, level.HazardHits, level.Deliveries);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
