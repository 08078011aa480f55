/*
 * Times a full UI frame of the runtime against PlainRects, which does anchor arithmetic and hit
 * tests over arrays. Build makes the canvas, then OurFrame steps the runtime, updates the layout,
 * casts four rays and reads the draw list. After the warm-up, bytes are counted over 1000 frames,
 * and three rounds then alternate OurFrame with PlainRects.Frame, keeping the best of each. Last,
 * Time measures single parts of the frame for the printed breakdown, which does not enter the
 * returned ratio.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Benchmarks;

/// <summary>
/// One UI frame of a 200-element canvas: the runtime's frame (layout pass, pointer routing,
/// animators moving and fading 20 elements), four hit tests and a draw-list read as the renderer
/// does it. Baseline: the same rectangles computed top-down over plain arrays and hit-tested there.
/// </summary>
public sealed class UiBenchmark : IQuickBenchmark
{
    private const int ELEMENTS = 200;
    private const int WARMUP = 5000;
    private const int FRAMES = 20000;

    public string Name => "ui";

    public string Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        Build(runtime);
        // One list serves all the hit tests, with room for every element, so that growing it does
        // not show up as allocation.
        var hits = new List<RaycastResult>(ELEMENTS);
        var baseline = new PlainRects(ELEMENTS);
        // Gathers values from both sides and is printed at the end, so the reads that feed it
        // cannot be removed as dead code.
        float sink = 0f;

        void OurFrame()
        {
            runtime.Step(1f / 60f);
            // Brings the layout up to date after the step has moved elements, before the hit tests
            // and rectangle reads that depend on it.
            runtime.UI.UpdateLayout();
            for (int p = 0; p < 4; p++)
            {
                // The points are (100, 300), (350, 700), (600, 1100) and (850, 1500).
                // PlainRects.Frame tests the same four, and the two must be changed together.
                runtime.UI.EventSystem.RaycastAll(new Vector2(100 + p * 250, 300 + p * 400), hits);
            }
            IReadOnlyList<Graphic> list = runtime.UI.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                Graphic g = list[i];
                sink += g.LayoutRect.Width + g.DrawColor.A + (g is TextLabel t ? t.ResolvedFontSize : 0f);
            }
        }

        for (int i = 0; i < WARMUP; i++)
        {
            OurFrame();
            sink += baseline.Frame();
        }
        // Counted apart from the timing, so no Stopwatch falls inside the span. The integer
        // division means that a total below 1000 bytes gives 0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            OurFrame();
        }
        long bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;

        double ours = double.MaxValue, plain = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FRAMES; i++)
            {
                OurFrame();
            }
            ours = Math.Min(ours, sw.Elapsed.TotalMicroseconds / FRAMES);
            sw.Restart();
            for (int i = 0; i < FRAMES; i++)
            {
                sink += baseline.Frame();
            }
            plain = Math.Min(plain, sw.Elapsed.TotalMicroseconds / FRAMES);
        }

        // Runs each part in one go of FRAMES calls, without taking a best round, and includes the
        // delegate call. The parts are not meant to add up to the frame: the step already contains
        // the animators, for instance, and one hit test is timed rather than four.
        double Time(Action a)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FRAMES; i++)
            {
                a();
            }
            return sw.Elapsed.TotalMicroseconds / FRAMES;
        }
        double step = Time(() => runtime.Step(1f / 60f));
        // Repeated with no step in between, so after the first call there is nothing left to lay
        // out. It has to come before the animators are advanced, as they move elements again.
        double layout = Time(runtime.UI.UpdateLayout);
        double animate = Time(() => runtime.Animation.Advance(1f / 60f));
        double raycast = Time(() => runtime.UI.EventSystem.RaycastAll(new Vector2(600, 900), hits));
        double rects = Time(() =>
        {
            IReadOnlyList<Graphic> l = runtime.UI.DrawList;
            for (int i = 0; i < l.Count; i++)
            {
                sink += l[i].ScreenRect.X;
            }
        });
        Console.WriteLine($"parts: runtime frame {step:F2} us, layout pass with nothing changed {layout:F2} us, animators {animate:F2} us, one hit test {raycast:F2} us, 199 rectangle reads {rects:F2} us");
        Console.WriteLine($"ui frame: {ours:F2} us, plain rectangles: {plain:F2} us, draw list {runtime.UI.DrawList.Count}, animators {runtime.Animation.Count} ({sink:F0})");
        return $"ui: {ours / plain:F2}x plain rectangle loop, {bytesPerFrame} B/frame";
    }

    /// <summary>200 elements: 10 panels (one a layout group) with buttons, images and best-fit labels; 20 animated.</summary>
    private static void Build(Runtime runtime)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        // Looping keeps the animated elements changing position and alpha for the whole run, so
        // the frame is never measured on an idle canvas.
        var clip = new AnimationClip("Pulse") { Loop = true, Length = 1f };
        clip.AddCurve("", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.EaseInOut(0f, 0f, 1f, 40f));
        clip.AddCurve("", AnimatedProperty.COLOR_A, EasingCurve.Linear(0f, 1f, 1f, 0.2f));
        var controller = new AnimatorController("Pulse");
        controller.AddState("Pulse", clip);

        // Starts at 1 to count the canvas. Nine full panels of 1 + 19 bring it to 181, and the
        // tenth adds itself and 18 children to stop at exactly 200.
        int made = 1;
        for (int p = 0; p < 10 && made < ELEMENTS; p++)
        {
            var panel = new SceneObject($"panel{p}", canvasObj.Transform);
            RectTransform prt = panel.AddComponent<RectTransform>();
            // Panel p covers the p-th tenth of the canvas height, 192 of 1920 units, and the
            // offsets below inset it by 10 at the sides and 5 at the top and bottom.
            prt.AnchorMin = new Vector2(0f, p / 10f);
            prt.AnchorMax = new Vector2(1f, (p + 1) / 10f);
            prt.SetOffsets(new Vector2(10, 5), new Vector2(-10, -5));
            panel.AddComponent<Image>();
            if (p == 3)
            {
                panel.AddComponent<VerticalLayoutGroup>().Spacing = 2f;
                panel.AddComponent<CanvasGroup>().Alpha = 0.8f;
            }
            made++;
            for (int e = 0; made < ELEMENTS && e < 19; e++)
            {
                var obj = new SceneObject($"e{p}_{e}", panel.Transform);
                RectTransform rt = obj.AddComponent<RectTransform>();
                // Equal anchors make a point rather than a span, so the size comes from SizeDelta
                // alone. The points are spread across the panel from 0 to 18/19 of its width.
                rt.AnchorMin = rt.AnchorMax = new Vector2(e / 19f, 0.5f);
                rt.SizeDelta = new Vector2(50, 8);
                obj.Transform.LocalPosition = new Vector3(0, e % 3 * 5, 0);
                switch (e % 3)
                {
                    case 0:
                        obj.AddComponent<Image>();
                        obj.AddComponent<Button>();
                        break;
                    case 1:
                        TextLabel label = obj.AddComponent<TextLabel>();
                        label.Text = $"<b>{e}</b> pts";
                        label.BestFit = true;
                        break;
                    default:
                        obj.AddComponent<RaycastTarget>();
                        break;
                }
                // True for e = 0, a button, and e = 10, a label, so two in each of the ten panels
                // give the 20 animated elements.
                if (e % 10 == 0)
                {
                    obj.AddComponent<Animator>().Controller = controller;
                }
                made++;
            }
        }
        // The tree is built detached and joins the active scene in one go once it is complete.
        runtime.Scenes.ActiveScene.Add(canvasObj);
    }

    /// <summary>The same anchor arithmetic over arrays, parents before children, then hit tests.</summary>
    private sealed class PlainRects
    {
        /// <summary>
        /// Index of each element's parent. It is lower than the element's own index, which lets
        /// Frame resolve the whole tree in one ascending pass; index 0 is the root.
        /// </summary>
        private readonly int[] m_parent;
        private readonly Vector2[] m_anchorMin, m_anchorMax, m_pivot, m_position, m_size, m_min, m_max;

        public PlainRects(int n)
        {
            m_parent = new int[n];
            m_anchorMin = new Vector2[n];
            m_anchorMax = new Vector2[n];
            m_pivot = new Vector2[n];
            m_position = new Vector2[n];
            m_size = new Vector2[n];
            m_min = new Vector2[n];
            m_max = new Vector2[n];
            for (int i = 1; i < n; i++)
            {
                // Elements 1, 21, 41 and so on hang from the root, and the 19 after each hang from
                // it: 5 gives 5 - 4 = 1, 20 gives 20 - 19 = 1, and 22 gives 22 - 1 = 21.
                m_parent[i] = i % 20 == 1 ? 0 : i - (i - 1) % 20;
                m_anchorMin[i] = new Vector2((i % 20) / 20f, 0.5f);
                m_anchorMax[i] = m_anchorMin[i];
                m_pivot[i] = new Vector2(0.5f);
                m_size[i] = new Vector2(50, 8);
            }
        }

        public float Frame()
        {
            m_min[0] = Vector2.Zero;
            m_max[0] = new Vector2(1080, 1920);
            for (int i = 1; i < m_parent.Length; i++)
            {
                int p = m_parent[i];
                Vector2 size = m_max[p] - m_min[p];
                Vector2 low = m_min[p] + size * m_anchorMin[i];
                Vector2 high = m_min[p] + size * m_anchorMax[i];
                // The anchor span stretches the element and m_size is added to it. Here the span
                // is zero, so 50 by 8 remains. Element 1 has its anchor at (54, 960), so it runs
                // from (29, 956) to (79, 964).
                Vector2 s = high - low + m_size[i];
                Vector2 pivot = Vector2.Lerp(low, high, m_pivot[i]) + m_position[i];
                m_min[i] = pivot - s * m_pivot[i];
                m_max[i] = m_min[i] + s;
            }
            int hits = 0;
            for (int q = 0; q < 4; q++)
            {
                var point = new Vector2(100 + q * 250, 300 + q * 400);
                // Goes from the last element to the first without stopping at a hit, so each query
                // costs the same wherever the point lies. Edges count as inside.
                for (int i = m_parent.Length - 1; i >= 0; i--)
                {
                    if (point.X >= m_min[i].X && point.X <= m_max[i].X && point.Y >= m_min[i].Y && point.Y <= m_max[i].Y)
                    {
                        hits++;
                    }
                }
            }
            // Returning the count lets the caller add it to its sink, which keeps the rectangle
            // work from being optimised away.
            return hits;
        }
    }
}
