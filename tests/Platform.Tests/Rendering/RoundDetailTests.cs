/*
 * Checks how finely round shapes are cut for their size on screen, and that the pictures drawn
 * from them are right. RoundDetail maps a radius in pixels to a level and a level to a slice
 * count; the first tests pin the thresholds, the choice for placed bodies and the soundness of the
 * geometry at each level. The nested class opens a real window and reads pixels back, comparing
 * the presented window with the render target and plain surfaces with textured ones.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

public class RoundDetailTests
{
    // A 540 × 960 viewport seen through 60 degrees: 480 / tan 30° pixels per metre at a metre's depth.
    private const float FOCAL = 831.38f;

    // An outline cut into n slices falls r(1 − cos(π/n)) inside the curve: within 0.4 px up to
    // 5.26 px of radius at 8 slices, 11.74 px at 12, 20.82 px at 16.
    [Theory]
    [InlineData(0f, 8)]
    [InlineData(5.2f, 8)]
    [InlineData(5.3f, 12)]
    [InlineData(11.7f, 12)]
    [InlineData(11.8f, 16)]
    [InlineData(20.8f, 16)]
    [InlineData(20.9f, 24)]
    [InlineData(500f, 24)]
    public void ARoundOutlineIsCutJustFinelyEnoughForItsRadiusOnScreen(float radiusPixels, int slices)
    {
        // At 5.3 px, 8 slices would miss the curve by 5.3 × (1 − cos 22.5°) = 0.403 px, just over
        // the limit, so 12 are needed. 24 is the ceiling: a radius of 500 px keeps it although the
        // miss is then about 4.3 px.
        Assert.Equal(slices, RoundDetail.Slices(RoundDetail.ForRadius(radiusPixels)));
    }

    // The camera stands at the origin looking along +Z.
    [Theory]
    // 0.5 m of radius 10 m away: 41.6 px.
    [InlineData(PrimitiveKind.SPHERE, 1f, 1f, 1f, 0f, 10f, 24)]
    // 100 m away: 4.2 px.
    [InlineData(PrimitiveKind.SPHERE, 1f, 1f, 1f, 0f, 100f, 8)]
    // 0.15 m of radius 10 m away: 12.5 px.
    [InlineData(PrimitiveKind.SPHERE, 0.3f, 0.3f, 0.3f, 0f, 10f, 16)]
    // 10.4 px straight ahead, but 15 m to the side the same depth draws it 1.25 times as large.
    [InlineData(PrimitiveKind.SPHERE, 0.5f, 0.5f, 0.5f, 0f, 20f, 12)]
    [InlineData(PrimitiveKind.SPHERE, 0.5f, 0.5f, 0.5f, 15f, 20f, 16)]
    // A capsule stretched long has stretched ends: its longest half axis counts.
    [InlineData(PrimitiveKind.CAPSULE, 0.2f, 3f, 0.2f, 0f, 20f, 24)]
    // A cylinder's length bends nothing: 0.1 m of radius 20 m away is 4.2 px.
    [InlineData(PrimitiveKind.CYLINDER, 0.2f, 10f, 0.2f, 0f, 20f, 8)]
    // Flat faces lose nothing to a coarser cut, and come in one detail only.
    [InlineData(PrimitiveKind.BOX, 0.1f, 0.1f, 0.1f, 0f, 100f, 24)]
    // Behind the camera, or around it: the finest.
    [InlineData(PrimitiveKind.SPHERE, 0.1f, 0.1f, 0.1f, 0f, -5f, 24)]
    [InlineData(PrimitiveKind.SPHERE, 4f, 4f, 4f, 0f, 1f, 24)]
    public void ABodyIsCutByItsSizeOnScreen(PrimitiveKind kind, float sx, float sy, float sz, float x, float z, int slices)
    {
        // Row vectors apply the factors from left to right: scale, turn, then move. The 30 degree
        // turn makes sure sizes are taken as axis lengths and not read off the matrix diagonal.
        Matrix4x4 placed = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(new Vector3(0f, 30f, 0f)))
            * Matrix4x4.CreateTranslation(x, 0f, z);

        // Pixels are radius × FOCAL / depth. For the half-size sphere at depth 20 that is 0.25 ×
        // 831.38 / 20 = 10.4; at 15 m to the side the distance is 25, and 25 / 20 = 1.25 raises it
        // to 13, past the limit for 12 slices.
        int level = RoundDetail.For(kind, placed, Vector3.Zero, Vector3.UnitZ, FOCAL);

        // A box has no slice count, so its row is met by the constant 24 here, and the next line
        // does the real check: level 0.
        Assert.Equal(slices, RoundDetail.IsRound(kind) ? RoundDetail.Slices(level) : 24);
        Assert.True(RoundDetail.IsRound(kind) || level == 0);
    }

    /// <summary>
    /// Pairs each of the three round shapes with each level below RoundDetail.LEVELS, so an added
    /// level is tested without touching this list.
    /// </summary>
    public static TheoryData<PrimitiveKind, int> RoundShapesAtEveryLevel()
    {
        var data = new TheoryData<PrimitiveKind, int>();
        foreach (PrimitiveKind kind in (PrimitiveKind[])[PrimitiveKind.SPHERE, PrimitiveKind.CAPSULE, PrimitiveKind.CYLINDER])
        {
            for (int level = 0; level < RoundDetail.LEVELS; level++)
            {
                data.Add(kind, level);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundShapesAtEveryLevel))]
    public void EveryCutOfARoundShapeIsClosedFacesOutwardAndKeepsItsSize(PrimitiveKind kind, int level)
    {
        GeometryBuilder g = GeometryBuilder.For(kind, RoundDetail.Slices(level));

        Vector3 min = g.Positions.Aggregate(Vector3.Min), max = g.Positions.Aggregate(Vector3.Max);
        // Coarser cuts must reach as far as the mesh's stated extents; otherwise a body would
        // change size whenever its level changed, and bounds taken from the mesh would no longer
        // fit.
        RenderScenes.Near(Mesh.Primitive(kind).Extents, (max - min) * 0.5f, 0.01f);
        RenderScenes.Near(Vector3.Zero, (max + min) * 0.5f, 0.01f);
        // Closed: every edge, by where its ends are, belongs to exactly two triangles (seams repeat vertices).
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Rounds a position to four decimals, so that seam vertices, which have separate indices
        // and may differ in their last bits, count as one point.
        Vector3 Key(int i) => new(MathF.Round(g.Positions[i].X, 4), MathF.Round(g.Positions[i].Y, 4), MathF.Round(g.Positions[i].Z, 4));
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            // Fronts are clockwise seen from outside in the world's left-handed space.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), g.Normals[g.Indices[i]]) > 0f, $"{kind} at level {level}: triangle {i / 3} faces inwards");
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: e = 2 joins the third corner to the first.
                // The two ends are then put in a fixed order by X, Y and Z, because neighbouring
                // triangles run along a shared edge in opposite directions and must still find the
                // same entry.
                Vector3 p = Key(g.Indices[i + e]), q = Key(g.Indices[i + (e + 1) % 3]);
                (Vector3, Vector3) edge = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        // A count of 1 would be an open border, and 3 or more would be surfaces doubled up.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    /// <summary>
    /// The window and its graphics context belong to the whole process. xUnit does not run tests of
    /// one collection in parallel, so others in this collection cannot open or close a window
    /// meanwhile.
    /// </summary>
    [Collection(ProcessWide.NAME)]
    public class InTheWindow
    {
        [DisplayFact]
        public void APictureTheSizeOfTheWindowIsShownPixelForPixelTheRightWayUp()
        {
            // Scene, window and renderer all measure 100 × 200, so presenting needs no scaling or
            // bars and pixels can match exactly.
            var (runtime, scene) = RenderScenes.Empty(100, 200);
            using (runtime)
            {
                Camera camera = RenderScenes.AddCamera(scene, Vector3.Zero, Vector3.Zero);
                camera.ClearColor = new Color(0.2f, 0.4f, 1f);
                // A red strip along the top edge over a blue background makes the picture differ
                // from its upside-down copy.
                Strip(scene);
                runtime.Step(RenderScenes.FRAME);

                Rl.SetTraceLogLevel(TraceLogLevel.Error);
                Rl.InitWindow(100, 200, "pixel for pixel");
                // The renderer is made after the window, since its graphics resources need the
                // open context, and for the same reason it is disposed before the window closes.
                var renderer = new RaylibRenderer(100, 200);
                try
                {
                    renderer.Render(runtime);
                    Rl.BeginDrawing();
                    Rl.ClearBackground(RlColor.Black);
                    renderer.Present(100, 200);
                    // Raylib collects draw calls in a batch. Without this flush, the read-back on
                    // the next line could miss what Present has just drawn; it also comes before
                    // EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    RlImage screen = Rl.LoadImageFromScreen();
                    Rl.EndDrawing();
                    RlImage picture = Rl.LoadImageFromTexture(renderer.Target.Texture);
                    // A render texture is stored bottom row first, while the screen image starts
                    // at the top, so one must be flipped before comparing by coordinates.
                    Rl.ImageFlipVertical(ref picture);
                    try
                    {
                        // Row 2 lies within the 10-pixel strip and row 197 far below it. The
                        // background's red of 0.2 is about 51 of 255, under the limit of 90.
                        RlColor top = Rl.GetImageColor(screen, 50, 2), bottom = Rl.GetImageColor(screen, 50, 197);
                        Assert.True(top.R > 200 && top.B < 60, $"top row {top}");
                        Assert.True(bottom.B > 200 && bottom.R < 90, $"bottom row {bottom}");
                        // Every third pixel in both directions gives 67 × 34 = 2278 samples.
                        for (int y = 0; y < 200; y += 3)
                        {
                            for (int x = 0; x < 100; x += 3)
                            {
                                RlColor s = Rl.GetImageColor(screen, x, y), p = Rl.GetImageColor(picture, x, y);
                                Assert.True((s.R, s.G, s.B) == (p.R, p.G, p.B), $"({x}, {y}): window {s}, picture {p}");
                            }
                        }
                    }
                    finally
                    {
                        Rl.UnloadImage(screen);
                        Rl.UnloadImage(picture);
                    }
                }
                finally
                {
                    renderer.Dispose();
                    Rl.CloseWindow();
                }
            }
        }

        [DisplayFact]
        public void UntexturedSurfacesLookAsTheyDoThroughTheTexturedShaderOverWhite()
        {
            // The process id in the name keeps test processes running side by side from
            // overwriting or deleting each other's file.
            string white = Path.Combine(Path.GetTempPath(), $"render-white-{Environment.ProcessId}.png");
            var (runtime, scene) = RenderScenes.Empty(200, 200);
            using (runtime)
            {
                scene.Create("Lighting").AddComponent<SceneLighting>();
                RenderScenes.AddCamera(scene, new Vector3(0f, 3f, -4f), new Vector3(35f, 0f, 0f), fov: 60f);
                // A lit material with emission and an unlit one are both used, so the comparison
                // covers each of these paths.
                var material = new Material(new Color(0.9f, 0.3f, 0.2f)) { Emission = new Color(0.1f, 0.05f, 0f) };
                var unlit = new Material(new Color(0.2f, 0.6f, 0.3f), lit: false);
                foreach ((PrimitiveKind kind, float x, Material m) in (ReadOnlySpan<(PrimitiveKind, float, Material)>)
                    [(PrimitiveKind.SPHERE, -1.2f, material), (PrimitiveKind.BOX, 0f, unlit), (PrimitiveKind.CAPSULE, 1.2f, material)])
                {
                    SceneObject obj = scene.Create(kind.ToString());
                    obj.Transform.Position = new Vector3(x, 0.5f, 0f);
                    obj.Transform.LocalScale = new Vector3(0.8f);
                    MeshRenderer mr = obj.AddComponent<MeshRenderer>();
                    mr.Mesh = Mesh.Primitive(kind);
                    mr.Material = m;
                }
                runtime.Step(RenderScenes.FRAME);

                Rl.SetTraceLogLevel(TraceLogLevel.Error);
                Rl.InitWindow(200, 200, "plain and textured");
                var renderer = new RaylibRenderer(200, 200);
                try
                {
                    // Must be taken before the texture paths are set below. Nothing steps the
                    // runtime between the two pictures, so the texture is the only difference.
                    RlImage plain = Picture(renderer, runtime);
                    RlImage blank = Rl.GenImageColor(4, 4, RlColor.White);
                    // Multiplying by white leaves a colour as it is, so the textured picture
                    // should equal the plain one.
                    Rl.ExportImage(blank, white);
                    Rl.UnloadImage(blank);
                    material.TexturePath = unlit.TexturePath = white;
                    RlImage textured = Picture(renderer, runtime);
                    try
                    {
                        int worst = 0, shaded = 0;
                        for (int y = 0; y < 200; y++)
                        {
                            for (int x = 0; x < 200; x++)
                            {
                                RlColor a = Rl.GetImageColor(plain, x, y), b = Rl.GetImageColor(textured, x, y);
                                // Keeps the largest difference in any colour channel over the
                                // whole picture; 1 of 255 is allowed for rounding.
                                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                                // Counts pixels clearly redder than blue, which fits the lit
                                // material but not the unlit one, whose red is below its blue.
                                // Without this count two empty pictures would pass as equal.
                                shaded += a.R > a.B + 60 ? 1 : 0;
                            }
                        }
                        Assert.True(shaded > 1000, $"only {shaded} pixels of the lit bodies");
                        Assert.True(worst <= 1, $"pictures differ by up to {worst}");
                    }
                    finally
                    {
                        Rl.UnloadImage(plain);
                        Rl.UnloadImage(textured);
                    }
                }
                finally
                {
                    // Runs after a failed assertion too, so neither the window nor the temporary
                    // file outlives the test; File.Delete accepts a file that was never written.
                    renderer.Dispose();
                    Rl.CloseWindow();
                    File.Delete(white);
                }
            }
        }

        /// <summary>
        /// Renders one frame and copies the target out of graphics memory. The caller owns the
        /// image and must unload it. Rows stay in the texture's order, which does no harm where
        /// both pictures come from here.
        /// </summary>
        private static RlImage Picture(RaylibRenderer renderer, Runtime runtime)
        {
            renderer.Render(runtime);
            return Rl.LoadImageFromTexture(renderer.Target.Texture);
        }

        /// <summary>
        /// Puts a red strip, as wide as the canvas and 10 pixels high, along the top edge.
        /// </summary>
        private static void Strip(Scene scene)
        {
            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<Canvas>();
            scene.Add(canvasObj);
            var strip = new SceneObject("Strip");
            RectTransform rt = strip.AddComponent<RectTransform>();
            // The anchors span the full width at the parent's top edge, so a SizeDelta of (0, 10)
            // adds nothing to the width and sets the height to 10. The pivot at the top makes the
            // strip hang down from the edge and not straddle it.
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(0f, 10f);
            // Passing false keeps the local layout values just set, with no adjustment to preserve
            // a world position.
            strip.Transform.SetParent(canvasObj.Transform, false);
            strip.AddComponent<Platform.UI.Image>().Color = new Color(1f, 0f, 0f);
        }
    }
}
