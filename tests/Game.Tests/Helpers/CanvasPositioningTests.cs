using System.Numerics;
using Game.Tests.Splines;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Helpers;

public sealed class CanvasPositioningTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>A root canvas on the default 540 × 960 screen; with a scaler it is laid out for 1080 × 1920.</summary>
    private Canvas MakeCanvas(bool scaled)
    {
        var obj = new SceneObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        if (scaled)
        {
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        }
        m_world.Add(obj);
        return canvas;
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(false, 1f, 1f, 270f, 480f)]
    [InlineData(false, 0f, 0f, -270f, -480f)]
    [InlineData(false, 0.25f, 1.5f, -135f, 960f)]
    [InlineData(true, 1f, 1f, 540f, 960f)]
    [InlineData(true, 0.5f, 0f, 0f, -960f)]
    public void ViewportPositionsAreMeasuredFromTheCanvasCentreInCanvasUnits(bool scaled, float vx, float vy, float x, float y)
    {
        Canvas canvas = MakeCanvas(scaled);

        SplineTestWorld.AssertNear(new Vector3(x, y, 0f), canvas.ViewportToCanvasPosition(new Vector3(vx, vy, 7f)), 1e-2f);
    }

    [Theory]
    [InlineData(false, 270f, 480f, 0f, 0f)]
    [InlineData(false, 540f, 960f, 270f, 480f)]
    [InlineData(false, 0f, 0f, -270f, -480f)]
    [InlineData(true, 540f, 960f, 540f, 960f)]
    [InlineData(true, 135f, 720f, -270f, 480f)]
    public void ScreenPixelsAreDividedByTheScreenSizeFirst(bool scaled, float sx, float sy, float x, float y)
    {
        Canvas canvas = MakeCanvas(scaled);

        SplineTestWorld.AssertNear(new Vector3(x, y, 0f), canvas.ScreenToCanvasPosition(new Vector3(sx, sy, 0f)), 1e-2f);
    }

    private Camera MakeCamera(Vector3 position)
    {
        var obj = new SceneObject("Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        obj.Transform.LocalPosition = position;
        var camera = obj.AddComponent<Camera>();
        m_world.Add(obj);
        return camera;
    }

    [Fact]
    public void WorldPositionsGoThroughTheMainCameraUnlessOneIsGiven()
    {
        Canvas canvas = MakeCanvas(false);
        Camera main = MakeCamera(Vector3.Zero);
        Camera other = MakeCamera(new Vector3(0f, 0f, -10f));
        main.SceneObject.Tag = Camera.MAIN_CAMERA_TAG;
        other.SceneObject.Tag = "Untagged";
        var ahead = new Vector3(0f, 0f, 10f);
        Vector3 offset = main.WorldToViewportPoint(new Vector3(2f, 1f, 10f));

        SplineTestWorld.AssertNear(Vector3.Zero, canvas.WorldToCanvasPosition(ahead, null), 1e-3f);
        SplineTestWorld.AssertNear(canvas.ViewportToCanvasPosition(offset), canvas.WorldToCanvasPosition(new Vector3(2f, 1f, 10f)), 1e-3f);
        // Seen from ten metres further back, the same point sits nearer the centre.
        Vector3 fromOther = canvas.WorldToCanvasPosition(new Vector3(2f, 1f, 10f), other);
        Assert.True(fromOther.X > 0f && fromOther.X < canvas.WorldToCanvasPosition(new Vector3(2f, 1f, 10f)).X);
    }

    [Fact]
    public void WithoutAnyCameraAWorldPositionMapsToTheCentreAndSaysWhy()
    {
        Canvas canvas = MakeCanvas(false);

        Assert.Equal(Vector3.Zero, canvas.WorldToCanvasPosition(new Vector3(1f, 2f, 3f)));
        Assert.True(Log.Captured.Contains("No camera"));
    }

    [Fact]
    public void RandomVisiblePointsTakeTheGivenDepth()
    {
        Camera camera = MakeCamera(new Vector3(1f, 2f, -3f));

        for (int i = 0; i < 20; i++)
        {
            Vector3 p = CanvasPositioningExtensions.GetRandomVisableWorldPoint(7f);
            Assert.Equal(7f, p.Z);
            // At viewport depth 0 every viewport point is the camera's own position.
            SplineTestWorld.AssertNear(new Vector3(1f, 2f, 7f), p);
        }
        Assert.NotNull(camera);
    }
}
