using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

public sealed class BodySyncTests
{
    /// <summary>A 1 m box left to fall asleep on the ground at the origin.</summary>
    private static RigidBody RestingBox(PhysicsScene s, Transform? parent = null)
    {
        var obj = new SceneObject("Box", parent);
        obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        obj.AddComponent<BoxCollider>();
        RigidBody rb = obj.AddComponent<RigidBody>();
        if (parent == null)
        {
            s.Scene.Add(obj);
        }
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 400, PhysicsScene.DT));
        return rb;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASleepingBodyMovedThroughItsTransformMovesInTheSimulation(bool moveParent)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var team = new SceneObject("Team");
        s.Scene.Add(team);
        RigidBody rb = RestingBox(s, team.Transform);
        Vector3 rest = rb.Position;

        if (moveParent)
        {
            team.Transform.Position = new Vector3(5f, 0f, 0f);
        }
        else
        {
            rb.Transform.Position = rest + new Vector3(5f, 0f, 0f);
        }
        s.Frames(3);

        Assert.Equal(rest.X + 5f, rb.Position.X, 3);
        Assert.Equal(rb.Position, rb.Transform.Position);
        // The simulation has it there: a ray down at the new place hits the box, at the old place the ground.
        Assert.True(s.World.Raycast(new Vector3(rest.X + 5f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(rb.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(s.World.Raycast(new Vector3(rest.X, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Fact]
    public void AColliderAddedToAStaticObjectThatAlreadyMovedFollowsItsLaterMoves()
    {
        using var s = new PhysicsScene();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        s.Scene.Add(wall);
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        s.Frames(2);
        SphereCollider knob = wall.AddComponent<SphereCollider>();
        knob.Center = new Vector3(0f, 2f, 0f);
        knob.Radius = 0.25f;
        s.Frames(2);

        wall.Transform.Position = new Vector3(6f, 0f, 0f);
        s.Frames(2);

        // Straight down through where the knob is now: it is there, not where it joined.
        Assert.True(s.World.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(knob, hit.Collider);
        Assert.False(s.World.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out _, 4f));
    }

    [Fact]
    public void ASleepingBodyNobodyMovesIsNotWrittenBackAndAWokenOneIs()
    {
        using var s = new PhysicsScene();
        s.Ground();
        RigidBody rb = RestingBox(s);
        int version = rb.Transform.Version;
        s.Frames(30);
        Assert.Equal(version, rb.Transform.Version);

        rb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VELOCITY_CHANGE);
        s.Frames(3);
        Assert.NotEqual(version, rb.Transform.Version);
        Assert.True(rb.Transform.Position.Y > 0.55f, "the woken box rises");
    }

    [Fact]
    public void ADynamicBodyUnderAMovingKinematicBodyKeepsItsSimulatedPose()
    {
        using var s = new PhysicsScene();
        var platform = new SceneObject("Platform");
        platform.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        RigidBody carrier = platform.AddComponent<RigidBody>();
        carrier.IsKinematic = true;
        // A weightless crate above the platform, not touching it, under the platform's object.
        var crateObj = new SceneObject("Crate", platform.Transform);
        crateObj.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        crateObj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        RigidBody crate = crateObj.AddComponent<RigidBody>();
        crate.UseGravity = false;
        s.Scene.Add(platform);
        Assert.True(s.Runtime.RunUntil(() => crate.IsSleeping, 600, PhysicsScene.DT));
        Vector3 where = crate.Position;

        for (int i = 1; i <= 5; i++)
        {
            carrier.MovePosition(new Vector3(0.2f * i, 0f, 0f));
            s.Frames(1);
        }
        s.Frames(2);

        Assert.Equal(new Vector3(1f, 0f, 0f), platform.Transform.Position);
        // Moving the parent object does not drag a body the simulation owns.
        Assert.True(Vector3.Distance(where, crate.Position) < 1e-4f, $"crate moved from {where} to {crate.Position}");
        Assert.True(Vector3.Distance(crate.Position, crateObj.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ABodyUnderAnAwakeBodyMovedByScriptBetweenStepsIsWhereTheScriptPutIt()
    {
        // The parent drifts, so every pull writes it and carries the child's object along; the script
        // then lifts the child 10 cm a frame, which each next step must take up.
        using var s = new PhysicsScene();
        SceneObject parent = s.Sphere("Parent", new Vector3(0f, 5f, 0f), 0.3f);
        RigidBody parentBody = parent.GetComponent<RigidBody>()!;
        parentBody.UseGravity = false;
        parentBody.Velocity = new Vector3(1f, 0f, 0f);
        var childObj = new SceneObject("Child", parent.Transform);
        childObj.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        childObj.AddComponent<SphereCollider>().Radius = 0.3f;
        RigidBody child = childObj.AddComponent<RigidBody>();
        child.UseGravity = false;
        s.Frames(2);

        for (int i = 1; i <= 10; i++)
        {
            Vector3 target = parent.Transform.Position + new Vector3(0f, 2f + 0.1f * i, 0f);
            childObj.Transform.Position = target;
            s.Frames(1);
            Assert.True(Vector3.Distance(target, child.Position) < 0.01f, $"frame {i}: the child's body is at {child.Position}, not {target}");
        }
    }

    [Fact]
    public void EveryStaticColliderOfAMovedObjectMovesWithIt()
    {
        using var s = new PhysicsScene();
        var wall = new SceneObject("Wall");
        BoxCollider low = wall.AddComponent<BoxCollider>();
        low.Size = new Vector3(1f, 1f, 1f);
        low.Center = new Vector3(0f, 0.5f, 0f);
        BoxCollider high = wall.AddComponent<BoxCollider>();
        high.Size = new Vector3(1f, 1f, 1f);
        high.Center = new Vector3(0f, 2.5f, 0f);
        s.Scene.Add(wall);
        s.Frames(1);

        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        s.Frames(1);

        Assert.True(s.World.Raycast(new Vector3(-5f, 0.5f, 10f), Vector3.UnitX, out RaycastHit hit));
        Assert.Same(low, hit.Collider);
        Assert.True(s.World.Raycast(new Vector3(-5f, 2.5f, 10f), Vector3.UnitX, out hit));
        Assert.Same(high, hit.Collider);
        Assert.False(s.World.Raycast(new Vector3(-5f, 2.5f, 0f), Vector3.UnitX, out _), "nothing stays behind");
    }

    /// <summary>A kinematic turntable whose top is a collider on a child object, 1 m off the body's origin.</summary>
    private static (RigidBody Table, BoxCollider Top) Turntable(PhysicsScene s)
    {
        var table = new SceneObject("Turntable");
        table.Transform.Position = new Vector3(30f, 0f, 40f);
        RigidBody body = table.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var topObj = new SceneObject("Top", table.Transform);
        topObj.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        BoxCollider top = topObj.AddComponent<BoxCollider>();
        top.Size = new Vector3(4f, 0.2f, 4f);
        s.Scene.Add(table);
        return (body, top);
    }

    [Fact]
    public void AChildColliderCreepingOnItsBodyKeepsItsShapeAndWhatRestsOnItKeepsItsContact()
    {
        using var s = new PhysicsScene();
        (_, BoxCollider top) = Turntable(s);
        SceneObject box = s.Box("Box", new Vector3(31f, 0.4f, 40f), new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsRecorder rec = box.AddComponent<PhysicsRecorder>();
        s.Frames(30);
        object shape = top.m_attachedShape!;
        Assert.Equal(1, rec.Count("contact"));

        // The top creeps 1 mm a step along the table (a path follower's rounding, or a slow slide).
        for (int i = 1; i <= 60; i++)
        {
            top.Transform.LocalPosition = new Vector3(1f + i * 0.001f, 0f, 0f);
            s.Frames(1);
        }

        Assert.Same(shape, top.m_attachedShape);
        Assert.Equal(1, rec.Count("contact"));
        Assert.True(s.World.Raycast(new Vector3(33.04f, 5f, 40f), -Vector3.UnitY, out RaycastHit hit), "the top's far edge moved with it");
        Assert.Same(top, hit.Collider);
    }

    [Theory]
    [InlineData("turned")]
    [InlineData("stretched")]
    [InlineData("slid")]
    public void AChildColliderChangedOnItsBodyWhileTheBodyMovesIsFoundAsItIsNow(string change)
    {
        // The table moves every frame, carrying its 4 m long, 1 m wide top; then, in one frame, the top alone is
        // turned a quarter, stretched to 8 m, or slid 3 m along it, and rays find it as it is after that.
        using var s = new PhysicsScene();
        (RigidBody body, BoxCollider top) = Turntable(s);
        top.Size = new Vector3(4f, 0.2f, 1f);
        for (int i = 1; i <= 10; i++)
        {
            body.Transform.Position += new Vector3(0f, 0f, 0.01f);
            s.Frames(1);
        }
        body.Transform.Position += new Vector3(0f, 0f, 0.01f);
        switch (change)
        {
            case "turned":
                top.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
                break;
            case "stretched":
                top.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                break;
            default:
                top.Transform.LocalPosition += new Vector3(3f, 0f, 0f);
                break;
        }
        s.Frames(1);

        Vector3 centre = top.Transform.Position;
        Vector3 far = centre + Vector3.Transform(new Vector3(change == "stretched" ? 3.5f : 1.8f, 0f, 0f), top.Transform.Rotation);
        Assert.True(s.World.Raycast(far + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit), $"nothing {change} at {far}");
        Assert.Same(top, hit.Collider);
        if (change == "turned")
        {
            Vector3 oldEnd = centre + new Vector3(1.8f, 0f, 0f);
            Assert.False(s.World.Raycast(oldEnd + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit) && hit.Collider == top, "the top still lies along X");
        }
    }

    [Fact]
    public void AChildColliderMovedOnItsBodyIsFoundAtItsNewPlace()
    {
        using var s = new PhysicsScene();
        (_, BoxCollider top) = Turntable(s);
        s.Frames(2);

        top.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
        s.Frames(1);

        Assert.True(s.World.Raycast(new Vector3(25f, 5f, 40f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(top, hit.Collider);
        Assert.False(s.World.Raycast(new Vector3(31f, 5f, 40f), -Vector3.UnitY, out _), "nothing is left at the old place");
    }
    /// <summary>A kinematic 1 m box, kept awake by being moved a little every frame before the test.</summary>
    private static RigidBody AwakeKinematicBox(PhysicsScene s, Vector3 at)
    {
        SceneObject obj = s.Box("Mover", at);
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        for (int i = 0; i < 5; i++)
        {
            obj.Transform.Position += new Vector3(0f, 0f, 0.001f);
            s.Frames(1);
        }
        Assert.False(rb.IsSleeping);
        return rb;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAwakeBodyPutFarAwayByItsTransformMeetsWhatIsThereInTheVeryNextStep(bool kinematic)
    {
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject target = s.Box("Target", new Vector3(8f, 0.5f, 0f));
        RigidBody mover = AwakeKinematicBox(s, new Vector3(0f, 3f, 0f));
        mover.IsKinematic = kinematic;
        PhysicsRecorder recorder = mover.SceneObject.AddComponent<PhysicsRecorder>();
        s.Frames(1);

        // Eight metres in one frame: far outside what the broad phase kept for it, half a metre into the target.
        mover.Transform.Position = new Vector3(8f, 0.8f, 0f);
        int step = s.World.StepCount + 1;
        s.Frames(1);

        Assert.Contains(recorder.Events, e => e.Kind == "contact" && e.Other.SceneObject == target && e.Step == step);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(14, 3)]
    [InlineData(3, 11)]
    public void BodiesNestedDeepAndAwakeDeepestFirstEachEndWhereTheirSimulationPutsThem(int chains, int deep)
    {
        // In each chain every body's object hangs 3 m along X under the next one's, and the bodies join
        // deepest first, so the simulation lists them children before parents; each drifts its own way
        // without gravity. One chain, many chains of few depths, and a few long chains.
        using var s = new PhysicsScene();
        var drifts = new List<(SceneObject Obj, Vector3 Drift)>();
        for (int c = 0; c < chains; c++)
        {
            var objects = new SceneObject[deep];
            objects[0] = new SceneObject("Top" + c);
            objects[0].Transform.Position = new Vector3(0f, 0f, 4f * c);
            for (int d = 1; d < deep; d++)
            {
                objects[d] = new SceneObject($"Link{c}-{d}", objects[d - 1].Transform);
                objects[d].Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            }
            s.Scene.Add(objects[0]);
            for (int d = deep - 1; d >= 0; d--)
            {
                objects[d].AddComponent<SphereCollider>().Radius = 0.3f;
                RigidBody rb = objects[d].AddComponent<RigidBody>();
                rb.UseGravity = false;
                var drift = new Vector3((d % 3) - 1f, d % 2, (d + c) % 3 * 0.5f);
                rb.Velocity = drift;
                rb.AngularVelocity = drift;
                drifts.Add((objects[d], drift));
            }
        }
        s.Frames(30);

        foreach ((SceneObject obj, _) in drifts)
        {
            RigidBody rb = obj.GetComponent<RigidBody>()!;
            Assert.True(Vector3.Distance(rb.Position, obj.Transform.Position) < 1e-4f, $"{obj.Name} is drawn {Vector3.Distance(rb.Position, obj.Transform.Position)} m off its body");
        }
        // The deepest body of the first chain started 3 m per link out along X and drifted half a second.
        (SceneObject deepest, Vector3 away) = drifts[0];
        Vector3 expected = new Vector3(3f * (deep - 1), 0f, 0f) + away * 0.5f;
        Assert.True(Vector3.Distance(deepest.GetComponent<RigidBody>()!.Position, expected) < 0.05f, $"{deepest.Name} is at {deepest.GetComponent<RigidBody>()!.Position}, not {expected}");
    }

    [Fact]
    public void AKinematicBodyMovedALittleEachFrameEndsEveryStepExactlyOnItsTransformAtRest()
    {
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Slider", new Vector3(0f, 2f, 0f));
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 600, PhysicsScene.DT));

        // 2 cm and one degree a frame, from asleep: 1.2 m/s, well inside what is carried rather than put.
        for (int i = 1; i <= 40; i++)
        {
            obj.Transform.SetPositionAndRotation(new Vector3(0.02f * i, 2f, 0f), MathUtil.Euler(0f, i, 0f));
            s.Frames(1);
            Assert.Equal(obj.Transform.Position, rb.Position);
            Assert.Equal(obj.Transform.Rotation, rb.Rotation);
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void AKinematicBarTurnedALittleEveryFrameIsWhereItPointsForRaysAndBodies()
    {
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject bar = s.Box("Bar", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 0.6f, 0.3f));
        RigidBody body = bar.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
        s.Frames(2);

        // Two degrees a frame, a quarter turn in 45 frames: each turn small enough to stay inside what the broad phase keeps.
        for (int i = 1; i <= 45; i++)
        {
            bar.Transform.Rotation = MathUtil.Euler(0f, 2f * i, 0f);
            s.Frames(1);
        }
        // A ball dropped where the far end is now lands on it.
        Vector3 end = Vector3.Transform(new Vector3(2.5f, 0f, 0f), MathUtil.Euler(0f, 90f, 0f));
        SceneObject ball = s.Sphere("Ball", end + new Vector3(0f, 2f, 0f), 0.2f);
        for (int i = 0; i < 60; i++)
        {
            bar.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
            s.Frames(1);
        }

        Vector3 alongBar = Vector3.Transform(new Vector3(1.5f, 5f, 0f), MathUtil.Euler(0f, 90f, 0f));
        Assert.True(s.World.Raycast(alongBar, -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(bar.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(s.World.Raycast(new Vector3(2.5f, 5f, 0.5f), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(0.8f + 0.2f, ball.Transform.Position.Y, 1);
    }
}
