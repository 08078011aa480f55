/*
 * Checks that hazards look the way they behave: colliders match the drawn meshes, path lines lie
 * on the ground, and the cannon's ball and base have fitting sizes. The CannonWorld field is built
 * before the constructor body runs, so the runtime exists and the cannon templates are registered
 * by the time the prop templates are added. Tests then load a template by path, place a clone of
 * it, step frames and compare boxes or points in world space.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using VTGameplay;

namespace Game.Tests.Cannon;

public sealed class HazardLookTests : IDisposable
{
    private readonly CannonWorld m_world = new();

    public HazardLookTests() => PatternPropTemplates.Register();

    public void Dispose() => m_world.Dispose();

    public static TheoryData<string> PropPaths => new()
    {
        PatternPropTemplates.SWINGING_BARRIER,
        PatternPropTemplates.TURNING_BARRIER,
        PatternPropTemplates.SLIDING_BLOCK,
        PatternPropTemplates.PULSING_PAD,
        PatternPropTemplates.SPLINE_TRAVELLER,
    };

    /// <summary>
    /// Works on a clone so that the shared template keeps its own pose. The pose, with yaw in
    /// degrees, is set before the clone joins the scene, so the prop never appears at the
    /// template's position.
    /// </summary>
    private SceneObject Place(string path, Vector3 position, float yaw)
    {
        SceneObject copy = ObjectCloner.Clone(Resources.Load<SceneObject>(path)!);
        copy.Transform.SetLocalPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        return m_world.Scene.Add(copy);
    }

    /// <summary>World box round a primitive mesh drawn at its object's transform.</summary>
    private static Bounds WorldBounds(MeshRenderer renderer)
    {
        // Extents are half sizes in the mesh's own space. The box starts with no size at the
        // transformed centre and grows corner by corner.
        Matrix4x4 m = renderer.Transform.LocalToWorldMatrix;
        Vector3 e = renderer.Mesh.Extents, c = renderer.Mesh.Center;
        var bounds = new Bounds(Vector3.Transform(c, m), Vector3.Zero);
        // The three low bits of i choose the signs of X, Y and Z: i = 5 gives +X, -Y, +Z. All
        // eight corners are needed because of rotation: a unit cube turned 30° about Y spans 1.366
        // on both X and Z, while two opposite corners alone would give 0.366 on one of them.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            bounds.Encapsulate(Vector3.Transform(c + corner, m));
        }
        return bounds;
    }

    /// <summary>
    /// Compares the boxes by their minimum and maximum corners, allowing 0.002 units for rounding
    /// in the transforms.
    /// </summary>
    private static void AssertSameBox(Bounds expected, Bounds actual, string what)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 2e-3f && Vector3.Distance(expected.Max, actual.Max) < 2e-3f,
            $"{what}: collider {expected}, meshes {actual}");
    }

    /// <summary>Each collider's own meshes (its object and children that are not colliders themselves) fill exactly its box.</summary>
    private static void AssertMeshesFillColliders(SceneObject prop)
    {
        MeshRenderer[] all = prop.GetComponentsInChildren<MeshRenderer>();
        var owned = new HashSet<MeshRenderer>();
        foreach (Collider collider in prop.GetComponentsInChildren<Collider>())
        {
            // A renderer belongs to the nearest collider at or above it, so meshes under a nested
            // collider count for that one and not for the outer one.
            MeshRenderer[] meshes = [.. collider.SceneObject.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.GetComponentInParent<Collider>() == collider)];
            Assert.NotEmpty(meshes);
            // Starts from a real mesh because an empty box at the origin would stretch the union.
            // The loop adds this mesh again, which changes nothing.
            Bounds union = WorldBounds(meshes[0]);
            foreach (MeshRenderer r in meshes)
            {
                union.Encapsulate(WorldBounds(r));
                owned.Add(r);
            }
            AssertSameBox(collider.Bounds, union, collider.Name);
        }
        // Nothing on a prop is visible without being solid.
        Assert.Equal(all.Length, owned.Count);
    }

    [Theory]
    [MemberData(nameof(PropPaths))]
    public void EveryPropIsDrawnExactlyWhereItIsSolidWhileItMoves(string path)
    {
        // Placed off the origin and turned by 30° so that mixing up local and world space cannot
        // cancel out.
        SceneObject prop = Place(path, new Vector3(4f, 0f, -3f), yaw: 30f);
        m_world.Frames(1);
        AssertMeshesFillColliders(prop);

        // Mid-move, including a pad between sizes and a bar between angles.
        m_world.Frames(23);
        // This is 24 frames after placing, or 0.4 seconds at 60 frames a second.
        AssertMeshesFillColliders(prop);
        Assert.All(prop.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotSame(Material.Default, r.Material));
    }

    [Theory]
    [MemberData(nameof(PropPaths))]
    public void PathsLieOnTheGroundWhereThePropIsPlaced(string path)
    {
        var position = new Vector3(4f, 0f, -3f);
        SceneObject prop = Place(path, position, yaw: 30f);
        m_world.Frames(1);

        LineRenderer line = Assert.Single(prop.GetComponentsInChildren<LineRenderer>());
        Assert.True(line.PositionCount >= 2);
        for (int i = 0; i < line.PositionCount; i++)
        {
            Vector3 p = line.GetWorldPosition(i);
            Assert.Equal(PatternPropTemplates.PATH_HEIGHT, p.Y, 3);
            // The point's height is dropped first, so this limits only the horizontal distance
            // from the prop.
            Assert.InRange(Vector3.Distance(new Vector3(p.X, 0f, p.Z), position), 0f, 3.2f);
        }
    }

    [Fact]
    public void TheSlidingBlocksLineRunsUnderTheWholeSlideAndStaysPut()
    {
        SceneObject prop = Place(PatternPropTemplates.SLIDING_BLOCK, new Vector3(0f, 0f, 10f), yaw: 90f);
        m_world.Frames(1);
        LineRenderer line = prop.GetComponentInChildren<LineRenderer>()!;
        // Both ends are read before the block moves on, so that the later check can tell whether
        // the line travelled with it.
        Vector3 a = line.GetWorldPosition(0), b = line.GetWorldPosition(1);

        m_world.Frames(60);

        // Local x from -2 to 2, turned by 90°: world z from 12 to 8.
        Assert.Equal(new Vector3(0f, PatternPropTemplates.PATH_HEIGHT, 12f), a, new Vector3Comparer());
        Assert.Equal(new Vector3(0f, PatternPropTemplates.PATH_HEIGHT, 8f), b, new Vector3Comparer());
        // No tolerance here: a line that stays put gives exactly the same point again.
        Assert.Equal(a, line.GetWorldPosition(0));
        Transform block = prop.Transform.Find("Block")!;
        Assert.NotEqual(12f, block.Position.Z, 2);
    }

    [Fact]
    public void TheCannonFiresItsBallFromTheBarrelMouthWithABallSizedToItsCollider()
    {
        SceneObject ballTemplate = Resources.Load<SceneObject>(BallCannonTemplates.BALL)!;
        Assert.Equal(PhysicsLayers.NameToLayer("Hazard"), ballTemplate.Layer);
        SphereCollider sphere = ballTemplate.GetComponent<SphereCollider>()!;
        MeshRenderer ballMesh = ballTemplate.Transform.Find("Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        // A sphere mesh one unit across needs its collider's diameter as scale: a radius of 0.25
        // needs 0.5.
        Assert.Equal(2f * sphere.Radius, ballMesh.Transform.LocalScale.X, 4);
        Assert.NotNull(ballTemplate.GetComponent<Ball>()!.m_footballDisappearParticles!.GetComponent<ParticleBurst>());

        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, BallCannonTemplates.MUZZLE_HEIGHT, 0f));
        // Cloning the cannon must leave its ball reference on the shared template rather than on a
        // copy.
        Assert.Same(ballTemplate, cannon.m_ballTemplate);
        Assert.NotNull(cannon.m_animator);
        // The base stands on the ground, below the mouth.
        Bounds body = cannon.SceneObject.GetComponentInChildren<BoxCollider>()!.Bounds;
        Assert.Equal(0f, body.Min.Y, 3);
        // The right side is the lowest point of a ball at the mouth, so the base cannot overlap a
        // ball that is leaving.
        Assert.True(body.Max.Y < BallCannonTemplates.MUZZLE_HEIGHT - BallCannonTemplates.BALL_RADIUS);
    }

    /// <summary>
    /// Equality within a tolerance fits no hash derived from the coordinates, since two near
    /// vectors could hash differently. The constant hash keeps equal vectors on equal hashes.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
