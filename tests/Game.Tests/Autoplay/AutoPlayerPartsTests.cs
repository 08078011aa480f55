using CsCheck;
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Autoplay;

/// <summary>The bot's parts one at a time, each on a fixture of its own.</summary>
public sealed class AutoPlayerPartsTests
{
    private const int SCREEN_HEIGHT = 960;

    [Theory]
    // Heading (world x, z), camera yaw in degrees, expected pointer offset from the anchor in pixels (y up).
    [InlineData(0f, 1f, 0f, 0f, 64f)]
    [InlineData(1f, 0f, 0f, 64f, 0f)]
    // A camera turned a quarter to the right: straight ahead in the world is a drag to the left.
    [InlineData(0f, 1f, 90f, -64f, 0f)]
    [InlineData(-1f, 0f, 180f, 64f, 0f)]
    public void ThePointerDragsTheWayTheCameraTurnsTheHeadingAtFullStrength(float x, float z, float yaw, float dx, float dy)
    {
        var anchor = new Vector2(270f, 480f);
        Vector2 p = PointerDriver.DragPoint(anchor, new Vector2(x, z), 1f, SCREEN_HEIGHT, yaw * MathUtil.DEG_TO_RAD);
        // Just inside the full-speed radius, on whole pixels.
        Assert.Equal(anchor + new Vector2(dx, dy), p);
        float r = Vector2.Distance(anchor, p) / SCREEN_HEIGHT;
        Assert.InRange(r, MedicController.MAX_RADIUS * 0.95f, MedicController.MAX_RADIUS);
    }

    [Fact]
    public void AWeakDragStaysOutsideTheDeadZone()
    {
        var anchor = new Vector2(270f, 480f);
        Vector2 p = PointerDriver.DragPoint(anchor, new Vector2(0f, 1f), 0.3f, SCREEN_HEIGHT, 0f);
        float r = (p.Y - anchor.Y) / SCREEN_HEIGHT;
        Assert.InRange(r, MedicController.DEAD_ZONE_RADIUS, MedicController.MAX_RADIUS * 0.6f);
    }

    [Theory]
    // A cannon at the origin firing along +X every 3 s at 10 m/s; the medics 2 m to its side, 5 m down range, wanting across.
    // Seconds since the last shot, whether they wait.
    [InlineData(0.2f, true)]   // the ball is still on its way to them
    [InlineData(0.8f, false)]  // it has passed and the next is 2 s off
    [InlineData(2.0f, true)]   // the next one comes before they would be across
    public void TheMedicsCrossACannonsLineOnlyBehindABallThatHasPassed(float sinceShot, bool wait)
    {
        Assert.Equal(wait, CannonTiming.MustWaitFor(Vector3.Zero, Vector3.UnitX, 3f, 10f, sinceShot,
            front: new Vector3(5f, 0f, -2f), target: new Vector3(5f, 0f, 6f)));
    }

    [Theory]
    [InlineData(8f, -2f, 12f, -1f)]   // not crossing: the target stays on their side
    [InlineData(-6f, -2f, -6f, 6f)]   // behind the cannon's mouth
    [InlineData(5f, -9f, 5f, 6f)]     // still far from the line
    public void AwayFromACannonsLineNothingWaits(float fx, float fz, float tx, float tz)
    {
        Assert.False(CannonTiming.MustWaitFor(Vector3.Zero, Vector3.UnitX, 3f, 10f, 0.1f, new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz)));
    }

    [Fact]
    public void StandingStillForFourSecondsStartsARunToTheMiddleThenASweep()
    {
        var stuck = new StuckRecovery(frame: 0);
        var front = new Vector3(4f, 0.8f, 10f);
        int frame = 0;
        Vector2 heading = Vector2.Zero;
        bool running = false;
        for (; frame < StuckRecovery.STILL_FRAMES + 2 && !running; frame++)
        {
            stuck.Unstick(front, throwing: false, frame, out _);
            running = stuck.Unstick(front, throwing: false, frame + 1, out heading);
        }
        Assert.True(running, "no run after standing still");
        Assert.InRange(frame, StuckRecovery.STILL_FRAMES - 2, StuckRecovery.STILL_FRAMES + 2);
        // Right of the middle: the run goes left, and back a little.
        Assert.True(heading.X < 0f && heading.Y < 0f, $"{heading}");
        Assert.True(stuck.Sweeping(frame + StuckRecovery.UNSTICK_FRAMES + 10));
    }

    [Fact]
    public void WalkingOrThrowingIsNeverStuck()
    {
        var stuck = new StuckRecovery(frame: 0);
        for (int frame = 0; frame < 600; frame++)
        {
            // Throwing into the ambulance stands still on purpose; walking moves on.
            Vector3 front = frame < 300 ? new Vector3(0f, 0.8f, 0f) : new Vector3(0f, 0.8f, frame * 0.05f);
            Assert.False(stuck.Unstick(front, throwing: frame < 300, frame, out _), $"frame {frame}");
        }
        Vector2 direct = new(0f, 1f);
        Assert.Equal(direct, stuck.Detour(new Vector3(0f, 0.8f, 40f), direct, 600));
    }

    [Fact]
    public void PressedAgainstSomethingTheWaySwingsToOneSideForAWhile()
    {
        var stuck = new StuckRecovery(frame: 0);
        var front = new Vector3(0f, 0.8f, 0f);
        Vector2 direct = new(0f, 1f);
        stuck.Detour(front, direct, 0);
        Vector2 swung = stuck.Detour(front, direct, StuckRecovery.STUCK_FRAMES);
        Assert.NotEqual(direct, swung);
        Assert.InRange(Vector2.Dot(swung, direct), 0.3f, 0.9f);
    }

    [Fact]
    public void HeadingsIntoAHazardCostMoreThanHeadingsAwayAndFarHazardsAreSetAside()
    {
        using var runtime = new Runtime();
        var near = new SceneObject("Block") { Layer = PhysicsLayers.HAZARD };
        near.Transform.Position = new Vector3(0f, 0.8f, 2f);
        near.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        near.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        var far = new SceneObject("FarBlock") { Layer = PhysicsLayers.HAZARD };
        far.Transform.Position = new Vector3(8f, 0.8f, -3f);
        far.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        runtime.Scenes.ActiveScene.Add(near);
        runtime.Scenes.ActiveScene.Add(far);
        runtime.Step(1f / 60f);

        var tracker = new HazardTracker();
        tracker.Gather(runtime.Scenes.ActiveScene, []);
        var front = new Vector3(0f, 0.8f, 0f);
        var back = new Vector3(0f, 0.8f, -1.55f);
        tracker.Update(front, back, back, frame: 0);
        Assert.Equal(2, tracker.Nearby.Count);
        Assert.Equal(1, tracker.RelevantCount);

        float into = tracker.Cost(front, back, new Vector2(0f, 1f), [], dropLoad: false);
        float away = tracker.Cost(front, back, new Vector2(0f, -1f), [], dropLoad: false);
        Assert.True(into > away, $"into {into}, away {away}");
        // Knocking the load off on purpose: hazards cost nothing.
        Assert.Equal(0f, tracker.Cost(front, back, new Vector2(0f, 1f), [], dropLoad: true));
    }

    [Theory]
    // What changes about a block 20 m off once the tracker has searched: it comes within the search's
    // 9 m by its transform (moved, or grown), or by its box alone (grown, or set off from its object).
    [InlineData("moved")]
    [InlineData("scaled")]
    [InlineData("sized")]
    [InlineData("centred")]
    public void AHazardThatComesNearAfterASearchIsFoundByTheNext(string change)
    {
        using var runtime = new Runtime();
        var block = new SceneObject("Block") { Layer = PhysicsLayers.HAZARD };
        block.Transform.Position = new Vector3(0f, 0.8f, 20f);
        BoxCollider box = block.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        runtime.Scenes.ActiveScene.Add(block);
        runtime.Step(1f / 60f);
        var tracker = new HazardTracker();
        tracker.Gather(runtime.Scenes.ActiveScene, []);
        var front = new Vector3(0f, 0.8f, 0f);
        var back = new Vector3(0f, 0.8f, -1.55f);
        tracker.Update(front, back, back, frame: 0);
        Assert.Empty(tracker.Nearby);

        switch (change)
        {
            case "moved":
                block.Transform.Position = new Vector3(0f, 0.8f, 5f);
                break;
            case "scaled":
                block.Transform.LocalScale = new Vector3(1f, 1f, 30f);
                break;
            case "sized":
                box.Size = new Vector3(1f, 1f, 30f);
                break;
            default:
                box.Center = new Vector3(0f, 0f, -15f);
                break;
        }
        runtime.Step(1f / 60f);
        tracker.Update(front, back, back, frame: 4);
        Assert.Single(tracker.Nearby);
    }

    [Fact]
    public void APostBesideTheStretchersMiddleCostsOnlyWhileTheLoadReachesOutToIt()
    {
        using var runtime = new Runtime();
        // Under a metre to the side of the stretcher's line, 2 m ahead of its middle: clear of the medics and the
        // poles, but in the way of patients lying across the stretcher.
        var post = new SceneObject("Post") { Layer = PhysicsLayers.HAZARD };
        post.Transform.Position = new Vector3(0.95f, 0.8f, 0.5f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
        runtime.Scenes.ActiveScene.Add(post);
        runtime.Step(1f / 60f);
        var tracker = new HazardTracker();
        tracker.Gather(runtime.Scenes.ActiveScene, []);
        var front = new Vector3(0f, 0.8f, 0f);
        var back = new Vector3(0f, 0.8f, -1.5f);
        var rear = new Vector3(0f, 0.8f, -3f);
        tracker.Update(front, back, rear, frame: 0);
        var ahead = new Vector2(0f, 1f);

        Assert.Equal(0f, tracker.Cost(front, back, ahead, [], dropLoad: false));
        tracker.LoadReach = 0.95f;
        Assert.True(tracker.Cost(front, back, ahead, [], dropLoad: false) > 0f, "the patients' feet would meet the post");
        Assert.Equal(0f, tracker.Cost(front, back, new Vector2(0f, -1f), [], dropLoad: false));
    }

    [Fact]
    public void ABarTurningTowardsTheMedicsCostsStandingStillThoughItIsClearAsItLiesNow()
    {
        using var runtime = new Runtime();
        // A 4 m arm from its pivot along +X; turning, it swings towards -Z, where the front medic stands.
        var bar = new SceneObject("Bar") { Layer = PhysicsLayers.HAZARD };
        bar.Transform.Position = new Vector3(0f, 0.8f, 3f);
        BoxCollider box = bar.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 0.2f);
        box.Center = new Vector3(2f, 0f, 0f);
        runtime.Scenes.ActiveScene.Add(bar);
        runtime.Step(1f / 60f);
        var tracker = new HazardTracker();
        tracker.Gather(runtime.Scenes.ActiveScene, []);
        // On the arm's circle, 60 degrees round from where it lies.
        var front = new Vector3(2f, 0.8f, 3f - 3.46f);
        var back = new Vector3(2f, 0.8f, -2.5f);
        tracker.Update(front, back, back, frame: 0);
        Assert.Equal(0f, tracker.Cost(front, back, Vector2.Zero, [], dropLoad: false));

        // Three degrees a frame: the arm reaches the medic in a third of a second.
        bar.Transform.Rotation = MathUtil.Euler(0f, 3f, 0f);
        tracker.Update(front, back, back, frame: 1);
        Assert.True(tracker.Cost(front, back, Vector2.Zero, [], dropLoad: false) > 0f, "the turning arm sweeps through the medic");
        Assert.True(tracker.Cost(front, back, new Vector2(0f, -1f), [], dropLoad: false)
            < tracker.Cost(front, back, Vector2.Zero, [], dropLoad: false), "backing away keeps clearer than standing");
    }

    [Theory]
    [InlineData(0.72f, true)]
    [InlineData(0.78f, false)]
    public void AMedicOffATurnedScaledBoxsCornerCostsOnlyWithinItsClearance(float beyond, bool costs)
    {
        using var runtime = new Runtime();
        var block = new SceneObject("Block") { Layer = PhysicsLayers.HAZARD };
        block.Transform.Position = new Vector3(0f, 0.8f, 2f);
        block.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        block.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        runtime.Scenes.ActiveScene.Add(block);
        runtime.Step(1f / 60f);
        var tracker = new HazardTracker();
        tracker.Gather(runtime.Scenes.ActiveScene, []);
        // Out along the diagonal from the corner furthest from the centre, the stretcher and the rear medic further out still.
        Vector3 centre = block.Transform.Position;
        Vector3 corner = block.Transform.TransformPoint(new Vector3(1f, 0f, 0.5f));
        Vector3 way = Vector3.Normalize(corner - centre);
        Vector3 front = corner + way * beyond;
        Vector3 back = front + way * 1.55f;
        Vector3 rear = back + way * 1.5f;
        tracker.Update(front, back, rear, frame: 0);

        float cost = tracker.Cost(front, back, Vector2.Zero, [], dropLoad: false);
        Assert.Equal(costs, cost > 0f);
    }

    [Theory]
    [InlineData(0f, 0.8f, 0f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(0.2f, 0.8f, 2.1f)]
    [InlineData(-2f, 0f, 4f)]
    public void TheTrackersClosestPointOfABoxIsThePhysicsOne(float x, float y, float z)
    {
        using var runtime = new Runtime();
        var block = new SceneObject("Block") { Layer = PhysicsLayers.HAZARD };
        block.Transform.Position = new Vector3(0f, 0.8f, 2f);
        block.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        block.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        BoxCollider box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 1f);
        runtime.Scenes.ActiveScene.Add(block);
        runtime.Step(1f / 60f);
        var tracker = new HazardTracker();
        tracker.Gather(runtime.Scenes.ActiveScene, []);
        tracker.Update(new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0.8f, -1.5f), new Vector3(0f, 0.8f, -3f), 0);

        var point = new Vector3(x, y, z);
        Vector3 expected = box.ClosestPoint(point);
        Vector3 actual = tracker.ClosestPointOfRelevant(0, point);
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} instead of {expected}");
    }

    [Fact]
    public void TheTrackersBoundsOfATurnedScaledBoxAreThePhysicsOnes()
    {
        using var runtime = new Runtime();
        var block = new SceneObject("Block") { Layer = PhysicsLayers.HAZARD };
        block.Transform.Position = new Vector3(1f, 0.8f, 2f);
        block.Transform.Rotation = MathUtil.Euler(10f, 30f, 0f);
        block.Transform.LocalScale = new Vector3(1.5f, 1f, 2f);
        BoxCollider box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        runtime.Scenes.ActiveScene.Add(block);
        runtime.Step(1f / 60f);

        Bounds ours = HazardTracker.BoundsOf(box);
        Bounds physics = box.Bounds;
        Assert.True(Vector3.Distance(ours.Center, physics.Center) < 1e-3f, $"{ours.Center} instead of {physics.Center}");
        Assert.True(Vector3.Distance(ours.Extents, physics.Extents) < 1e-2f, $"{ours.Extents} instead of {physics.Extents}");
    }

    [Fact]
    public void UnmovingAPointUndoesTheHazardsDriftAndTurn()
    {
        var origin = new Vector3(1f, 0f, 1f);
        // Half a second of drifting 2 m/s along +X and turning a quarter a second.
        Vector3 p = HazardTracker.Unmove(new Vector3(1f, 0f, 3f), origin, new Vector3(2f, 0f, 0f), MathF.PI / 2f, 0.5f);
        // Back by 1 m along X, then turned back by 45 degrees about the origin.
        Vector3 offset = new Vector3(-1f, 0f, 2f);
        float a = -MathF.PI / 4f;
        var expected = origin + new Vector3(offset.X * MathF.Cos(a) + offset.Z * MathF.Sin(a), 0f, -offset.X * MathF.Sin(a) + offset.Z * MathF.Cos(a));
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{p}");
    }

    // Charges a table of costs by heading and counts what it was asked.
    private struct TableCosts(Vector2[] headings, float[] table) : HeadingSearch.ICosts
    {
        public int Asked;

        public float Cost(Vector2 heading)
        {
            Asked++;
            return table[Array.IndexOf(headings, heading)];
        }
    }

    private static Vector2[] Headings(int count)
    {
        var headings = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            headings[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
        return headings;
    }

    // The plain pass the search must agree with: the first of the cheapest in index order, standing before all.
    private static int FirstCheapest(Vector2[] headings, Vector2 direct, float standCost, float[] table)
    {
        int best = -1;
        float bestCost = standCost;
        for (int i = 0; i < headings.Length; i++)
        {
            float cost = (1f - Vector2.Dot(headings[i], direct)) * 1.2f + table[i];
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }

    [Fact]
    public void TheHeadingSearchPicksWhatAPlainPassPicksTiesAndStandingIncluded()
    {
        Vector2[] headings = Headings(24);
        // Costs drawn from a few values, so equal totals (and equal to standing) come up often.
        Gen.Select(Gen.Float[0f, MathF.Tau], Gen.Int[0, 4].Array[24], Gen.Int[0, 6])
            .Sample((angle, steps, stand) =>
            {
                var direct = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                float[] table = Array.ConvertAll(steps, k => k * 0.3f);
                float standCost = stand * 0.4f;
                var costs = new TableCosts(headings, table);
                Assert.Equal(FirstCheapest(headings, direct, standCost, table), HeadingSearch.Cheapest(headings, direct, standCost, ref costs));
            });
    }

    [Fact]
    public void TheHeadingSearchBreaksExactTiesAsAPlainPassDoes()
    {
        // Eight headings mirrored to the bit, aimed along one of them: each pair either side of the way loses
        // exactly as much progress, so equal totals are the rule here.
        const float S = 0.70710677f;
        Vector2[] headings = [new(0f, 1f), new(S, S), new(1f, 0f), new(S, -S), new(0f, -1f), new(-S, -S), new(-1f, 0f), new(-S, S)];
        Gen.Select(Gen.Int[0, 7], Gen.Int[0, 2].Array[8], Gen.Int[0, 6])
            .Sample((way, steps, stand) =>
            {
                float[] table = Array.ConvertAll(steps, k => k * 0.5f);
                float standCost = stand * 0.6f;
                var costs = new TableCosts(headings, table);
                Assert.Equal(FirstCheapest(headings, headings[way], standCost, table), HeadingSearch.Cheapest(headings, headings[way], standCost, ref costs));
            });
    }

    [Fact]
    public void WithNothingInTheWayOnlyTheHeadingTowardsTheTargetIsWeighed()
    {
        Vector2[] headings = Headings(24);
        var costs = new TableCosts(headings, new float[24]);
        int best = HeadingSearch.Cheapest(headings, headings[5], 2f, ref costs);
        Assert.Equal(5, best);
        Assert.Equal(1, costs.Asked);
    }

    [Fact]
    public void AHazardAheadIsWeighedAndTheNextBestWayAroundItTaken()
    {
        Vector2[] headings = Headings(24);
        float[] table = new float[24];
        table[5] = 5f;
        var costs = new TableCosts(headings, table);
        int best = HeadingSearch.Cheapest(headings, headings[5], 2f, ref costs);
        // A neighbour either side loses about as much progress: whichever the plain pass takes.
        Assert.Equal(FirstCheapest(headings, headings[5], 2f, table), best);
        Assert.Contains(best, new[] { 4, 6 });
        Assert.InRange(costs.Asked, 2, 4);
    }
}
