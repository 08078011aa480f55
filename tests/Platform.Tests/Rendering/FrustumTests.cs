/*
 * Checks the view volume used for culling and the world bounds tested against it. The frustum is
 * built once from plain numbers and once from a Camera, whose angles and screen shape must give
 * the same kind of volume; boxes are then placed just inside or outside its planes. The last test
 * covers the other side, the box a MeshRenderer reports after scaling and turning.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking along +Z, 90 degrees each way, clipping at 1 m and 50 m:
    // at a distance d the view reaches d to either side.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(13f, 0f, 10f, 1f, false)]
    [InlineData(10.8f, 0f, 10f, 1f, true)]
    [InlineData(0f, -13f, 10f, 1f, false)]
    [InlineData(0f, 0f, 52f, 1f, false)]
    [InlineData(0f, 0f, 50.5f, 1f, true)]
    [InlineData(0f, 0f, 0.2f, 0.5f, false)]
    [InlineData(0f, 0f, 0f, 2f, true)]
    public void ABoxIsSeenOnlyWhenPartOfItIsInsideTheViewVolume(float x, float y, float z, float half, bool seen)
    {
        Frustum view = Frustum.Of(Vector3.Zero, Quaternion.Identity, 90f, 1f, 1f, 50f);

        // Bounds takes the full size, hence half × 2. The box at x = 13 spans 12 to 14 and reaches
        // depth 11, where the view ends at 11, so it is out; at x = 10.8 its centre is outside but
        // its edge at 9.8 is in.
        Assert.Equal(seen, view.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(half * 2f))));
    }

    [Fact]
    public void TheViewVolumeTurnsAndWidensWithTheCamera()
    {
        var (runtime, scene) = RenderScenes.Empty(200, 100);
        using (runtime)
        {
            // Turned to look along +X, twice as wide as tall: 45 degrees up and down, about 63 to each side.
            Camera camera = RenderScenes.AddCamera(scene, Vector3.Zero, new Vector3(0f, 90f, 0f), fov: 90f);
            Frustum view = Frustum.Of(camera);

            Assert.True(view.Intersects(new Bounds(new Vector3(10f, 0f, 0f), Vector3.One)));
            Assert.False(view.Intersects(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
            // Twice as wide as tall, the view reaches 20 m sideways at 10 m depth, so 18 is
            // inside; upwards it reaches only 10, so 12 is not.
            Assert.True(view.Intersects(new Bounds(new Vector3(10f, 0f, 18f), Vector3.One)));
            Assert.False(view.Intersects(new Bounds(new Vector3(10f, 12f, 0f), Vector3.One)));
        }
    }

    [Fact]
    public void AMeshRenderersWorldBoundsFollowItsScaleAndTurn()
    {
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            SceneObject obj = scene.Create("Bar");
            obj.Transform.Position = new Vector3(1f, 2f, 3f);
            obj.Transform.LocalScale = new Vector3(4f, 1f, 1f);
            obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            MeshRenderer r = obj.AddComponent<MeshRenderer>();

            Bounds b = r.WorldBounds;

            RenderScenes.Near(new Vector3(1f, 2f, 3f), b.Center);
            // The 4 m length turns from X onto Z, so its half, 2, appears there.
            RenderScenes.Near(new Vector3(0.5f, 0.5f, 2f), b.Extents);
        }
    }
}
