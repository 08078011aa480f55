using System.Globalization;
using Platform;

namespace App;

/// <summary>
/// The bot plays each of a run of levels once per seed, every game from fresh in-memory settings in
/// its own runtime, several games at a time on threads of this process. Nothing is stored.
/// </summary>
internal static class SeedSweep
{
    private const float FIXED_FRAME = 1f / 60f;

    /// <summary>Plays levels <paramref name="firstLevel"/> (zero-based) onwards; prints one line per level, then the tally. 0 when every game was won.</summary>
    public static int Run(int firstLevel, int levels, int firstSeed, int lastSeed, int jobs, TextWriter output, TextWriter error) =>
        Run(firstLevel, levels, firstSeed, lastSeed, jobs, PlayOneGame, output, error);

    /// <summary>As above with <paramref name="play"/> standing in for one game (zero-based level, seed; true when won).</summary>
    internal static int Run(int firstLevel, int levels, int firstSeed, int lastSeed, int jobs, Func<int, int, bool> play, TextWriter output, TextWriter error) =>
        Run(firstLevel, levels, firstSeed, lastSeed, jobs, (level, seed) => new SweepGame(play(level, seed), 0, 0, 0), output, error);

    /// <summary>
    /// One game's outcome: won, and when won the frames it took, the chests it delivered and the times
    /// the medics were knocked over (0 frames: not measured).
    /// </summary>
    internal readonly record struct SweepGame(bool Won, int Frames, int Chests, int Falls);

    internal static int Run(int firstLevel, int levels, int firstSeed, int lastSeed, int jobs, Func<int, int, SweepGame> play, TextWriter output, TextWriter error)
    {
        int seeds = lastSeed - firstSeed + 1;
        int games = levels * seeds;
        var results = new SweepGame[games];
        var failures = new string?[games];
        int next = -1;

        void Work()
        {
            for (int game = Interlocked.Increment(ref next); game < games; game = Interlocked.Increment(ref next))
            {
                int level = firstLevel + game / seeds;
                int seed = firstSeed + game % seeds;
                try
                {
                    results[game] = play(level, seed);
                }
                catch (Exception e)
                {
                    // One broken game must not hide the others' results.
                    failures[game] = $"level {level + 1}, seed {seed}: {e.GetType().Name}: {e.Message}";
                }
            }
        }

        int threadCount = Math.Clamp(jobs, 1, games);
        var threads = new Thread[threadCount - 1];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "game " + (i + 1).ToString(CultureInfo.InvariantCulture) };
            threads[i].Start();
        }
        Work();
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        foreach (string? failure in failures)
        {
            if (failure != null)
            {
                error.WriteLine(failure);
            }
        }
        int total = 0;
        for (int l = 0; l < levels; l++)
        {
            var failed = new List<int>();
            var frames = new List<int>();
            var chests = new List<int>();
            int falls = 0;
            for (int s = 0; s < seeds; s++)
            {
                SweepGame game = results[l * seeds + s];
                if (!game.Won)
                {
                    failed.Add(firstSeed + s);
                }
                else if (game.Frames > 0)
                {
                    frames.Add(game.Frames);
                    chests.Add(game.Chests);
                    falls += game.Falls;
                }
            }
            total += seeds - failed.Count;
            string line = string.Create(CultureInfo.InvariantCulture, $"level {firstLevel + l + 1}: {seeds - failed.Count}/{seeds} seeds passed");
            // The won games' medians are what level par times and the economy's balance are set from.
            if (frames.Count > 0)
            {
                double meanFalls = (double)falls / frames.Count;
                line += string.Create(CultureInfo.InvariantCulture, $", median {Median(frames)} frames, {Median(chests)} chests, mean {meanFalls:0.00} falls");
            }
            output.WriteLine(failed.Count == 0 ? line : $"{line} (failed: {string.Join(", ", failed)})");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total} passed, {games - total} failed"));
        return total == games ? 0 : 1;
    }

    private static int Median(List<int> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // One autoplayed level from fresh settings, headless, as --autoplay plays it; won when it was completed in time.
    private static SweepGame PlayOneGame(int level, int seed)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed });
        runtime.Settings.SetInt(GameManager.LEVEL_KEY, level);
        var session = new AutoPlaySession(1);
        runtime.InputSource = session.Player;
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
        // As a single run starts: its first level is in the world from the first frame.
        runtime.Scenes.LoadPendingNow();
        while (!runtime.QuitRequested)
        {
            runtime.Step(FIXED_FRAME);
            if (session.AfterFrame(runtime.Time.FrameCount))
            {
                break;
            }
        }
        int chests = runtime.FindFirst<GameManager>()?.NumberOfDeliveredTreasureChests() ?? 0;
        runtime.Quit();
        AutoPlayLevel? played = session.Player.Levels.Count > 0 ? session.Player.Levels[0] : null;
        return new SweepGame(session.Succeeded, played?.Frames ?? 0, chests, played?.Falls ?? 0);
    }
}
