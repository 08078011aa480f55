/*
 * Compares UIAnimator with direct Animator.Play calls on two runtimes holding the same scene,
 * built by Build with and without the wrapper. On the wrapped side each switch keeps itself going,
 * since the finish callback given to PlayAnimation requests the opposite state. On the bare side
 * BareFrame flips all switches together from one shared timer. Run warms both up, then alternates
 * timed rounds and reports the ratio of the best times with the bytes allocated by the wrapped
 * side.
 */
using System.Diagnostics;
using Platform;
using Platform.Animation;
using Platform.UI;
using VTCore.UI;

namespace Benchmarks;

/// <summary>
/// 64 switches sliding back and forth, each asking for its next state when the last one has
/// finished: through the UI animator wrapper (finish reports, position modes) against bare
/// animators whose states are played by a plain timer.
/// </summary>
public sealed class UIAnimatorBenchmark : IQuickBenchmark
{
    private const int SWITCHES = 64;
    private const int WARMUP = 4000;
    private const int FRAMES = 12000;
    private const float SLIDE = 0.15f;

    public string Name => "uianimator";

    public string Run()
    {
        using var wrapped = new Runtime(new RuntimeOptions { Seed = 3 });
        UIAnimator[] wrappers = Build(wrapped, wrapper: true).Select(a => a.GetComponent<UIAnimator>()!).ToArray();
        using var bare = new Runtime(new RuntimeOptions { Seed = 3 });
        Animator[] animators = Build(bare, wrapper: false);

        var on = new bool[SWITCHES];
        var requests = new Action[SWITCHES];
        for (int i = 0; i < SWITCHES; i++)
        {
            // Copies the loop variable, because a for loop shares one i among its lambdas and they
            // would all see 64 once it ends.
            int index = i;
            requests[i] = () => Request(wrappers, on, index);
            // Starts the chain. The delegate must already be stored, as Request reads
            // requests[index] to pass it on. Storing it also means that no new delegate is made
            // for each slide.
            Request(wrappers, on, i);
        }
        float timer = 0f;
        bool bareOn = false;

        for (int i = 0; i < WARMUP; i++)
        {
            WrappedFrame(wrapped);
            BareFrame(bare, animators, ref timer, ref bareOn);
        }

        double bestWrapped = double.MaxValue, bestBare = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FRAMES; i++)
            {
                WrappedFrame(wrapped);
            }
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestWrapped = Math.Min(bestWrapped, sw.Elapsed.TotalNanoseconds / FRAMES);

            sw.Restart();
            for (int i = 0; i < FRAMES; i++)
            {
                BareFrame(bare, animators, ref timer, ref bareOn);
            }
            sw.Stop();
            bestBare = Math.Min(bestBare, sw.Elapsed.TotalNanoseconds / FRAMES);
        }
        Console.WriteLine($"wrapped frame: {bestWrapped:F0} ns, bare animators: {bestBare:F0} ns ({SWITCHES} switches, best of 5 runs of {FRAMES} frames)");
        return $"uianimator: {bestWrapped / bestBare:F2}x bare animators, {bytes / FRAMES} B/frame";

        void Request(UIAnimator[] all, bool[] state, int index)
        {
            // Flips before playing, so with the array starting as false the first request plays
            // SlideOn and the next SlideOff.
            state[index] = !state[index];
            all[index].PlayAnimation(state[index] ? "SlideOn" : "SlideOff", requests[index]);
        }
    }

    private static void WrappedFrame(Runtime runtime) => runtime.Step(1f / 60f);

    private static void BareFrame(Runtime runtime, Animator[] animators, ref float timer, ref bool on)
    {
        timer += 1f / 60f;
        // A slide of 0.15 s at 60 frames a second lasts about nine frames. The timer restarts from
        // zero, so any overshoot is dropped rather than carried into the next slide.
        if (timer >= SLIDE)
        {
            timer = 0f;
            on = !on;
            int hash = on ? s_slideOn : s_slideOff;
            for (int i = 0; i < animators.Length; i++)
            {
                animators[i].Play(hash, 0, 0f);
            }
        }
        // Stepped after the Play calls, so a newly started state already advances in this frame.
        runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Hashed once for the type, so the bare loop plays states by number and does no string work
    /// per flip.
    /// </summary>
    private static readonly int s_slideOn = Animator.StringToHash("SlideOn");
    private static readonly int s_slideOff = Animator.StringToHash("SlideOff");

    private static Animator[] Build(Runtime runtime, bool wrapper)
    {
        var controller = new AnimatorController("Switch");
        // The two slides mirror each other: SlideOff begins at 40, where SlideOn ends, so the knob
        // does not jump when the state changes.
        controller.AddState("SlideOff", Slide("SlideOff", 40f, -40f));
        controller.AddState("SlideOn", Slide("SlideOn", -40f, 40f));
        var animators = new Animator[SWITCHES];
        // The callback fills the animators array, so its entries are null until LoadNow below has
        // built the scene.
        runtime.Scenes.Register("Bench", scene =>
        {
            SceneObject canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < SWITCHES; i++)
            {
                var track = new SceneObject("Switch" + i, canvas.Transform);
                track.AddComponent<Image>();
                var knob = new SceneObject("Knob", track.Transform);
                knob.AddComponent<Image>();
                Animator animator = track.AddComponent<Animator>();
                animator.Controller = controller;
                animators[i] = animator;
                if (wrapper)
                {
                    UIAnimator ui = track.AddComponent<UIAnimator>();
                    // The names must match the controller's states, as Request plays them by name.
                    // Even switches use relative positions and odd ones do not, 32 of each, so
                    // both modes are in the measured frame.
                    ui.m_animStates.Add(new UIAnimator.UIAnimState("SlideOn", positionRelative: i % 2 == 0));
                    ui.m_animStates.Add(new UIAnimator.UIAnimState("SlideOff", positionRelative: i % 2 == 0));
                }
            }
        });
        runtime.Scenes.LoadNow("Bench");
        return animators;
    }

    private static AnimationClip Slide(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        // "Knob" is the name of the child object, while the empty path addresses the track that
        // carries the Animator.
        clip.AddCurve("Knob", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.EaseInOut(0f, from, SLIDE, to));
        clip.AddCurve("", AnimatedProperty.LOCAL_POSITION_Y, EasingCurve.EaseInOut(0f, 0f, SLIDE, 4f));
        clip.AddCurve("", AnimatedProperty.COLOR_G, EasingCurve.EaseInOut(0f, 0.2f, SLIDE, 0.8f));
        // Equal to the time of the last keys and to the period of the bare timer, so both sides
        // change state at nearly the same pace. Change them through SLIDE.
        clip.Length = SLIDE;
        return clip;
    }
}
