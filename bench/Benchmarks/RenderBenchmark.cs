/*
 * Compares a frame of the project's renderer with a direct raylib frame of the same scene. Run
 * checks for a display and opens the window that the rest needs. Measure builds the scene, times
 * blocks of Ours and Bare.Frame in turn, and reports their ratio and the managed bytes of Ours.
 * Bare copies matrices, colours and text positions out of the scene once, in its constructor, so
 * the scene has to stay still afterwards. It also borrows the renderer's material, font and
 * lighting.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Benchmarks;

/// <summary>
/// A frame of 150 lit primitives (with blob shadows) and 20 text labels through our renderer and
/// presentation, against raylib drawing the same uploaded meshes with the same shader and the same
/// texts with DrawTextEx into the same off-screen picture, alternating in blocks in one window.
/// Needs a display (run under xvfb-run).
/// </summary>
public sealed class RenderBenchmark : IQuickBenchmark
{
    private const int SHAPES = 150;
    private const int LABELS = 20;
    private const int WARMUP_FRAMES = 120;
    private const int BLOCK = 20;
    private const int BLOCKS = 8;

    public string Name => "render";

    public string Run()
    {
        if (!WindowHost.HasDisplay())
        {
            return "render: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.InitWindow(540, 960, "render benchmark");
        // Zero lifts raylib's frame cap, so EndDrawing does not wait for a target frame time and
        // the figures show work rather than pacing.
        Rl.SetTargetFPS(0);
        try
        {
            return Measure();
        }
        finally
        {
            // The window closes even when Measure throws. On a normal return Measure has already
            // released its render texture and renderer, which need the window's graphics context.
            Rl.CloseWindow();
        }
    }

    private static string Measure()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        runtime.Scenes.Register("Bench", _ => { });
        Scene scene = runtime.Scenes.LoadNow("Bench");
        var renderer = new RaylibRenderer(540, 960);
        runtime.UI.TextMeasurer = renderer.TextMeasurer;
        (Camera camera, List<MeshRenderer> shapes, List<TextLabel> labels) = Build(scene);
        // The only step in the benchmark. It comes before Bare reads the label rectangles, and
        // since nothing is stepped later, both sides draw one still scene and no simulation time
        // enters the figures.
        runtime.Step(1f / 60f);

        RenderTexture2D target = Rl.LoadRenderTexture(540, 960);
        var bare = new Bare(renderer, camera, shapes, labels, target);

        // Includes the present and the buffer swap in EndDrawing, as Bare.Frame does, so both
        // sides pay for getting the picture to the window.
        void Ours()
        {
            renderer.Render(runtime);
            Rl.BeginDrawing();
            Rl.ClearBackground(RlColor.Black);
            renderer.Present(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Rl.EndDrawing();
        }

        // Both paths run untimed first, so JIT compilation and first-use work fall outside the
        // measured blocks.
        for (int i = 0; i < WARMUP_FRAMES; i++)
        {
            Ours();
            bare.Frame();
        }

        double ours = 0, plain = 0;
        long bytes = 0;
        int frames = 0;
        var sw = new Stopwatch();
        // Short alternating blocks spread slow drift in machine speed over both sides. Eight
        // blocks of 20 give 160 frames each, and one counter serves both averages because the
        // blocks are equally long.
        for (int b = 0; b < BLOCKS; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < BLOCK; i++)
            {
                Ours();
            }
            ours += sw.Elapsed.TotalMilliseconds;
            // Read before the bare block starts, so the bytes belong to Ours alone. The counter
            // covers managed allocations on this thread, not native or GPU memory.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames += BLOCK;
            sw.Restart();
            for (int i = 0; i < BLOCK; i++)
            {
                bare.Frame();
            }
            plain += sw.Elapsed.TotalMilliseconds;
        }
        Rl.UnloadRenderTexture(target);
        renderer.Dispose();
        Console.WriteLine($"ours {ours / frames:F2} ms/frame, bare raylib {plain / frames:F2} ms/frame over {frames} frames each");
        return $"render: {ours / plain:F2}x bare raylib, {bytes / frames} B/frame";
    }

    private static (Camera, List<MeshRenderer>, List<TextLabel>) Build(Scene scene)
    {
        scene.Create("Lighting").AddComponent<SceneLighting>();
        SceneObject camObj = scene.Create("Camera");
        camObj.Transform.Position = new Vector3(0f, 14f, -16f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 4f));
        Camera camera = camObj.AddComponent<Camera>();

        PrimitiveKind[] kinds = [PrimitiveKind.BOX, PrimitiveKind.SPHERE, PrimitiveKind.CYLINDER, PrimitiveKind.CAPSULE];
        // The fixed seed repeats the same scene on each run. The values are drawn in sequence, so
        // an extra draw in the loop would change the shapes after it.
        var random = new GameRandom(7);
        var shapes = new List<MeshRenderer>();
        for (int i = 0; i < SHAPES; i++)
        {
            SceneObject obj = scene.Create("Shape" + i);
            obj.Transform.Position = new Vector3(random.Range(-8f, 8f), random.Range(0.5f, 2f), random.Range(-4f, 14f));
            obj.Transform.EulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            obj.Transform.LocalScale = new Vector3(random.Range(0.4f, 1.1f));
            MeshRenderer mr = obj.AddComponent<MeshRenderer>();
            // The kinds take turns: 150 shapes make 38 boxes, 38 spheres, 37 cylinders and 37
            // capsules.
            mr.Mesh = Platform.Rendering.Mesh.Primitive(kinds[i % kinds.Length]);
            mr.Material = new Platform.Rendering.Material(new Platform.Color(random.Value, random.Value, random.Value));
            shapes.Add(mr);
        }

        SceneObject canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var labels = new List<TextLabel>();
        for (int i = 0; i < LABELS; i++)
        {
            var obj = new SceneObject("Label" + i);
            RectTransform rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(240f, 40f);
            obj.Transform.SetParent(canvas.Transform, false);
            // Two columns 260 apart and ten rows 44 apart, which leaves gaps between labels of 240
            // by 40. Label 5 lands at (280, 128).
            rt.AnchoredPosition = new Vector2(20f + 260f * (i % 2), 40f + 44f * (i / 2));
            TextLabel label = obj.AddComponent<TextLabel>();
            label.Text = $"Score {i * 137} coins";
            label.FontSize = 24;
            label.Color = Platform.Color.Black;
            labels.Add(label);
        }
        return (camera, shapes, labels);
    }

    /// <summary>What a hand-written raylib program would do for the same picture.</summary>
    private sealed class Bare
    {
        private readonly RlMesh[] m_meshes;
        private readonly Matrix4x4[] m_matrices;
        private readonly RlColor[] m_colors;
        private readonly string[] m_texts;
        private readonly Vector2[] m_positions;
        private readonly RaylibRenderer m_renderer;
        private readonly Camera m_camera;
        private readonly Camera3D m_camera3D;
        private readonly RenderTexture2D m_target;
        private readonly Font m_font;
        private readonly RlMaterial m_material;

        public Bare(RaylibRenderer renderer, Camera camera, List<MeshRenderer> shapes, List<TextLabel> labels, RenderTexture2D target)
        {
            m_renderer = renderer;
            m_camera = camera;
            m_target = target;
            m_material = renderer.LitMaterial;
            // The same meshes ours draws: round shapes cut as finely as their size on screen needs.
            m_meshes = [.. shapes.Select(s => renderer.PrimitiveAsDrawn(s.Mesh.Kind, s.Transform.LocalToWorldMatrix, camera))];
            m_matrices = [.. shapes.Select(s => RaylibSpace.ModelMatrix(s.Transform.LocalToWorldMatrix))];
            m_colors = [.. shapes.Select(s => RaylibRenderer.ToRl(s.Material.Color))];
            m_texts = [.. labels.Select(l => l.Text)];
            // Label rectangles measure y upwards, while DrawTextEx wants the top left corner with
            // y downwards. The top edge is therefore flipped within the 960 high picture: a YMax
            // of 80 is drawn at y 880.
            m_positions = [.. labels.Select(l => new Vector2(l.ScreenRect.X, 960f - l.ScreenRect.YMax))];
            m_camera3D = RaylibSpace.ToCamera3D(camera);
            m_font = renderer.Fonts.GetFont(false);
        }

        public void Frame()
        {
            Rl.BeginTextureMode(m_target);
            Rl.ClearBackground(RlColor.SkyBlue);
            Rl.BeginMode3D(m_camera3D);
            m_renderer.ApplyLighting(m_camera, SceneLighting.Fallback);
            for (int i = 0; i < m_meshes.Length; i++)
            {
                // The shapes share one material, so its colour has to be set before each draw.
                RaylibRenderer.SetDiffuse(m_material, m_colors[i]);
                Rl.DrawMesh(m_meshes[i], m_material, m_matrices[i]);
            }
            Rl.EndMode3D();
            for (int i = 0; i < m_texts.Length; i++)
            {
                // The size has to match the FontSize given to the labels in Build, or the two
                // sides would draw different text.
                Rl.DrawTextEx(m_font, m_texts[i], m_positions[i], 24f, 0f, RlColor.Black);
            }
            Rl.EndTextureMode();
            Rl.BeginDrawing();
            Rl.ClearBackground(RlColor.Black);
            // OpenGL keeps a render texture bottom row first, so the negative source height turns
            // the picture upright while it is stretched to the window.
            Rl.DrawTexturePro(m_target.Texture, new Rectangle(0, 0, 540, -960), new Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight()),
                Vector2.Zero, 0f, RlColor.White);
            Rl.EndDrawing();
        }
    }
}
