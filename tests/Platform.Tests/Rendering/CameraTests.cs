/*
 * Checks the camera's conversions between world, viewport, screen and ray against values worked
 * out by hand, and the rule that picks the main camera. Each test starts from an empty scene on a
 * 540 x 960 screen, adds cameras to it and disposes the runtime at the end. Screen and viewport Y
 * grow upwards, and the Z of a converted point is its depth along the camera's view.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using static Platform.Tests.Rendering.RenderScenes;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    // Screen 540 x 960, fov 90 (tan 45 = 1), aspect 0.5625. A point at (1, 0, 2) in camera space lies
    // at viewport x = 0.5 + 0.5 * 1 / (2 * 0.5625) = 0.94444, y = 0.5; (0, 1, 2) at y = 0.75.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 2f, 510f, 480f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 2f, 270f, 720f)]
    [InlineData(0f, 0f, 0f, -1f, -1f, 2f, 30f, 240f)]
    // Yaw 90 looks along +X; its right is -Z, so the world point (2, 0, -1) is (1, 0, 2) to the camera.
    [InlineData(0f, 90f, 0f, 2f, 0f, -1f, 510f, 480f)]
    // Yaw 180 looks along -Z with +X on its left.
    [InlineData(0f, 180f, 0f, -1f, 0f, -2f, 510f, 480f)]
    // Pitch 90 looks straight down; its up is +Z.
    [InlineData(90f, 0f, 0f, 0f, -2f, 1f, 270f, 720f)]
    public void WorldPointsLandOnTheHandComputedPixels(float ex, float ey, float ez, float wx, float wy, float wz, float sx, float sy)
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Camera cam = AddCamera(scene, Vector3.Zero, new Vector3(ex, ey, ez));
            Vector3 screen = cam.WorldToScreenPoint(new Vector3(wx, wy, wz));
            // The third row, for example: (-1, -1, 2) gives viewport (0.05556, 0.25), which is
            // pixel (30, 240). The expected Z is 2 because each row's point lies 2 units in front
            // of the camera.
            Near(new Vector3(sx, sy, 2f), screen, 0.01f);
        }
    }

    [Fact]
    public void ACameraLookingAlongZSeesPlusXOnItsRightAndPlusYAbove()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Camera cam = AddCamera(scene, new Vector3(3f, 2f, -10f), Vector3.Zero, 60f);
            Vector3 centre = cam.WorldToScreenPoint(new Vector3(3f, 2f, 0f));
            Assert.True(cam.WorldToScreenPoint(new Vector3(4f, 2f, 0f)).X > centre.X);
            Assert.True(cam.WorldToScreenPoint(new Vector3(3f, 3f, 0f)).Y > centre.Y);
            // The point straight ahead lands in the middle of the screen, and its depth is the
            // distance from z = -10 to z = 0.
            Near(new Vector3(270f, 480f, 10f), centre);
        }
    }

    [Fact]
    public void ViewportRectangleNarrowsThePictureAndItsAspect()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Camera cam = AddCamera(scene, Vector3.Zero, Vector3.Zero);
            // Given as fractions of the screen: 0.25 * 540 = 135, 0.1 * 960 = 96, 0.5 * 540 = 270
            // and 0.8 * 960 = 768.
            cam.Rect = new ScreenRect(0.25f, 0.1f, 0.5f, 0.8f);
            Assert.Equal(new ScreenRect(135f, 96f, 270f, 768f), cam.PixelRect);
            // aspect 270 / 768; (1, 0, 2) -> viewport x = 0.5 + 0.25 / aspect.
            float aspect = 270f / 768f;
            Vector3 v = cam.WorldToViewportPoint(new Vector3(1f, 0f, 2f));
            // About 1.211, outside the picture: viewport coordinates are not clamped to 0..1.
            Assert.Equal(0.5f + 0.25f / aspect, v.X, 4);
            Vector3 centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
            Near(new Vector3(270f, 96f + 384f, 5f), centre);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(20f, 200f, 10f)]
    public void ConversionsRoundTrip(float ex, float ey, float ez)
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Camera cam = AddCamera(scene, new Vector3(1f, 5f, -3f), new Vector3(ex, ey, ez), 50f);
            // The picture starts 48 pixels up and is 912 high, so a conversion that forgot the
            // offset or used the full height would not come back to the same point.
            cam.Rect = new ScreenRect(0f, 0.05f, 1f, 0.9f);
            // Built from the camera's own axes, so the point is 7 units in front of it under each
            // rotation.
            Vector3 world = cam.Transform.Position + cam.Transform.Forward * 7f + cam.Transform.Right * 1.5f - cam.Transform.Up * 0.5f;
            Vector3 screen = cam.WorldToScreenPoint(world);
            Near(world, cam.ScreenToWorldPoint(screen));
            Vector3 viewport = cam.WorldToViewportPoint(world);
            Near(world, cam.ViewportToWorldPoint(viewport));
            Near(screen, cam.ViewportToScreenPoint(viewport));

            Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The distance along the ray to the spot nearest the point; this holds only because
            // the direction has length 1. If the ray missed the point, GetPoint would return a
            // different place.
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Near(world, ray.GetPoint(along));
            // The ray starts on the near clip plane, not at the camera's position.
            Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
        }
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainElseTheFirstCamera()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Assert.Null(Camera.Main);
            Camera first = AddCamera(scene, Vector3.Zero, Vector3.Zero, name: "First");
            Camera tagged = AddCamera(scene, Vector3.Zero, Vector3.Zero, name: "Tagged");
            // Neither camera is tagged yet, so the one added first is taken.
            Assert.Same(first, Camera.Main);
            tagged.SceneObject.Tag = Camera.MAIN_CAMERA_TAG;
            Assert.Same(tagged, Camera.Main);
            tagged.SceneObject.SetActive(false);
            Assert.Same(first, Camera.Main);
            first.Enabled = false;
            // Both cameras still exist, but one is on an inactive object and the other is
            // disabled, and neither counts.
            Assert.Null(Camera.Main);
            tagged.SceneObject.SetActive(true);
            Assert.Same(tagged, Camera.Main);
        }
    }
}
