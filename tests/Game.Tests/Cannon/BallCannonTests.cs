/*
 * Tests cannons and their balls in a CannonWorld stepped one sixtieth of a second at a time, so
 * times are checked as frame counts. Cannons start firing by a direct call or by the game-started
 * event; a ball appears three frames after its shot, and Step returns the balls new in that frame.
 * The later tests follow how balls end, by level completion, a stretcher, age, or the loss of
 * their cannon or scene, and what remains of effects and event handlers. Handler counts are exact,
 * so a cannon or ball that stays subscribed makes them fail.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Cannon;

public sealed class BallCannonTests : IDisposable
{
    private readonly CannonWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>Frames (from 1) in which a timer fed 1/60 s a frame passes a 1 s interval, shots taken off as they happen.</summary>
    private static List<int> ShotFramesAt60(int frames)
    {
        // Adds the same float step as the cannon's timer, so rounding falls the same way. Sixty
        // additions of 1/60 may land just under or over 1, which puts the first shot in frame 60
        // or 61.
        var shots = new List<int>();
        float timer = 0f;
        for (int frame = 1; frame <= frames; frame++)
        {
            timer += CannonWorld.FRAME;
            if (timer > 1f)
            {
                shots.Add(frame);
                // Subtracting the interval keeps the overshoot for the next shot; resetting to
                // zero would make later shots drift.
                timer -= 1f;
            }
        }
        return shots;
    }

    [Fact]
    public void ShotsFollowTheIntervalAndEachBallLeavesAlongTheBarrelAFewFramesLater()
    {
        // Turned so that forward is +x: the ball must follow the cannon's axis, not the world's.
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), yaw: 90f);
        Transform barrel = cannon.Transform.Find("Barrel")!;
        cannon.StartFiring();

        var appeared = new List<int>();
        var recoiledOnShot = new List<bool>();
        for (int frame = 1; frame <= 250; frame++)
        {
            List<Ball> fresh = m_world.Step();
            if (fresh.Count > 0)
            {
                appeared.Add(frame);
                Ball ball = Assert.Single(fresh);
                Assert.Same(cannon, ball.Cannon);
                // Barely moved since it was made this frame at the mouth; its speed ignores its mass.
                AssertNear(new Vector3(0f, 5f, 0f), ball.Transform.Position);
                RigidBody body = ball.GetComponent<RigidBody>()!;
                // A yaw of 90 degrees turns the forward speed of 25 onto +x.
                AssertNear(new Vector3(25f, 0f, 0f), body.Velocity, 1e-3f);
                // The recoil starts with the shot, so three frames later, when the ball appears,
                // the barrel must still be drawn back along its own axis.
                recoiledOnShot.Add(barrel.LocalPosition.Z < -0.1f);
            }
        }

        List<int> shots = ShotFramesAt60(250);
        // 250 frames are about 4.17 s, enough for four intervals of one second.
        Assert.Equal(4, shots.Count);
        Assert.InRange(shots[0], 60, 61);
        // 0.05 s after the shot is three frames.
        Assert.Equal(shots.Select(f => f + 3), appeared);
        Assert.All(recoiledOnShot, Assert.True);
        // The fourth shot falls near frame 240 and a fifth near 300, so at frame 270 the barrel
        // has had time to return and is not yet recoiling again.
        m_world.Frames(20);
        Assert.Equal(0f, barrel.LocalPosition.Z, 3);
    }

    [Fact]
    public void AnIntervalShorterThanAFrameFiresOneBallEachFrameAndTheSurplusGrows()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 0.005f);
        cannon.StartFiring();

        var perFrame = new List<int>();
        var timers = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            perFrame.Add(m_world.Step().Count);
            timers.Add(cannon.FiringTimer);
        }

        // The first shot is fired in frame 1, and with the three-frame delay its ball appears in
        // frame 4.
        Assert.Equal([0, 0, 0], perFrame.Take(3));
        Assert.All(perFrame.Skip(3), n => Assert.Equal(1, n));
        // A frame adds about 0.0167 s and one shot takes off only 0.005 s, leaving about 0.0117 s;
        // after 30 frames the timer holds about 0.35 s.
        Assert.Equal(30 * (CannonWorld.FRAME - 0.005f), timers[^1], 3);
        Assert.True(timers.Zip(timers.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void WithoutAGameStartTheCannonStaysSilent()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 0.1f);

        // Two seconds would hold some twenty intervals of 0.1 s, so a cannon that fired unasked
        // would show.
        m_world.Frames(120);

        Assert.True(cannon.HasStoppedFiring());
        Assert.Empty(m_world.Seen);
    }

    [Fact]
    public void LevelCompleteStopsTheCannonAndRemovesEveryBallLeavingItsEffectForFiveSeconds()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 0.25f);
        GameplayEvents.SendGameStartedEvent();
        m_world.Frames(70);
        int fired = m_world.LiveBalls().Count;
        // 70 frames are about 1.17 s: shots near frames 15, 30, 45 and 60 have all had time to
        // produce their balls.
        Assert.InRange(fired, 4, 5);

        GameplayEvents.SendLevelCompleteEvent();
        m_world.Step();

        Assert.Equal(BallCannon.CannonState.NOT_FIRING, cannon.State);
        Assert.Empty(m_world.LiveBalls());
        List<Platform.Rendering.ParticleBurst> effects = m_world.Effects();
        Assert.Equal(fired, effects.Count);
        Assert.All(effects, e => Assert.True(e.IsPlaying));
        // Seen also holds the balls that have been removed, so this checks that they were marked
        // as landed, not merely hidden from LiveBalls.
        Assert.All(m_world.Seen, b => Assert.False(b.InFlight));
        // The cannon and the balls it keeps for its next shots.
        Assert.Equal(1 + cannon.Balls.Count, GameplayEvents.LevelCompleteCount);

        // With the step above this makes 299 frames since the event, just short of five seconds;
        // three more make 302, just past it.
        m_world.Frames(60 * 5 - 2);
        Assert.Equal(fired, m_world.Effects().Count);
        m_world.Frames(3);
        Assert.Empty(m_world.Effects());
        // An unchanged count shows that no shot was still on its way when the level ended.
        Assert.Equal(fired, m_world.Seen.Count);
    }

    [Fact]
    public void ABallOnTheStretcherSilencesOnlyItsOwnCannon()
    {
        BallCannon blocked = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 0.5f);
        BallCannon free = m_world.PlaceCannon(new Vector3(20f, 5f, 0f), interval: 0.5f);
        var stretcher = new SceneObject("Stretcher") { Layer = PhysicsLayers.NameToLayer("Stretcher") };
        stretcher.Transform.LocalPosition = new Vector3(0f, 5f, 6f);
        stretcher.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.5f);
        m_world.Scene.Add(stretcher);
        GameplayEvents.SendGameStartedEvent();

        // The first shot comes near frame 30 and its ball needs about a quarter of a second to get
        // there, so 120 frames leave ample room.
        bool hit = m_world.Runtime.RunUntil(() => blocked.HasStoppedFiring(), 120, CannonWorld.FRAME);
        m_world.Frames(2);

        Assert.True(hit);
        Assert.False(free.HasStoppedFiring());
        Assert.All(m_world.LiveBalls(), b => Assert.Same(free, b.Cannon));
        // The free cannon keeps firing after the other went quiet.
        m_world.Frames(60);
        Assert.Contains(m_world.LiveBalls(), b => b.Cannon == free);
        Assert.DoesNotContain(m_world.LiveBalls(), b => b.Cannon == blocked);
    }

    [Fact]
    public void ContactsWithOtherLayersLeaveTheBallFlying()
    {
        // The long interval keeps the timer from firing within the test, so the ball from
        // ShootBall is the only one.
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 100f);
        var wall = new SceneObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0f, 5f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.5f);
        m_world.Scene.Add(wall);
        cannon.StartFiring();
        cannon.ShootBall();

        m_world.Frames(40);

        Ball ball = Assert.Single(m_world.LiveBalls());
        // At speed 25 an unhindered ball would be some 15 units out by now, so a position short of
        // the wall's centre means it was turned back.
        Assert.True(ball.Transform.Position.Z < 4f, "the ball bounced off the wall");
        Assert.False(cannon.HasStoppedFiring());
    }

    [Fact]
    public void ResumingCarriesOnFromTheTimerLeftAtTheStop()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f));
        cannon.StartFiring();
        m_world.Frames(30);
        float left = cannon.FiringTimer;
        Assert.Equal(0.5f, left, 3);

        cannon.StopFiring();
        // Longer than a whole interval, so a timer that kept running while stopped would show; the
        // comparison is exact.
        m_world.Frames(90);
        Assert.Equal(left, cannon.FiringTimer);

        GameplayEvents.SendGameStartedEvent();
        int framesToShot = 0;
        while (m_world.Step().Count == 0)
        {
            // Counts only the steps that brought no ball, so it is one less than the frame in
            // which the ball appears: a shot in frame 31 gives 31 + 3 - 1 = 33.
            framesToShot++;
            Assert.True(framesToShot < 100, "no shot after resuming");
        }
        // Half the interval was already there: the shot comes after about 30 frames, plus the 3-frame delay.
        Assert.InRange(framesToShot, 30, 33);
    }

    [Fact]
    public void ABallThatTouchesNothingIsGoneTenSecondsAfterLaunch()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 1000f);
        cannon.StartFiring();
        cannon.ShootBall();
        // ShootBall does not make the ball at once; stepping until it appears sets the start for
        // the count of its age.
        while (m_world.Step().Count == 0)
        {
        }
        Ball ball = m_world.Seen[0];

        // 594 frames are 9.9 s, just inside the ten seconds, and the nine that follow bring it to
        // 10.05 s.
        m_world.Frames(594);
        Assert.True(ball.InFlight);
        Assert.Empty(m_world.Effects());

        m_world.Frames(9);
        Assert.False(ball.InFlight);
        // Running out of time leaves an effect as level completion does, but does not silence the
        // cannon as a stretcher does.
        Assert.Single(m_world.Effects());
        Assert.False(cannon.HasStoppedFiring());
    }

    [Fact]
    public void DestroyedCannonsAndBallsLeaveNoHandlersBehind()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 0.2f);
        cannon.StartFiring();
        m_world.Frames(30);
        Assert.NotEmpty(m_world.LiveBalls());
        // The cannon and every ball it has made, flying or kept for later.
        Assert.Equal(1 + m_world.AllBalls().Count, GameplayEvents.LevelCompleteCount);

        SceneObject.Destroy(cannon.SceneObject);
        // More than one step, because balls in flight go only after they notice that their cannon
        // is gone.
        m_world.Frames(2);
        Assert.Equal(0, GameplayEvents.GameStartedCount);
        // Its kept balls went with it; those in flight vanish for good once they see it gone.
        Assert.Empty(m_world.AllBalls());
        Assert.Equal(0, GameplayEvents.LevelCompleteCount);

        // Sent with no handlers left, the event must neither bring a ball back nor subscribe
        // anything again.
        GameplayEvents.SendLevelCompleteEvent();
        m_world.Step();
        Assert.Empty(m_world.LiveBalls());
        Assert.Equal(0, GameplayEvents.LevelCompleteCount);
    }

    [Fact]
    public void BallsThatGoWithTheirSceneLeaveNoEffectInIt()
    {
        BallCannon cannon = m_world.PlaceCannon(new Vector3(0f, 5f, 0f), interval: 0.2f);
        // Loaded first, the arena is where new copies go: the balls land in it.
        m_world.Runtime.Scenes.Register("Arena", _ => { });
        Scene arena = m_world.Runtime.Scenes.LoadNow("Arena");
        cannon.StartFiring();
        m_world.Frames(30);
        // Makes sure there is a ball in the arena; without one, the checks after unloading would
        // prove nothing.
        Assert.Contains(arena.RootObjects, o => o.GetComponent<Ball>() != null);

        m_world.Runtime.Scenes.Unload(arena);
        m_world.Step();

        Assert.Empty(arena.RootObjects);
        Assert.Empty(m_world.Runtime.Rendering.ParticleBursts);
        // The cannon stands outside the arena and keeps its one handler; the balls took theirs
        // along.
        Assert.Equal(1, GameplayEvents.LevelCompleteCount);
    }
}
