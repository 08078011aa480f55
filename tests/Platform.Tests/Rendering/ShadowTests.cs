/*
 * Checks where shadows go at two levels. The plain tests call the footprint and ground lookups
 * directly and compare numbers, while the nested class opens a window, saves a screenshot and
 * compares pixels. Both build their ground from static boxes, which the ground lookup sees only
 * after Build has run on the rendering world. World lengths are metres, and footprints are flat:
 * their Vector2 values hold world X and Z.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

public class ShadowTests
{
    // Half axes come out 15 % longer plus 6 cm, so the soft edge lies around the footprint.
    [Theory]
    [InlineData(4f, 0.1f, 0.1f, 0f, 2.36f, 0.1175f, 1f, 0f)]
    [InlineData(4f, 0.1f, 0.1f, 90f, 2.36f, 0.1175f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 0.635f, 0.635f, 1f, 0f)]
    [InlineData(0.2f, 1.6f, 0.2f, 0f, 0.175f, 0.175f, 1f, 0f)]
    public void AShadowHasTheShapeOfItsCastersFootprint(float sx, float sy, float sz, float yaw, float along, float across, float dirX, float dirZ)
    {
        // Row vectors apply the leftmost matrix first: scale, then turn, then move. In the first
        // row the 4 m side has a half length of 2, so the expected axis is 2 * 1.15 + 0.06 = 2.36,
        // and the 0.1 m side gives 0.05 * 1.15 + 0.06 = 0.1175.
        Matrix4x4 placed = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(new Vector3(0f, yaw, 0f)))
            * Matrix4x4.CreateTranslation(1f, 2f, 3f);

        Assert.True(ShadowPass.Footprint(Mesh.Box, placed, out Vector2 centre, out Vector2 major, out Vector2 minor, out float bottom));

        // The centre is the translation without its height: (1, 2, 3) gives (1, 3).
        Assert.Equal(new Vector2(1f, 3f), centre);
        // The box mesh is one unit high about its origin, so its underside lies half the scaled
        // height below y = 2.
        Assert.Equal(2f - sy * 0.5f, bottom, 4);
        Assert.Equal(along, major.Length(), 1e-3);
        Assert.Equal(across, minor.Length(), 1e-3);
        // The absolute value accepts an axis pointing either way, since an ellipse is the same
        // along v and -v.
        Assert.Equal(1f, MathF.Abs(Vector2.Dot(Vector2.Normalize(major), new Vector2(dirX, dirZ))), 1e-3);
    }

    [Fact]
    public void AWallWiderThanEightMetresThrowsNoShadow()
    {
        Assert.False(ShadowPass.Footprint(Mesh.Box, Matrix4x4.CreateScale(20f, 1f, 1f), out _, out _, out _, out _));
    }

    [Fact]
    public void ShadowsFallOnTheStaticGroundUnderTheCasterAndNowhereElse()
    {
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            var ground = new StaticGeometry();
            // Nothing has been built yet, so the plane height passed in comes back as the ground,
            // even far out at x = 50.
            Assert.True(ground.TryGroundUnder(new Vector3(50f, 1f, 50f), 0.25f, out float plane));
            Assert.Equal(0.25f, plane);

            // Its top is at -0.5 + 0.5 = 0 and it reaches to x = 5. The next box stands on it with
            // its top at 0.4 + 0.4 = 0.8.
            StaticBox(scene, new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            StaticBox(scene, new Vector3(3f, 0.4f, 0f), new Vector3(1f, 0.8f, 10f));
            ground.Build(runtime.Rendering, []);

            Assert.True(ground.TryGroundUnder(new Vector3(0f, 0.5f, 0f), 0f, out float grass));
            Assert.Equal(0f, grass);
            Assert.True(ground.TryGroundUnder(new Vector3(3f, 1f, 0f), 0f, out float wallTop));
            Assert.Equal(0.8f, wallTop, 4);
            // Beside the wall but lower than its top: the shadow stays on the grass.
            Assert.True(ground.TryGroundUnder(new Vector3(3f, 0.3f, 0f), 0f, out float low));
            Assert.Equal(0f, low);
            // x = 8 lies past the ground's edge at 5. Once static ground exists, the plane height
            // is no longer a fallback, so there is no ground here.
            Assert.False(ground.TryGroundUnder(new Vector3(8f, 0.5f, 0f), 0f, out _));
        }
    }

    /// <summary>
    /// Tests in one xUnit collection do not run at the same time as each other, which matters here
    /// because the window belongs to the whole process.
    /// </summary>
    [Collection(ProcessWide.NAME)]
    public class InTheWindow
    {
        [DisplayFact]
        public void OverlappingShadowsDarkenOnceAndNoneFallsOverTheSky()
        {
            string path = Path.Combine(Path.GetTempPath(), $"render-shadow-{Environment.ProcessId}.png");
            // Removes a picture left by an earlier process with the same id, so that only this
            // run's result can be read. Delete accepts a missing file.
            File.Delete(path);
            var (runtime, scene) = RenderScenes.Empty();
            using (runtime)
            {
                scene.Create("Lighting").AddComponent<SceneLighting>().ShadowStrength = 0.5f;
                // Straight down on a 12 m square of ground with the sky beyond its far edge.
                Camera camera = RenderScenes.AddCamera(scene, new Vector3(0f, 12f, 0f), new Vector3(90f, 0f, 0f), fov: 90f);
                StaticBox(scene, new Vector3(0f, -0.5f, -2f), new Vector3(12f, 1f, 12f));
                // Unseen cubes (fully see-through, so the shadows under them show from above): one alone,
                // two overlapping, one beyond the ground's edge.
                Floating(scene, new Vector3(-3f, 1f, -3f));
                Floating(scene, new Vector3(3f, 1f, -3f));
                Floating(scene, new Vector3(3.3f, 1f, -3f));
                Floating(scene, new Vector3(0f, 1f, 7f));

                Assert.Equal(0, WindowHost.Run(runtime, new WindowOptions { MaxFrames = 2, FixedStep = true, ScreenshotPath = path }));

                RlImage image = Rl.LoadImage(path);
                try
                {
                    // Screen points count y upwards and image rows count downwards, so y = 0 must
                    // read the last row, Height - 1.
                    RlColor Pixel(Vector3 world)
                    {
                        Vector3 s = camera.WorldToScreenPoint(world);
                        return Rl.GetImageColor(image, (int)s.X, image.Height - 1 - (int)s.Y);
                    }
                    int Light(RlColor c) => c.R + c.G + c.B;
                    RlColor bare = Pixel(new Vector3(-3f, 0f, 2f));
                    RlColor alone = Pixel(new Vector3(-3f, 0f, -3f));
                    // Midway between the cubes at 3 and 3.3, where both shadows lie.
                    RlColor overlap = Pixel(new Vector3(3.15f, 0f, -3f));
                    RlColor sky = Pixel(new Vector3(0f, 0f, 7f));
                    // Light sums three channels, so 60 means an average drop of 20 a channel. The
                    // overlap may differ by 6 in all, far less than a second darkening would give.
                    Assert.True(Light(alone) < Light(bare) - 60, $"no shadow: {alone} on {bare}");
                    Assert.True(Math.Abs(Light(overlap) - Light(alone)) <= 6, $"overlap {overlap} against one {alone}");
                    Assert.Equal(camera.ClearColor.B, sky.B / 255f, 1);
                }
                finally
                {
                    Rl.UnloadImage(image);
                    File.Delete(path);
                }
            }
        }

        private static void Floating(Scene scene, Vector3 at)
        {
            SceneObject cube = scene.Create("Cube");
            cube.Transform.Position = at;
            cube.AddComponent<MeshRenderer>().Material = new Material(Color.Clear);
        }
    }

    /// <summary>
    /// The size goes in as scale, so the expected heights rely on the renderer's default mesh being
    /// a unit box. IsStatic is what makes the box count as ground.
    /// </summary>
    private static void StaticBox(Scene scene, Vector3 centre, Vector3 size)
    {
        SceneObject obj = scene.Create("Static");
        obj.Transform.Position = centre;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>().IsStatic = true;
    }
}
