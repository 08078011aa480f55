/*
 * Checks the spatial queries: penetration between two colliders, raycasts, sphere overlaps, bounds
 * and closest points. The expected values are worked out by hand from sizes and positions, so
 * moving a shape means working them out again. No test here runs a frame, so the queries must
 * answer from the poses and sizes as just set. Make builds loose colliders for the penetration
 * cases, while the other scene tests place theirs through PhysicsScene.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

public sealed class QueryTests
{
    /// <summary>
    /// The object is never added to a scene and keeps its default pose. Size is read differently by
    /// kind: X is the radius of a sphere or capsule, Y the full height of a capsule, and boxes and
    /// meshes take all three as edge lengths.
    /// </summary>
    private static Collider Make(string kind, Vector3 size)
    {
        var obj = new SceneObject(kind);
        switch (kind)
        {
            case "box":
                obj.AddComponent<BoxCollider>().Size = size;
                return obj.GetComponent<BoxCollider>()!;
            case "sphere":
                obj.AddComponent<SphereCollider>().Radius = size.X;
                return obj.GetComponent<SphereCollider>()!;
            case "capsule":
                CapsuleCollider c = obj.AddComponent<CapsuleCollider>();
                c.Radius = size.X;
                c.Height = size.Y;
                return c;
            default:
                MeshCollider m = obj.AddComponent<MeshCollider>();
                Vector3 h = size * 0.5f;
                // The eight corners of a box centred on the origin, so the mesh must give the same
                // depth as a box of that size: two unit shapes 0.6 apart overlap by 1 - 0.6 = 0.4.
                m.Points = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z),
                    new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z)];
                return m;
        }
    }

    [Theory]
    // Unit boxes 0.75 apart along X overlap by 0.25; A moves back along -X.
    [InlineData("box", "box", 0.75f, 0f, true, -1f, 0.25f)]
    [InlineData("box", "box", 1.25f, 0f, false, 0f, 0f)]
    // Spheres of radius 0.5, 0.8 apart: 0.2 deep.
    [InlineData("sphere", "sphere", 0.8f, 0f, true, -1f, 0.2f)]
    // A capsule (radius 0.5, height 2) upright beside a unit box, 0.9 apart: 0.1 deep.
    [InlineData("capsule", "box", 0.9f, 0f, true, -1f, 0.1f)]
    // B turned 45 degrees about Y presents a corner, 0.707 from its centre.
    [InlineData("box", "box", 1.1f, 45f, true, -1f, 0.1071f)]
    [InlineData("mesh", "box", 0.6f, 0f, true, -1f, 0.4f)]
    public void PenetrationTestGivesTheSeparatingDirectionAndDepth(string a, string b, float dx, float yawB, bool hit, float dirX, float depth)
    {
        using var s = new PhysicsScene();
        Collider ca = Make(a, new Vector3(a == "sphere" || a == "capsule" ? 0.5f : 1f, a == "capsule" ? 2f : 1f, 1f));
        Collider cb = Make(b, new Vector3(b == "sphere" ? 0.5f : 1f, 1f, 1f));
        Quaternion rotB = MathUtil.Euler(0f, yawB, 0f);

        // Both poses are passed in and lie away from the origin where the objects really are, so a
        // result based on the transforms would be wrong. For the turned box the depth is 0.5 +
        // 0.7071 - 1.1 = 0.1071.
        bool result = Physics.ComputePenetration(ca, new Vector3(2f, 1f, 0f), Quaternion.Identity, cb, new Vector3(2f + dx, 1f, 0f), rotB,
            out Vector3 direction, out float distance);

        Assert.Equal(hit, result);
        // Direction and distance are checked only on a hit; the values in the missing case are
        // placeholders.
        if (hit)
        {
            Assert.Equal(dirX, direction.X, 2);
            Assert.Equal(depth, distance, 2);
        }
    }

    [Fact]
    public void PenetrationFollowsCentreAndScale()
    {
        var a = new SceneObject("A");
        a.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        BoxCollider ba = a.AddComponent<BoxCollider>();
        ba.Center = new Vector3(0.5f, 0f, 0f);
        var b = new SceneObject("B");
        SphereCollider sb = b.AddComponent<SphereCollider>();

        // A is a 2 m box centred 1 m along X: it reaches x = 2. The sphere at 2.4 dips 0.1 into it.
        Assert.True(Physics.ComputePenetration(ba, Vector3.Zero, Quaternion.Identity, sb, new Vector3(2.4f, 0f, 0f), Quaternion.Identity,
            out Vector3 dir, out float dist));
        Assert.Equal(-1f, dir.X, 2);
        Assert.Equal(0.1f, dist, 2);
        // At 2.6 the sphere reaches back to 2.1, which leaves a gap of 0.1 to the box face at 2.
        Assert.False(Physics.ComputePenetration(ba, Vector3.Zero, Quaternion.Identity, sb, new Vector3(2.6f, 0f, 0f), Quaternion.Identity,
            out _, out _));
    }

    [Fact]
    public void RaycastHonoursLayerMasksAndTriggers()
    {
        using var s = new PhysicsScene();
        SceneObject near = s.Box("Near", new Vector3(0f, 0f, 3f), body: false, layer: PhysicsLayers.PICKUP);
        SceneObject far = s.Box("Far", new Vector3(0f, 0f, 6f), body: false, layer: PhysicsLayers.GROUND);
        // Zone and Hidden both stand in front of Near, so the first ray reaches Near only if
        // triggers and the ignored layer are skipped by default.
        s.Box("Zone", new Vector3(0f, 0f, 1.5f), body: false, trigger: true);
        s.Box("Hidden", new Vector3(0f, 0f, 2f), new Vector3(0.2f, 0.2f, 0.2f), body: false, layer: PhysicsLayers.IGNORE_RAYCAST);

        // The direction has length 2, yet the distance must come out in metres: Near's front face
        // is at 3 - 0.5 = 2.5.
        Assert.True(s.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out RaycastHit hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 2.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // The mask lets the ray pass through Near, which is on another layer.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << PhysicsLayers.GROUND));
        Assert.Same(far.GetComponent<BoxCollider>(), hit.Collider);
        // A limit of 2 ends the ray short of Near's face at 2.5.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 2f));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.ALL_LAYERS, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.False(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));

        Collider farBox = far.GetComponent<BoxCollider>()!;
        // Asking one collider tests that shape alone, so Near does not block the ray. Far's face
        // is at 5.5, beyond the limit of 5 used below.
        Assert.True(farBox.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.False(farBox.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f));
    }

    [Fact]
    public void OverlapSphereFindsTouchingShapesOnMaskedLayers()
    {
        using var s = new PhysicsScene();
        s.Box("A", new Vector3(1.2f, 0f, 0f), body: false, layer: PhysicsLayers.HAZARD);
        s.Sphere("B", new Vector3(0f, 0f, -1.4f), 0.5f, body: false, layer: PhysicsLayers.MEDIC);
        s.Box("C", new Vector3(0f, 3f, 0f), body: false, layer: PhysicsLayers.HAZARD);

        // Nearest points are 0.7 for A, 0.9 for B and 2.5 for C, so a radius of 1 reaches two of
        // them and 0.5 none. Names are sorted so the test does not depend on the order of results.
        string[] names = [.. s.World.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).Order()];
        Assert.Equal(["A", "B"], names);
        Assert.Equal(["A"], s.World.OverlapSphere(Vector3.Zero, 1f, 1 << PhysicsLayers.HAZARD).Select(c => c.Name));
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 0.5f));
    }

    [Fact]
    public void BoundsAndClosestPointFollowTheObjectPose()
    {
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Box", new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f), body: false);
        // Scale multiplies the size: half extents become 1, 2, 1, and the box spans y from 0 to 4.
        obj.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        BoxCollider box = obj.GetComponent<BoxCollider>()!;

        Bounds b = box.Bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Center);
        Assert.Equal(new Vector3(1f, 2f, 1f), b.Extents);
        Assert.True(b.Contains(new Vector3(1.5f, 3.9f, 3f)));
        Assert.False(b.Contains(new Vector3(1.5f, 4.1f, 3f)));
        Assert.Equal(new Vector3(2f, 2f, 3f), b.ClosestPoint(new Vector3(5f, 2f, 3f)));

        Vector3 inside = new(1.2f, 2.5f, 3.1f);
        // A point inside is its own closest point; it is not pushed out to the surface.
        Assert.Equal(inside, box.ClosestPoint(inside));
        Vector3 closest = box.ClosestPoint(new Vector3(1f, 10f, 3f));
        Assert.Equal(4f, closest.Y, 3);
        Assert.Equal(1f, closest.X, 3);

        obj.Transform.Rotation = MathUtil.Euler(0f, 0f, 90f);
        // A quarter turn about Z swaps the X and Y extents. The turn brings rounding, hence the
        // tolerance.
        Assert.Equal(new Vector3(2f, 1f, 1f), box.Bounds.Extents, new ApproxVector(1e-4f));
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
