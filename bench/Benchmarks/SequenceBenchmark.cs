/*
 * Measures the runtime's sequence pass and reports it as a ratio to bare MoveNext calls. Run
 * registers a scene whose callback builds the runners and the panel, loads it, warms everything
 * up, then times three sections in each of five rounds: the pass, the plain loop and the panel
 * toggle. The best time of each section is kept, while bytes are counted in the first section
 * alone. Runner.Loop supplies the enumerators for the runners, the plain loop and Restarter, so
 * both sides step the same code.
 */
using System.Collections;
using System.Diagnostics;
using Platform;

namespace Benchmarks;

/// <summary>
/// The sequence pass at the game's scale: 60 sequences (frame waits, game-time waits and condition
/// waits) resumed each frame, against a plain loop stepping the same kind of enumerators. Beside it,
/// switching a panel of 200 behaviours off and on, of which 5 own a sequence, which stops and
/// restarts sequences through each behaviour's owner lookup.
/// </summary>
public sealed class SequenceBenchmark : IQuickBenchmark
{
    private const int SEQUENCES = 60;
    private const int PANEL = 200;
    private const int WARMUP = 5000;
    private const int FRAMES = 20000;

    public string Name => "sequences";

    public string Run()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        SceneObject? panel = null;
        runtime.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < SEQUENCES; i++)
            {
                scene.Create("Runner" + i).AddComponent<Runner>().m_kind = i % 3;
            }
            panel = scene.Create("Panel");
            for (int i = 0; i < PANEL; i++)
            {
                var child = new SceneObject("Item" + i, panel.Transform);
                // Picks items 0, 40, 80, 120 and 160, which gives the five sequence owners among
                // the 200.
                if (i % 40 == 0)
                {
                    child.AddComponent<Restarter>();
                }
                else
                {
                    child.AddComponent<Idle>();
                }
            }
        });
        runtime.Scenes.LoadNow("Bench");
        var plain = new IEnumerator[SEQUENCES];
        for (int i = 0; i < SEQUENCES; i++)
        {
            // No counter is passed, so no ticks are counted. PlainFrame ignores the yielded value,
            // so these enumerators advance on each call whatever their kind.
            plain[i] = Runner.Loop(i % 3, new WaitSeconds(0.05f, false));
        }

        for (int i = 0; i < WARMUP; i++)
        {
            runtime.Step(1f / 60f);
            PlainFrame(plain);
            panel!.SetActive(false);
            panel.SetActive(true);
        }

        double bestPass = double.MaxValue, bestPlain = double.MaxValue, bestToggle = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            // The Stopwatch object is allocated inside the counted span, but the integer division
            // by FRAMES at the end drops it: any total below 20000 bytes is reported as 0 B/frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FRAMES; i++)
            {
                // The clock is moved on by hand because game-time waits depend on it. Calling
                // these two instead of Step keeps the rest of the frame out of the figure.
                runtime.Time.BeginFrame(1f / 60f);
                runtime.Sequences.Resume();
            }
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestPass = Math.Min(bestPass, sw.Elapsed.TotalNanoseconds / FRAMES);

            sw.Restart();
            for (int i = 0; i < FRAMES; i++)
            {
                PlainFrame(plain);
            }
            sw.Stop();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalNanoseconds / FRAMES);

            sw.Restart();
            // Runs a tenth of the frames, 2000 toggles, so the divisor below must stay FRAMES / 10
            // as well.
            for (int i = 0; i < FRAMES / 10; i++)
            {
                panel!.SetActive(false);
                panel.SetActive(true);
                runtime.Sequences.Resume();
            }
            sw.Stop();
            bestToggle = Math.Min(bestToggle, sw.Elapsed.TotalNanoseconds / (FRAMES / 10));
        }

        Console.WriteLine($"sequence pass: {bestPass:F0} ns, plain loop: {bestPlain:F0} ns, panel of {PANEL} off and on: {bestToggle:F0} ns ({runtime.Sequences.Count} sequences)");
        return $"sequences: {bestPass / bestPlain:F2}x plain loop, {bytes / FRAMES} B/frame";
    }

    private static void PlainFrame(IEnumerator[] routines)
    {
        for (int i = 0; i < routines.Length; i++)
        {
            routines[i].MoveNext();
        }
    }

    private sealed class Runner : Behaviour
    {
        internal int m_kind;
        private int m_ticks;

        protected internal override void OnCreate()
        {
            StartSequence(Loop(m_kind, new WaitSeconds(0.05f, false), this));
        }

        /// <summary>
        /// Never finishes by itself, so a sequence running it lasts until it is stopped. The wait
        /// and the condition are made once and yielded again on each turn, so going round the loop
        /// allocates nothing.
        /// </summary>
        internal static IEnumerator Loop(int kind, WaitSeconds wait, Runner? counter = null)
        {
            var condition = new WaitCondition(() => counter == null || (counter.m_ticks & 1) == 0);
            while (true)
            {
                if (counter != null)
                {
                    counter.m_ticks++;
                }
                yield return kind switch
                {
                    0 => null,
                    1 => wait,
                    _ => condition,
                };
            }
        }
    }

    private sealed class Restarter : Behaviour
    {
        /// <summary>
        /// Builds a new enumerator on each enable, which allocates. That happens in the toggle
        /// section, outside the span where bytes are counted.
        /// </summary>
        protected internal override void OnEnable()
        {
            StartSequence(Runner.Loop(0, new WaitSeconds(0.05f, false)));
        }
    }

    private sealed class Idle : Behaviour
    {
    }
}
