/*
 * Measures moving props driven by behaviours against the poses computed in one loop. Build fills
 * the scene with three kinds of prop and, for each, gives PlainProps a matching transform that is
 * not added to the scene. Run warms both up, then times runtime steps and plain frames in turn
 * over five rounds, keeping the best times and the highest allocation of the runtime. The two
 * sides share the easing curve and the splines, but write to separate transforms.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Animation;
using VTGameplay;

namespace Benchmarks;

/// <summary>
/// A frame of 600 moving props (sliding blocks, spline riders facing their path, three-step
/// patterns) against a plain loop that computes and writes the same poses directly.
/// </summary>
public sealed class PatternBenchmark : IQuickBenchmark
{
    private const int PER_KIND = 200;
    private const int WARMUP = 3000;
    private const int FRAMES = 5000;
    private const float DT = 1f / 60f;

    public string Name => "patterns";

    public string Run()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        EasingCurve curve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f);
        var plain = new PlainProps();
        runtime.Scenes.Register("Bench", scene => Build(scene, curve, plain));
        runtime.Scenes.LoadNow("Bench");

        for (int i = 0; i < WARMUP; i++)
        {
            runtime.Step(DT);
            plain.Frame(DT);
        }

        double bestRuntime = double.MaxValue, bestPlain = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FRAMES; i++)
            {
                runtime.Step(DT);
            }
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestRuntime = Math.Min(bestRuntime, sw.Elapsed.TotalNanoseconds / FRAMES);

            sw.Restart();
            for (int i = 0; i < FRAMES; i++)
            {
                plain.Frame(DT);
            }
            sw.Stop();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalNanoseconds / FRAMES);
        }

        Console.WriteLine($"pattern frame: {bestRuntime / 1000:F1} us, plain loop: {bestPlain / 1000:F1} us for {3 * PER_KIND} props (best of 5 runs of {FRAMES} frames)");
        return $"patterns: {bestRuntime / bestPlain:F2}x plain pose loop, {bytes / FRAMES} B/frame";
    }

    /// <summary>
    /// Runs inside LoadNow and must finish before the first plain frame, because it also fills the
    /// plain side's lists and sets its curve. Each pass adds one entry to each list, so index i
    /// means the same prop in all of them.
    /// </summary>
    private static void Build(Scene scene, EasingCurve curve, PlainProps plain)
    {
        for (int i = 0; i < PER_KIND; i++)
        {
            var block = new SceneObject("Block" + i);
            block.AddComponent(new PatternMovement
            {
                m_type = PatternMovement.TYPE.POSITION,
                m_initial = new Vector3(-2f, 0f, i),
                m_end = new Vector3(2f, 0f, i),
                m_duration = 1.5f,
                m_loops = -1,
                m_pingpong = true,
                m_curve = curve,
                m_playAtStart = true,
            });
            scene.Add(block);
            plain.Blocks.Add(new SceneObject("PlainBlock" + i).Transform);

            var pathObj = new SceneObject("Path" + i);
            // Seven points make two cubic Bezier segments joined at (0, 0, 3), with one mode for
            // each of the three end points. Rider and plain loop read this same spline.
            var path = new Spline
            {
                m_points = [new(3, 0, 0), new(3, 0, 2), new(2, 0, 3), new(0, 0, 3), new(-2, 0, 3), new(-3, 0, 2), new(-3, 0, 0)],
                m_modes = [Spline.BezierControlPointMode.Free, Spline.BezierControlPointMode.Free, Spline.BezierControlPointMode.Free],
                m_distributedEvaluation = true,
            };
            pathObj.AddComponent(path);
            scene.Add(pathObj);
            var rider = new SceneObject("Rider" + i);
            rider.AddComponent(new PatternMovement
            {
                m_type = PatternMovement.TYPE.SPLINE,
                m_spline = path,
                m_duration = 4f,
                m_loops = -1,
                m_curve = curve,
                m_orientateToSplineDirection = true,
                m_playAtStart = true,
            });
            scene.Add(rider);
            plain.Paths.Add(path);
            plain.Riders.Add(new SceneObject("PlainRider" + i).Transform);

            var stepper = new SceneObject("Stepper" + i);
            // The three movements after this one are its steps: scale for 0.4 s, wait for 0.3 s,
            // turn for 0.5 s. Unlike the block and the rider, they set neither m_playAtStart nor
            // m_loops.
            stepper.AddComponent(new Pattern { m_pingpong = true });
            stepper.AddComponent(new PatternMovement { m_type = PatternMovement.TYPE.SCALE, m_initial = Vector3.One, m_end = new Vector3(2f), m_duration = 0.4f, m_curve = curve });
            stepper.AddComponent(new PatternMovement { m_type = PatternMovement.TYPE.DELAY, m_duration = 0.3f });
            stepper.AddComponent(new PatternMovement { m_type = PatternMovement.TYPE.ROTATION, m_end = new Vector3(0f, 180f, 0f), m_duration = 0.5f, m_curve = curve });
            scene.Add(stepper);
            plain.Steppers.Add(new SceneObject("PlainStepper" + i).Transform);
        }
        plain.Curve = curve;
    }

    /// <summary>The same motion written out by hand: one timer per kind, poses computed and written directly.</summary>
    private sealed class PlainProps
    {
        /// <summary>
        /// Seconds played so far, shared by all props; each kind derives its own phase from it, so
        /// no prop needs a timer.
        /// </summary>
        private float m_time;

        public List<Transform> Blocks { get; } = [];

        public List<Spline> Paths { get; } = [];

        public List<Transform> Riders { get; } = [];

        public List<Transform> Steppers { get; } = [];

        public EasingCurve Curve { get; set; } = null!;

        /// <summary>
        /// Needs Curve to be set and the other lists to be at least as long as Blocks, whose count
        /// drives the loop.
        /// </summary>
        public void Frame(float dt)
        {
            m_time += dt;
            float slide = m_time / 1.5f % 2f;
            // Folds a phase of 0 to 2 into a there-and-back motion: at 2.25 s the phase is 1.5,
            // which becomes 0.5 on the way back.
            float c = Curve.Evaluate(slide > 1f ? 2f - slide : slide);
            // Laps last 4 s and restart from 0: at 5 s the phase is 1.25, which wraps to 0.25.
            float lap = Curve.Evaluate(m_time / 4f % 1f);
            float pulse = Curve.Evaluate(m_time / 0.4f % 1f);
            for (int i = 0; i < Blocks.Count; i++)
            {
                Blocks[i].LocalPosition = Vector3.Lerp(new Vector3(-2f, 0f, i), new Vector3(2f, 0f, i), c);
                Transform rider = Riders[i];
                rider.LocalPosition = Paths[i].GetPoint(lap);
                // LookAt takes a point, not a direction, so the target is one unit ahead along the
                // path. The position must be written first, and the velocity must not be zero, as
                // normalising it would give NaN.
                rider.LookAt(rider.LocalPosition + Vector3.Normalize(Paths[i].GetVelocity(lap)), rider.Up);
                // Steppers are represented here by the scale pulse alone, repeating every 0.4 s.
                Steppers[i].LocalScale = Vector3.Lerp(Vector3.One, new Vector3(2f), pulse);
            }
        }
    }
}
