using System.Numerics;
using Game.Tests.Splines;
using Platform;
using Platform.Physics;
using VTGameplay;

namespace Game.Tests.Helpers;

public sealed class PhysicsHelperTests : IDisposable
{
    private readonly SplineTestWorld m_world = new(seed: 7);

    public void Dispose() => m_world.Dispose();

    private SceneObject Box(string name, Vector3 position, Vector3? size = null, bool live = true, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return live ? m_world.Add(obj) : obj;
    }

    private static Vector3[] CubeCorners(float half)
    {
        var corners = new List<Vector3>();
        foreach (float x in new[] { -half, half })
        {
            foreach (float y in new[] { -half, half })
            {
                foreach (float z in new[] { -half, half })
                {
                    corners.Add(new Vector3(x, y, z));
                }
            }
        }
        return [.. corners];
    }

    [Fact]
    public void ATargetWithoutAColliderAlwaysCountsAsIntersecting()
    {
        var bare = new SceneObject("Bare");

        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(bare, [], 10f));
    }

    public static TheoryData<float, float, bool> Distances => new()
    {
        // Unit boxes 0.8 apart overlap; only those strictly inside the distance are tested.
        { 0.8f, 5f, true },
        { 0.8f, 0.81f, true },
        { 0.8f, 0.8f, false },
        { 0.8f, 0.5f, false },
        { 1.5f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void OnlyObjectsStrictlyWithinTheDistanceAreTested(float gap, float distance, bool expected)
    {
        SceneObject placed = Box("Placed", new Vector3(gap, 0f, 0f));
        SceneObject candidate = Box("Candidate", Vector3.Zero, live: false);

        Assert.Equal(expected, CollisionHelper.DoesIntersectWithOtherSpawnedObjects(candidate, [placed], distance));
    }

    [Fact]
    public void RotationOfTheTargetIsPartOfTheTest()
    {
        SceneObject placed = Box("Placed", new Vector3(1.5f, 0f, 0f));
        SceneObject plank = Box("Plank", Vector3.Zero, new Vector3(0.2f, 0.2f, 3f), live: false);

        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(plank, [placed], 5f));
        plank.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(plank, [placed], 5f));
    }

    [Fact]
    public void DestroyedEntriesTheTargetItselfAndObjectsWithoutCollidersAreSkipped()
    {
        SceneObject target = Box("Target", Vector3.Zero);
        SceneObject gone = Box("Gone", Vector3.Zero);
        SceneObject.Destroy(gone);
        m_world.Frames(1);
        SceneObject marker = m_world.Add(new SceneObject("Marker"));

        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [target, gone, marker, null], 5f));
    }

    [Fact]
    public void ANonConvexMeshInRangeIsReportedAndNeverCountsAsOverlapping()
    {
        var rock = new SceneObject("Rock");
        var mesh = rock.AddComponent<MeshCollider>();
        mesh.Points = CubeCorners(1f);
        mesh.Convex = false;
        m_world.Add(rock);
        SceneObject candidate = Box("Candidate", Vector3.Zero, live: false);

        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(candidate, [rock], 5f));
        Assert.Equal(1, Log.Captured.Count("Overlapping will happen. Rock needs a convex mesh collider"));

        mesh.Convex = true;
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(candidate, [rock], 5f));
    }

    [Theory]
    // Radius 0.5 times the x scale only: y and z scales change nothing.
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 3f, 3f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    public void RandomPointsInASphereUseTheRadiusTimesTheXScale(float sx, float sy, float sz, float reach)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.LocalPosition = new Vector3(3f, -2f, 5f);
        obj.Transform.LocalScale = new Vector3(sx, sy, sz);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(10f, 0f, 0f);
        m_world.Add(obj);

        float farthest = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float d = Vector3.Distance(obj.Transform.Position, sphere.RandomPointInSphere());
            Assert.True(d <= reach + 1e-5f, $"{d} > {reach}");
            farthest = MathF.Max(farthest, d);
        }
        Assert.True(farthest > reach * 0.9f);
    }

    [Fact]
    public void RandomPointsInBoundsDrawXThenYThenZ()
    {
        var bounds = Bounds.FromMinMax(new Vector3(-1f, 10f, 100f), new Vector3(1f, 20f, 100f));
        var twin = new GameRandom(7);

        for (int i = 0; i < 200; i++)
        {
            Vector3 p = bounds.RandomPointInBounds();
            Assert.Equal(new Vector3(twin.Range(-1f, 1f), twin.Range(10f, 20f), twin.Range(100f, 100f)), p);
            Assert.True(p.X is >= -1f and <= 1f && p.Y is >= 10f and <= 20f && p.Z == 100f);
        }
    }

    [Fact]
    public void MassMultiplierScalesEveryBodyBelowItOnce()
    {
        var ragdoll = new SceneObject("Ragdoll");
        ragdoll.AddComponent(new MassMultiplier { m_multiplier = 2f });
        RigidBody[] bodies = new RigidBody[3];
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject($"Part{i}", i == 0 ? ragdoll.Transform : bodies[i - 1].Transform);
            part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            part.AddComponent<BoxCollider>();
            bodies[i] = part.AddComponent<RigidBody>();
            bodies[i].Mass = i + 1;
        }
        m_world.Add(ragdoll);

        m_world.Frames(3);

        Assert.Equal([2f, 4f, 6f], bodies.Select(b => b.Mass));
    }

    [Fact]
    public void TriggerEntryInvokesTheConfiguredEventOncePerEntry()
    {
        SceneObject zone = Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        int calls = 0;
        var onTrigger = new ExecuteOnTrigger();
        onTrigger.m_events.AddListener(() => calls++);
        zone.AddComponent(onTrigger);
        SceneObject mover = Box("Mover", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        RigidBody body = mover.AddComponent<RigidBody>();
        body.IsKinematic = true;

        m_world.Frames(2);
        Assert.Equal(0, calls);
        mover.Transform.LocalPosition = Vector3.Zero;
        m_world.Frames(5);
        Assert.Equal(1, calls);
        mover.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        m_world.Frames(3);
        mover.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        m_world.Frames(3);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void TwoDimensionalTriggerEntryInvokesTheEventToo()
    {
        var zone = new SceneObject("Zone2D");
        zone.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2f, 2f) });
        int calls = 0;
        var onTrigger = new ExecuteOnTrigger();
        onTrigger.m_events.AddListener(() => calls++);
        zone.AddComponent(onTrigger);
        m_world.Add(zone);
        var visitor = new SceneObject("Visitor");
        visitor.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        visitor.AddComponent<BoxCollider2D>();
        m_world.Add(visitor);

        m_world.Frames(2);
        visitor.Transform.LocalPosition = Vector3.Zero;
        m_world.Frames(3);

        Assert.Equal(1, calls);
    }
}
