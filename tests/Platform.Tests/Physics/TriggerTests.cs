/*
 * Steps a small physics scene frame by frame and checks which trigger events each side of an
 * overlap hears, and in which step. A test builds its zone and bodies, attaches a PhysicsRecorder
 * to whichever objects should listen, runs a number of frames, then reads the recorded kind, other
 * collider and step number. One frame advances the world by one step, so frame counts double as
 * expected event counts. Several tests first let a body fall asleep, because resting pairs take
 * another path through the engine than moving ones. The last two tests cover the 2D triggers and
 * their overlap routine.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

public sealed class TriggerTests
{
    /// <summary>A static trigger box at the origin and a sphere gliding through it along X without gravity.</summary>
    private static (SceneObject Zone, SceneObject Ball) Crossing(PhysicsScene s, float speed = 6f)
    {
        // The zone spans x from -0.5 to 0.5. A ball of radius 0.25 therefore touches it while its
        // centre is between -0.75 and 0.75, which is 1.5 m of travel.
        SceneObject zone = s.Box("Zone", Vector3.Zero, new Vector3(1f, 2f, 2f), body: false, trigger: true);
        zone.AddComponent<PhysicsRecorder>();
        SceneObject ball = s.Sphere("Ball", new Vector3(-3f, 0f, 0f), 0.25f);
        ball.AddComponent<PhysicsRecorder>();
        RigidBody rb = ball.GetComponent<RigidBody>()!;
        // With gravity on, the ball would drop out of the zone's height before reaching it, since
        // it needs 2.25 m / 6 m/s = 0.375 s to get there.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(speed, 0f, 0f);
        return (zone, ball);
    }

    [Fact]
    public void ACrossingReportsEnterOnceStayEveryStepAndExitOnceToBothSides()
    {
        using var s = new PhysicsScene();
        (SceneObject zone, SceneObject ball) = Crossing(s);
        // At about 60 steps a second, 90 frames carry the ball from x = -3 to about x = 6, far
        // past the zone, so the exit has happened by the time the events are read.
        s.Frames(90);

        foreach (SceneObject side in new[] { zone, ball })
        {
            List<(string Kind, Collider Other, int Step)> events = side.GetComponent<PhysicsRecorder>()!.Events;
            Assert.Equal("enter", events[0].Kind);
            Assert.Equal("exit", events[^1].Kind);
            Assert.Equal(1, events.Count(e => e.Kind == "enter"));
            Assert.Equal(1, events.Count(e => e.Kind == "exit"));
            // Stay comes on every step between, without gaps.
            for (int i = 1; i < events.Count - 1; i++)
            {
                Assert.Equal("stay", events[i].Kind);
                // The first pass compares the first stay with the enter: the enter has its step to
                // itself, and stays begin one step later.
                Assert.Equal(events[i - 1].Step + 1, events[i].Step);
            }
            // The exit takes the step after the last stay. An overlap of 15 steps thus gives 1
            // enter, 14 stays and 1 exit, 16 events in all, near the middle of the accepted range.
            Assert.Equal(events[^2].Step + 1, events[^1].Step);
            // 1.5 m of overlap at 6 m/s lasts about 15 steps.
            Assert.InRange(events.Count, 13, 18);
        }
        // Each side is handed the opposite collider, not its own.
        Assert.Same(ball.GetComponent<SphereCollider>(), zone.GetComponent<PhysicsRecorder>()!.Events[0].Other);
        Assert.Same(zone.GetComponent<BoxCollider>(), ball.GetComponent<PhysicsRecorder>()!.Events[0].Other);
        // Triggers never push.
        Assert.Equal(6f, ball.GetComponent<RigidBody>()!.Velocity.X, 4);
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void ABodyAsleepInsideATriggerKeepsGettingStay()
    {
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject zone = s.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), body: false, trigger: true);
        PhysicsRecorder rec = zone.AddComponent<PhysicsRecorder>();
        SceneObject box = s.Box("Box", new Vector3(0f, 0.5f, 0f));
        RigidBody rb = box.GetComponent<RigidBody>()!;
        // Asserted rather than just run: if the box never fell asleep, the stays counted below
        // would only prove the behaviour of an awake body.
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 400, PhysicsScene.DT));
        // Settling takes an unknown number of steps, so the count so far is the baseline and only
        // the increase is checked.
        int stays = rec.Count("stay");
        s.Frames(30);

        Assert.Equal(1, rec.Count("enter"));
        Assert.Equal(0, rec.Count("exit"));
        // Exactly one stay for each of the 30 steps: a sleeping body neither misses a step nor
        // gets it twice.
        Assert.Equal(stays + 30, rec.Count("stay"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AListenerAddedToEitherSideOfAQuietOverlapHearsItsStaysFromTheNextStep(bool onTheBody)
    {
        // Nobody listens at first, so the stays go unheard; a listener added later, to the zone or to
        // the object of the body a child collider belongs to, hears every step from then on.
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject zone = s.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), body: false, trigger: true);
        SceneObject box = s.Box("Box", new Vector3(0f, 0.5f, 0f));
        // The knob has no RigidBody of its own, so its collider belongs to the box's body. It sits
        // at the box's centre, inside the zone, and makes a second overlapping pair.
        var knob = new SceneObject("Knob", box.Transform);
        knob.AddComponent<SphereCollider>().Radius = 0.2f;
        s.Frames(20);

        // By now the overlap is 20 frames old and its enter has passed unheard, so only stays can
        // reach the new listener.
        PhysicsRecorder rec = (onTheBody ? box : zone).AddComponent<PhysicsRecorder>();
        // Two pairs over 10 steps make 20 stays. The zone hears them from two different colliders;
        // the box hears its own and its knob's, both naming the zone.
        s.Frames(10);

        // The box and its knob both overlap the zone.
        Assert.Equal(20, rec.Count("stay"));
        Assert.Equal(0, rec.Count("exit"));
    }

    [Fact]
    public void ABodyWokenInsideATriggerStaysInsideWithoutAnExit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject zone = s.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), body: false, trigger: true);
        PhysicsRecorder rec = zone.AddComponent<PhysicsRecorder>();
        SceneObject box = s.Box("Box", new Vector3(0f, 0.5f, 0f));
        RigidBody rb = box.GetComponent<RigidBody>()!;
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 400, PhysicsScene.DT));
        // Long enough asleep for the broad phase to drop the resting pair.
        s.Frames(300);

        // The push changes velocity directly, whatever the mass. In 20 frames, a third of a
        // second, the box moves at most 0.17 m sideways and 0.33 m up, so it cannot leave a zone
        // reaching 2 m to each side and 2 m high.
        rb.AddForce(new Vector3(0.5f, 1f, 0f), ForceMode.VELOCITY_CHANGE);
        s.Frames(20);

        Assert.Equal(1, rec.Count("enter"));
        Assert.Equal(0, rec.Count("exit"));
        // Covers the whole run: settling, the long sleep and the waking. A hole at either change
        // of state shows up as a jump in the step numbers.
        List<int> staySteps = [.. rec.Events.Where(e => e.Kind == "stay").Select(e => e.Step)];
        for (int i = 1; i < staySteps.Count; i++)
        {
            Assert.Equal(staySteps[i - 1] + 1, staySteps[i]);
        }
        // The loop above would also accept stays that stopped early without a gap, so the last one
        // must belong to the current step.
        Assert.Equal(s.World.StepCount, staySteps[^1]);
    }

    [Theory]
    [InlineData("woken box")]
    [InlineData("moved zone")]
    public void AnOverlapThatBeginsAfterRestReportsEnterInTheFirstStepOfOverlap(string how)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // 5 cm between the box and the zone: close enough for the broad phase to have paired them, and
        // dropped the pair once both rested.
        SceneObject zone = s.Box("Zone", new Vector3(1.05f, 1f, 0f), new Vector3(1f, 2f, 2f), body: false, trigger: true);
        PhysicsRecorder rec = zone.AddComponent<PhysicsRecorder>();
        SceneObject box = s.Box("Box", new Vector3(0f, 0.5f, 0f));
        RigidBody rb = box.GetComponent<RigidBody>()!;
        BoxCollider boxShape = box.GetComponent<BoxCollider>()!;
        BoxCollider zoneShape = zone.GetComponent<BoxCollider>()!;
        // Both must be at rest before the overlap begins, otherwise the pair would still be
        // tracked and the test would miss the case it is about.
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 400, PhysicsScene.DT));
        s.Frames(300);

        // The gap can be closed from either side: by a body that wakes, or by a static zone that
        // is moved while the body sleeps.
        if (how == "woken box")
        {
            // At 6 m/s it closes the gap within its first step.
            rb.Velocity = new Vector3(6f, 0f, 0f);
        }
        else
        {
            // Moves the zone's left face from x = 0.55 to x = 0, half a metre inside the box,
            // whose right face is at 0.5.
            zone.Transform.Position = new Vector3(0.5f, 1f, 0f);
        }
        // -1 stands for no overlap seen yet; it keeps the loop going and fails the check after it
        // if 40 frames bring none.
        int firstOverlap = -1;
        for (int i = 0; i < 40 && firstOverlap < 0; i++)
        {
            // One frame at a time, so that StepCount names the very step in which the shapes first
            // overlap.
            s.Frames(1);
            // Tests the two shapes geometrically at their present poses, which gives an expected
            // step that does not depend on the trigger events being checked.
            if (PhysicsWorld.ComputePenetration(boxShape, box.Transform.Position, box.Transform.Rotation,
                zoneShape, zone.Transform.Position, zone.Transform.Rotation, out _, out _))
            {
                firstOverlap = s.World.StepCount;
            }
        }

        Assert.True(firstOverlap > 0, "the two come to overlap");
        Assert.Equal(1, rec.Count("enter"));
        // An enter that came even one step late, after the pair had been found again, would fail
        // here.
        Assert.Equal(firstOverlap, rec.Events.First(e => e.Kind == "enter").Step);
    }

    [Fact]
    public void AListenerAddedDuringAnOverlapHearsTheRestOfItAndARemovedOneHearsNoMore()
    {
        using var s = new PhysicsScene();
        SceneObject zone = s.Box("Zone", Vector3.Zero, new Vector3(3f, 3f, 3f), body: false, trigger: true);
        SceneObject box = s.Box("Box", Vector3.Zero);
        // Without gravity the box stays at the centre of the zone, so the overlap lasts for the
        // whole test and only the listeners change.
        box.GetComponent<RigidBody>()!.UseGravity = false;
        s.Frames(5);

        // The zone had nobody listening when the overlap began.
        PhysicsRecorder late = zone.AddComponent<PhysicsRecorder>();
        s.Frames(5);
        // One stay per frame since it was added, although it never heard the enter.
        Assert.Equal(5, late.Count("stay"));

        // A destroyed listener goes at the end of its frame; one added in its place takes over.
        Component.Destroy(late);
        PhysicsRecorder other = zone.AddComponent<PhysicsRecorder>();
        s.Frames(1);
        // Read after the frame in which the destruction takes effect, so it makes no difference
        // whether the old listener still heard that frame's step.
        int heard = late.Count("stay");
        s.Frames(4);
        Assert.Equal(heard, late.Count("stay"));
        // The replacement hears all 1 + 4 frames since it was added, including the one in which
        // the old listener went away.
        Assert.Equal(5, other.Count("stay"));
    }

    [Fact]
    public void DisablingAColliderEndsItsOverlapAndEnablingItStartsAnother()
    {
        using var s = new PhysicsScene();
        SceneObject zone = s.Box("Zone", Vector3.Zero, new Vector3(3f, 3f, 3f), body: false, trigger: true);
        PhysicsRecorder rec = zone.AddComponent<PhysicsRecorder>();
        SceneObject box = s.Box("Box", Vector3.Zero);
        box.GetComponent<RigidBody>()!.UseGravity = false;
        BoxCollider collider = box.GetComponent<BoxCollider>()!;
        s.Frames(5);
        Assert.Equal(1, rec.Count("enter"));

        // Nothing moves here; switching the collider off is by itself enough to end the overlap
        // with an exit.
        collider.Enabled = false;
        s.Frames(5);
        Assert.Equal(1, rec.Count("exit"));
        // Counts events of every kind, so a stray stay or a second exit in the next five frames
        // would show.
        int events = rec.Events.Count;
        s.Frames(5);
        Assert.Equal(events, rec.Events.Count);

        collider.Enabled = true;
        s.Frames(2);
        // The total goes from 1 to 2: a re-enabled collider starts a new overlap with its own
        // enter rather than resuming the old one with stays.
        Assert.Equal(2, rec.Count("enter"));
    }

    [Fact]
    public void DestroyingAnObjectInsideATriggerCallbackIsSafeAndItGetsNoMoreCallbacks()
    {
        using var s = new PhysicsScene();
        (SceneObject zone, SceneObject ball) = Crossing(s);
        // Fetched before the run, because the ball is destroyed by the time its events are read.
        PhysicsRecorder ballRec = ball.GetComponent<PhysicsRecorder>()!;
        // The zone destroys what enters it and, in the same callback, switches off its own collider.
        zone.GetComponent<PhysicsRecorder>()!.OnEnter = other =>
        {
            SceneObject.Destroy(other.SceneObject);
            zone.GetComponent<BoxCollider>()!.Enabled = false;
        };
        // The ball reaches the zone after roughly 23 steps, so 60 frames leave plenty for the
        // destruction to be carried through.
        s.Frames(60);

        Assert.True(ball.IsDestroyed);
        // The zone is told first; the ball, already on its way out, hears nothing more.
        Assert.Empty(ballRec.Events);
        // The zone has no body, so the ball's was the only one and zero means the world has let go
        // of it.
        Assert.Equal(0, s.World.BodyCount);
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void ATriggerOnABodyReportsToTheBodyObjectToo()
    {
        using var s = new PhysicsScene();
        var carrier = new SceneObject("Carrier");
        // The carrier has a body but no collider; what it hears comes through the collider of its
        // child.
        carrier.AddComponent<RigidBody>().IsKinematic = true;
        PhysicsRecorder bodyRec = carrier.AddComponent<PhysicsRecorder>();
        var sensor = new SceneObject("Sensor", carrier.Transform);
        BoxCollider sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Size = new Vector3(2f, 2f, 2f);
        // A second recorder on the child: an event goes to the collider's own object and to the
        // object of its body, once to each.
        PhysicsRecorder sensorRec = sensor.AddComponent<PhysicsRecorder>();
        s.Scene.Add(carrier);
        SceneObject box = s.Box("Box", new Vector3(0f, 0f, 0f), body: false);

        s.Frames(3);
        Assert.Equal(1, sensorRec.Count("enter"));
        Assert.Equal(1, bodyRec.Count("enter"));
        Assert.Same(box.GetComponent<BoxCollider>(), bodyRec.Events[0].Other);
        // The trigger's mass does not count: the kinematic carrier stays put, nothing was pushed.
        Assert.Equal(Vector3.Zero, carrier.Transform.Position);
    }

    [Theory]
    [InlineData("the trigger slides off on its body")]
    [InlineData("the trigger shrinks")]
    [InlineData("the other side is carried away")]
    public void AnOverlapEndsWhenEitherShapeChangesWhileTheTriggersBodyHoldsStill(string how)
    {
        // A kinematic body nobody moves carries a child trigger whose right half reaches into a static
        // pillar 1 m away. Only the shapes change; the body's own pose stays exactly as it was.
        using var s = new PhysicsScene();
        var holder = new SceneObject("Holder");
        holder.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var sensorObj = new SceneObject("Sensor", holder.Transform);
        BoxCollider sensor = sensorObj.AddComponent<BoxCollider>();
        // Spans x from -0.8 to 0.8, while the pillar placed below starts at 1.1 - 0.4 = 0.7, so
        // the two overlap by 0.1 m.
        sensor.Size = new Vector3(1.6f, 1f, 1f);
        sensor.IsTrigger = true;
        PhysicsRecorder rec = holder.AddComponent<PhysicsRecorder>();
        s.Scene.Add(holder);
        SceneObject pillar = s.Box("Pillar", new Vector3(1.1f, 0f, 0f), new Vector3(0.8f, 1f, 1f), body: false);
        s.Frames(10);
        Assert.Equal(1, rec.Count("enter"));
        // Kept to prove afterwards that the body did not move, so the exit can only come from the
        // change of shape or placement.
        Vector3 held = holder.GetComponent<RigidBody>()!.Position;

        switch (how)
        {
            case "the trigger slides off on its body":
                // The trigger now spans -1.8 to -0.2, which leaves 0.9 m to the pillar.
                sensorObj.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
                break;
            case "the trigger shrinks":
                // The trigger now spans -0.1 to 0.1, which leaves 0.6 m to the pillar.
                sensor.Size = new Vector3(0.2f, 1f, 1f);
                break;
            default:
                // The pillar now starts at x = 3.6, 2.8 m from the trigger's right face.
                pillar.Transform.Position = new Vector3(4f, 0f, 0f);
                break;
        }
        s.Frames(3);

        Assert.Equal(held, holder.GetComponent<RigidBody>()!.Position);
        Assert.Equal(1, rec.Count("exit"));
        Assert.Equal("exit", rec.Events[^1].Kind);
        // The exit must fall in the first of the three steps run after the change: with the count
        // at 13 now, that is step 11.
        Assert.Equal(s.World.StepCount - 2, rec.Events[^1].Step);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(40f, 30f)]
    public void ATurnedTriggerPlacedOffItsBodyMeetsWhatLiesAlongItAndNotBesideIt(float bodyPitch, float bodyYaw)
    {
        // A 4 m long, 0.5 m thin trigger 2 m off a turned body's origin, itself turned a quarter: one
        // small pillar 1.8 m along its length is inside it, another 1 m to its side is not.
        using var s = new PhysicsScene();
        var holder = new SceneObject("Holder");
        holder.Transform.Rotation = MathUtil.Euler(bodyPitch, bodyYaw, 0f);
        holder.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var arm = new SceneObject("Arm", holder.Transform);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // The quarter turn lays the trigger's long X axis across the arm's offset. With an
        // unturned body it runs along world Z at x = 2.
        arm.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        BoxCollider sensor = arm.AddComponent<BoxCollider>();
        sensor.Size = new Vector3(4f, 1f, 0.5f);
        sensor.IsTrigger = true;
        PhysicsRecorder rec = holder.AddComponent<PhysicsRecorder>();
        s.Scene.Add(holder);
        // Both directions come from the arm's world rotation, which combines the body's turn and
        // its own, so the same layout holds in each case.
        Vector3 along = Vector3.Transform(Vector3.UnitX, arm.Transform.Rotation);
        Vector3 beside = Vector3.Transform(Vector3.UnitZ, arm.Transform.Rotation);
        // The trigger reaches 2 m along its length and the cube's corners at most 1.8 + 0.17 m, so
        // it lies wholly inside however it is turned.
        SceneObject inside = s.Box("Inside", arm.Transform.Position + along * 1.8f, new Vector3(0.2f), body: false);
        // The trigger is only 0.25 m deep to this side and the cube comes no nearer than about
        // 0.83 m. If length and thickness were swapped, this cube would be hit and the other
        // missed.
        s.Box("Beside", arm.Transform.Position + beside * 1f, new Vector3(0.2f), body: false);
        s.Frames(3);

        // Comparing the whole list rules out a second enter as well as one from the wrong pillar.
        Assert.Equal([inside.GetComponent<BoxCollider>()], rec.Events.Where(e => e.Kind == "enter").Select(e => e.Other));
    }

    /// <summary>
    /// Overrides the enter callback alone, so its object listens to entries and has no handler for
    /// stays.
    /// </summary>
    private sealed class EntryCounter : Behaviour
    {
        public int Entries { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>
    /// The counterpart that overrides only the stay callback.
    /// </summary>
    private sealed class StayCounter : Behaviour
    {
        public int Stays { get; private set; }

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachSideHearsTheCallbacksItListensToWhateverTheOtherSideListensTo(bool zoneHearsEntries)
    {
        // One side hears entries only and the other stays only; a sphere crossing the zone, as above,
        // is inside for about 15 steps.
        using var s = new PhysicsScene();
        SceneObject zone = s.Box("Zone", Vector3.Zero, new Vector3(1f, 2f, 2f), body: false, trigger: true);
        SceneObject ball = s.Sphere("Ball", new Vector3(-3f, 0f, 0f), 0.25f);
        RigidBody rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(6f, 0f, 0f);
        EntryCounter entries = (zoneHearsEntries ? zone : ball).AddComponent<EntryCounter>();
        StayCounter stays = (zoneHearsEntries ? ball : zone).AddComponent<StayCounter>();
        s.Frames(90);

        Assert.Equal(1, entries.Entries);
        // The range of the crossing test, 13 to 18 events, less the one enter and one exit that
        // this listener does not count.
        Assert.InRange(stays.Stays, 11, 16);
    }

    [Fact]
    public void TwoDimensionalTriggerReportsEnterOnce()
    {
        using var s = new PhysicsScene();
        var area = new SceneObject("Area");
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        PhysicsRecorder rec = area.AddComponent<PhysicsRecorder>();
        s.Scene.Add(area);
        var pointer = new SceneObject("Pointer");
        pointer.Transform.Position = new Vector3(5f, 0f, 0f);
        pointer.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        PhysicsRecorder pointerRec = pointer.AddComponent<PhysicsRecorder>();
        s.Scene.Add(pointer);

        s.Frames(3);
        Assert.Equal(0, rec.Count("enter2d"));
        // The pointer is 3 units away in depth and the overlap is still expected, since the 2D
        // test looks at X and Y only.
        pointer.Transform.Position = new Vector3(0.4f, 0.4f, 3f);
        s.Frames(5);
        Assert.Equal(1, rec.Count("enter2d"));
        Assert.Equal(1, pointerRec.Count("enter2d"));
        // Leaving for two frames ends the overlap, so the return counts as a second enter.
        pointer.Transform.Position = new Vector3(5f, 0f, 0f);
        s.Frames(2);
        pointer.Transform.Position = Vector3.Zero;
        s.Frames(2);
        Assert.Equal(2, rec.Count("enter2d"));
    }

    [Fact]
    public void TwoDimensionalOverlapFollowsRotation()
    {
        // Corners are listed in order around each shape. The square covers -1 to 1 on both axes.
        Span<Vector2> square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        // A diamond whose nearest corner is 1.2 from the centre misses the square's corner region...
        Span<Vector2> diamond = [new(2.6f, 2.6f - 1.5f), new(2.6f + 1.5f, 2.6f), new(2.6f, 2.6f + 1.5f), new(2.6f - 1.5f, 2.6f)];
        Assert.False(PhysicsWorld2D.Overlap(square, diamond));
        // Its left corner, at x = 1.5, points at the middle of the square's right edge and stops
        // 0.5 short of it.
        Span<Vector2> near = [new(1.5f, 0f), new(2.5f, -1f), new(3.5f, 0f), new(2.5f, 1f)];
        Assert.False(PhysicsWorld2D.Overlap(square, near));
        // The same diamond moved 1 to the left: its corner at x = 0.5 is now half a unit inside
        // the square.
        Span<Vector2> touching = [new(0.5f, 0f), new(1.5f, -1f), new(2.5f, 0f), new(1.5f, 1f)];
        Assert.True(PhysicsWorld2D.Overlap(square, touching));
    }
}
