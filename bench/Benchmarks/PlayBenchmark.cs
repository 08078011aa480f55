using System.Diagnostics;
using Platform;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// The autoplayer through every shipped level headless (simulation and logic, no drawing). The frames
/// of steady play are set against the Jitter2 step inside those very frames: once without the bot's
/// own time (what the game costs over its physics) and once with it. Prints frames per second of wall
/// time, the p99 frame (level loads included), and the bytes allocated per frame once a level has loaded.
/// </summary>
public sealed class PlayBenchmark : IQuickBenchmark
{
    private const float FRAME = 1f / 60f;

    // Frames after a level registers (loading, starts, first contacts) and after it completes (the
    // end-of-level sequence and the next load) do not count as steady play.
    private const int SETTLE_FRAMES = 60;

    public string Name => "play";

    public string Run()
    {
        // The first pass warms the JIT over the very same code paths. The second is measured, with only
        // the simulation's own step timed inside the frames, so the timing weighs next to nothing on
        // them; a third breaks every physics step into its stages, for where the time goes.
        PlayRun warm = Play(stages: false, marked: false);
        PlayRun run = Play(stages: false, marked: true);
        PlayRun staged = Play(stages: true, marked: false);

        double total = run.Ticks.Sum() * 1e9 / Stopwatch.Frequency;
        double[] sorted = [.. run.Ticks.Select(t => t * 1e3 / Stopwatch.Frequency).Order()];
        double p50 = sorted[sorted.Length / 2];
        double p99 = sorted[(int)(sorted.Length * 0.99)];
        double fps = run.Ticks.Count / (total / 1e9);
        int steadyFrames = Math.Max(1, run.SteadyFrames);
        double simulation = Math.Max(1, run.SteadySimulationTicks);
        double withBot = run.SteadyTicks / simulation;
        double withoutBot = (run.SteadyTicks - run.SteadyBotTicks) / simulation;
        static double Us(long ticks, int frames) => ticks * 1e6 / Stopwatch.Frequency / frames;
        PhysicsStageTimes st = staged.Stages;
        FrameProfile profile = staged.Profile!;

        Console.WriteLine($"levels: {run.Passed} of {run.FramesPerLevel.Count} completed (warm-up pass {warm.Passed}), {run.Ticks.Count} frames");
        Console.WriteLine($"all frames: {fps:F0} frames/s of wall time, median {p50:F3} ms, p99 {p99:F3} ms");
        Console.WriteLine($"steady frames ({run.SteadyFrames}): frame {Us(run.SteadyTicks, steadyFrames):F1} us, of it the bot {Us(run.SteadyBotTicks, steadyFrames):F1} us, "
            + $"Jitter2's step inside them {Us(run.SteadySimulationTicks, steadyFrames):F1} us");
        Console.WriteLine($"physics stages per step over the steady frames of a third pass, us: push {st.MicrosecondsPerStep(st.Push):F1}, Jitter2 {st.MicrosecondsPerStep(st.Simulate):F1}, "
            + $"pull {st.MicrosecondsPerStep(st.Pull):F1}, triggers {st.MicrosecondsPerStep(st.Triggers):F1}, trigger callbacks {st.MicrosecondsPerStep(st.TriggerDispatch):F1}, "
            + $"contact callbacks {st.MicrosecondsPerStep(st.ContactDispatch):F1}");
        Console.WriteLine("frame phases over its steady frames, us: " + string.Join(", ",
            FrameProfile.PhaseNames.Select((name, i) => $"{name} {profile.MicrosecondsPerFrame(profile.PhaseTicks[i]):F1}")));
        Console.WriteLine("hooks over its steady frames, us: " + string.Join(", ",
            new[] { ("update", profile.Updates), ("late", profile.LateUpdates), ("step", profile.PhysicsSteps) }
                .SelectMany(h => h.Item2.Select(kv => (Name: $"{kv.Key.Name}.{h.Item1}", Us: profile.MicrosecondsPerFrame(kv.Value), Calls: (double)profile.Calls[kv.Key] / profile.Frames)))
                .OrderByDescending(h => h.Us).Where(h => h.Us >= 0.05).Select(h => $"{h.Name} {h.Us:F2} ({h.Calls:F1} calls)")));
        Console.WriteLine($"steady frames: {run.AllocatingFrames} allocated, {run.SteadyBytes} B in all, {run.SteadyBotBytes} B of it in the autoplayer"
            + " (tools/alloc-sites.sh names what allocates them)");
        return $"play: {withoutBot:F2}x its Jitter2 step without the bot, {withBot:F2}x with it, {fps:F0} frames/s, p99 {p99:F2} ms, "
            + $"{run.SteadyBytes / steadyFrames} B/frame";
    }

    /// <summary>One autoplay over every level; <paramref name="marked"/> marks its steady frames for a trace (<see cref="FrameMarks"/>).</summary>
    private static PlayRun Play(bool stages, bool marked)
    {
        int levels = GameSetup.ShippedLevelCount();
        var run = new PlayRun();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var session = new AutoPlaySession(levels);
        var bot = new CountingInput(session.Player);
        runtime.InputSource = bot;
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
        runtime.Physics.MeasureStages = stages;
        // The profiled pass times every frame, but keeps the figures of its steady frames alone, as
        // the measured pass counts them: loads and level ends are not what steady play costs.
        var steadyProfile = new FrameProfile();
        var otherProfile = new FrameProfile();
        PhysicsStageTimes steadyStages = default;
        if (stages)
        {
            run.Profile = steadyProfile;
        }
        runtime.Physics.MeasureSimulation = true;

        int levelFrames = 0;
        AutoPlayLevel? last = null;
        int framesSinceChange = 0;
        while (!session.IsOver)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long botBytes = bot.Bytes;
            long botTicks = bot.Ticks;
            long simulationBefore = SimulationTicks(runtime.Physics);
            // As judged before the frame: a frame that ends or begins a level is counted here once a level.
            bool countedAsSteady = session.Player.Current != null && framesSinceChange >= SETTLE_FRAMES;
            if (stages)
            {
                runtime.Profile = countedAsSteady ? steadyProfile : otherProfile;
                runtime.Physics.ResetStageTimes();
            }
            long start = Stopwatch.GetTimestamp();
            runtime.Step(FRAME);
            // The session's look at the finished frame (falls, deliveries, whether the run is over) is
            // the autoplayer's work as much as filling the input is: it counts as the bot's.
            long observing = Stopwatch.GetTimestamp();
            session.AfterFrame(runtime.Time.FrameCount);
            long end = Stopwatch.GetTimestamp();
            long ticks = end - start;
            long observed = end - observing;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            run.Ticks.Add(ticks);
            if (stages && countedAsSteady)
            {
                steadyStages += runtime.Physics.StageTimes;
            }

            AutoPlayLevel? current = session.Player.Current;
            if (current != last)
            {
                if (last != null)
                {
                    run.FramesPerLevel.Add(levelFrames);
                }
                levelFrames = 0;
                framesSinceChange = 0;
                last = current;
            }
            levelFrames++;
            framesSinceChange++;
            bool steady = current != null && framesSinceChange > SETTLE_FRAMES;
            FrameMarks.Log.FrameEnd(marked && steady ? 1 : 0);
            if (steady)
            {
                run.SteadyFrames++;
                run.SteadyTicks += ticks;
                run.SteadyBotTicks += bot.Ticks - botTicks + observed;
                run.SteadySimulationTicks += SimulationTicks(runtime.Physics) - simulationBefore;
                run.SteadyBytes += bytes;
                run.SteadyBotBytes += bot.Bytes - botBytes;
                run.AllocatingFrames += bytes > 0 ? 1 : 0;
            }
        }
        if (last != null)
        {
            run.FramesPerLevel.Add(levelFrames);
        }
        run.Passed = session.Passed;
        run.Stages = steadyStages;
        return run;
    }

    private static long SimulationTicks(PhysicsWorld physics) => physics.MeasureStages ? physics.StageTimes.Simulate : physics.SimulationTicks;

    /// <summary>Counts what the autoplayer costs and allocates while it fills the input.</summary>
    private sealed class CountingInput(IInputSource inner) : IInputSource
    {
        public long Bytes { get; private set; }

        public long Ticks { get; private set; }

        public void Fill(Platform.Input.InputState state, int frame)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            inner.Fill(state, frame);
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class PlayRun
    {
        public List<long> Ticks { get; } = new(64_000);

        public List<int> FramesPerLevel { get; } = [];

        public int SteadyFrames { get; set; }

        public long SteadyTicks { get; set; }

        public long SteadyBotTicks { get; set; }

        public long SteadySimulationTicks { get; set; }

        public long SteadyBytes { get; set; }

        public int AllocatingFrames { get; set; }

        public long SteadyBotBytes { get; set; }

        public int Passed { get; set; }

        public PhysicsStageTimes Stages { get; set; }

        public FrameProfile? Profile { get; set; }
    }
}
