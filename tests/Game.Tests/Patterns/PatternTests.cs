/*
 * Checks how a Pattern plays the movements on its object one after another. Tests attach the
 * pattern first and its movements after it, step frames, and read the pattern's current index and
 * direction together with the movements' timers. Movements that only wait are used where order and
 * timing matter, sliding ones where the pose does. The later tests cover start offsets, where the
 * pattern must begin partway through its sequence, and patterns that have nothing to play.
 */
using System.Numerics;
using Platform;
using VTGameplay;
using static Game.Tests.Patterns.PatternTestWorld;

namespace Game.Tests.Patterns;

public sealed class PatternTests : IDisposable
{
    private readonly PatternTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Takes time but sets no pose, so order and timing can be tested by themselves.
    /// </summary>
    private static PatternMovement Wait(float duration) => Movement(PatternMovement.TYPE.DELAY, duration);

    /// <summary>Frames until the pattern's (index, direction) changes, for each of <paramref name="steps"/> changes.</summary>
    private List<(int Index, bool Backwards)> Walk(Pattern pattern, int steps, float frame = FRAME)
    {
        // The pattern starts during this frame, so the state read after it is the first entry, and
        // the result holds one entry more than there are steps.
        m_world.Frames(1, frame);
        var seen = new List<(int, bool)> { (pattern.Current, pattern.IsWalkingBackwards) };
        while (seen.Count <= steps)
        {
            (int, bool) last = seen[^1];
            // Index and direction are compared as a pair, since a ping-pong turn at either end
            // changes only the direction. Without a change within 1000 frames the test fails
            // instead of hanging.
            Assert.True(m_world.Runtime.RunUntil(() => (pattern.Current, pattern.IsWalkingBackwards) != last, 1000, frame));
            seen.Add((pattern.Current, pattern.IsWalkingBackwards));
        }
        return seen;
    }

    [Fact]
    public void MovementsPlayInComponentOrderAndStartAgain()
    {
        var pattern = new Pattern();
        m_world.Object(pattern, Wait(0.25f), Wait(0.5f), Wait(0.25f));

        List<(int, bool)> walk = Walk(pattern, 6);

        Assert.Equal([(0, false), (1, false), (2, false), (0, false), (1, false), (2, false), (0, false)], walk);
    }

    [Fact]
    public void PingPongWalksBackThroughTheMovementsReplayingTheEnds()
    {
        var pattern = new Pattern { m_pingpong = true };
        m_world.Object(pattern, Wait(0.25f), Wait(0.25f), Wait(0.25f));

        List<(int, bool)> walk = Walk(pattern, 7);

        Assert.Equal([(0, false), (1, false), (2, false), (2, true), (1, true), (0, true), (0, false), (1, false)], walk);
    }

    [Fact]
    public void ReversedLegsOfAPingPongPlayEachMovementBackwards()
    {
        var pattern = new Pattern { m_pingpong = true };
        PatternMovement up = Slide(0.5f, height: 2f);
        SceneObject obj = m_world.Object(pattern, up);

        // The leg ends on frame 32 and hands over to its own reverse, which sets out from the same
        // height 2, so the turn makes no jump.
        m_world.Frames(32);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y);
        m_world.Frames(16);
        // Second leg: the same movement in reverse, halfway back.
        Assert.Equal(1f, obj.Transform.LocalPosition.Y);
        Assert.True(pattern.IsWalkingBackwards);
    }

    [Fact]
    public void MovementsUnderAPatternLeaveTheirOwnStartAndRepeatsToIt()
    {
        // The settings that would let the movement start, shift or repeat by itself are filled in
        // first, so that the pattern can be seen to clear them.
        PatternMovement mv = Slide(1f, loops: 3, pingpong: true, playAtStart: true);
        mv.m_timeOffset = 0.5f;
        var pattern = new Pattern { m_playOnStart = false };
        m_world.Object(pattern, mv);

        m_world.Frames(10);

        Assert.False(mv.PlayAtStart);
        Assert.Equal(0, mv.Loops);
        Assert.False(mv.m_pingpong);
        Assert.Equal(0f, mv.m_timeOffset);
        Assert.False(mv.IsPlaying);
    }

    [Fact]
    public void OvershootCarriesIntoTheNextMovementWhicheverWayTheHandOverGoes()
    {
        var pattern = new Pattern();
        PatternMovement a = Wait(1f);
        PatternMovement b = Wait(1f);
        m_world.Object(pattern, a, b);

        // 0.34 s frames: a ends 0.02 s over in frame 3; b, updated after a, must not also count that frame.
        m_world.Frames(3, 0.34f);
        Assert.Equal(1, pattern.Current);
        Assert.Equal(0.02f, b.Timer, 4);

        // b ends in frame 6 (1.04 s), handing 0.04 s back to a, which was updated earlier in that frame.
        m_world.Frames(3, 0.34f);
        Assert.Equal(0, pattern.Current);
        Assert.Equal(0.04f, a.Timer, 4);
    }

    [Fact]
    public void LongSequencesStayInStepWithTheClock()
    {
        var pattern = new Pattern();
        PatternMovement[] legs = [Wait(0.3f), Wait(0.7f), Wait(0.45f), Wait(0.55f)];
        m_world.Object([pattern, .. legs]);
        int cycles = 0;
        int last = 0;

        // 40.5 s in frames of 1/60 s: twenty 2 s cycles, then 0.2 s into the second leg. A frame lost
        // or counted twice at each of the 80 hand-overs would put it elsewhere.
        for (int i = 0; i < 2430; i++)
        {
            m_world.Frames(1, 1f / 60f);
            // Counts a cycle on the frame where the index comes back to 0; without last, each
            // frame spent on movement 0 would count.
            if (pattern.Current == 0 && last != 0)
            {
                cycles++;
            }
            last = pattern.Current;
        }

        Assert.Equal(20, cycles);
        Assert.Equal(1, pattern.Current);
        Assert.Equal(0.2f, legs[1].Timer, 2);
    }

    [Fact]
    public void AnOffsetLongerThanTheNextMovementSkipsIt()
    {
        var pattern = new Pattern();
        PatternMovement a = Wait(1f);
        PatternMovement shortOne = Wait(0.01f);
        PatternMovement c = Wait(1f);
        m_world.Object(pattern, a, shortOne, c);

        // After 1.02 s, 0.02 s are left over from a. The short movement uses up 0.01 s of that
        // within the same frame, and c begins with the rest.
        m_world.Frames(3, 0.34f);

        Assert.Equal(2, pattern.Current);
        Assert.False(shortOne.IsPlaying);
        Assert.Equal(0.01f, c.Timer, 4);
    }

    [Fact]
    public void ZeroDurationMovementsAreSkippedWithoutAPose()
    {
        var pattern = new Pattern();
        PatternMovement jump = Movement(PatternMovement.TYPE.POSITION, 0f, new Vector3(9f, 9f, 9f), new Vector3(9f, 9f, 9f));
        SceneObject obj = m_world.Object(pattern, jump, Wait(0.25f));

        // 200 frames are 3.125 s, or twelve and a half rounds of the 0.25 s wait, so the jump's
        // turn comes up many times without its 9s being applied.
        m_world.Frames(200);

        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(1, pattern.Current);
    }

    [Fact]
    public void SpeedMultiplierHalvesTheTimeOfEveryMovement()
    {
        int FramesForOneCycle(float speed)
        {
            using var world = new PatternTestWorld();
            var pattern = new Pattern { m_speedMultiplier = speed };
            world.Object(pattern, Wait(1f), Wait(0.5f));
            world.Frames(1);
            // The frame just run counts as the first. The loops wait for index 1 before index 0
            // because the pattern starts at 0 and would otherwise seem finished at once. A cycle
            // of 1.5 s takes 96 frames, and half as many at double speed.
            int frames = 1;
            while (pattern.Current != 1)
            {
                world.Frames(1);
                frames++;
            }
            while (pattern.Current != 0)
            {
                world.Frames(1);
                frames++;
            }
            return frames;
        }

        Assert.Equal(96, FramesForOneCycle(1f));
        Assert.Equal(48, FramesForOneCycle(2f));
    }

    [Fact]
    public void StartOffsetSkipsIntoTheSequence()
    {
        var pattern = new Pattern { m_timeOffset = 1.25f };
        PatternMovement a = Wait(1f);
        PatternMovement b = Wait(1f);
        m_world.Object(pattern, a, b);

        // This frame both places the offset and counts itself: a uses up 1 s, and 0.25 s plus one
        // frame falls to b.
        m_world.Frames(1);

        Assert.Equal(1, pattern.Current);
        Assert.Equal(0.25f + FRAME, b.Timer, 5);
    }

    [Fact]
    public void AHugeOffsetIsPlacedWithoutWalkingEveryCycle()
    {
        // One trip there and back lasts 4 s, so the offset is a million trips and 0.5 s. A float
        // of this size still holds the half second exactly.
        var pattern = new Pattern { m_timeOffset = 4_000_000.5f, m_pingpong = true };
        PatternMovement a = Wait(1f);
        m_world.Object(pattern, a, Wait(1f));

        m_world.Frames(1);

        Assert.Equal(0, pattern.Current);
        Assert.Equal(0.5f + FRAME, a.Timer, 4);
    }

    [Fact]
    public void StopThenPlayContinuesWithTheNextMovement()
    {
        var pattern = new Pattern();
        PatternMovement a = Slide(1f);
        PatternMovement b = Wait(1f);
        SceneObject obj = m_world.Object(pattern, a, b);
        m_world.Frames(16);

        // Stopping keeps the pose reached, but the next PlayPattern moves on to b rather than
        // finishing a.
        pattern.StopPattern();
        m_world.Frames(16);
        Assert.False(a.IsPlaying);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.Y);

        pattern.PlayPattern();
        Assert.Equal(1, pattern.Current);
        Assert.True(b.IsPlaying);
    }

    public static TheoryData<float[]> NothingToPlay => new()
    {
        { [] },
        { [0f] },
        { [0f, 0f, -1f] },
    };

    [Theory]
    [MemberData(nameof(NothingToPlay))]
    public void APatternWithoutPositiveDurationsPlaysNothing(float[] durations)
    {
        var pattern = new Pattern { m_timeOffset = -3f };
        m_world.Object([pattern, .. durations.Select(Wait)]);

        m_world.Frames(10);
        // Both calls ask again for a start that cannot happen; the message must still have been
        // logged just once.
        pattern.PlayPattern();
        pattern.Play();

        Assert.Equal(1, Log.Captured.Count("has no movement with a positive duration"));
        Assert.InRange(pattern.Current, -1, Math.Max(0, durations.Length - 1));
    }

    [Fact]
    public void ANegativeStartOffsetIsCountedBackFromTheEnd()
    {
        // The offset counts back from the end of the first movement, not of the whole cycle, so a
        // begins at 1 − 0.25 = 0.75 s.
        var pattern = new Pattern { m_timeOffset = -0.25f };
        PatternMovement a = Wait(1f);
        m_world.Object(pattern, a, Wait(1f));

        m_world.Frames(1);

        Assert.Equal(0, pattern.Current);
        Assert.Equal(0.75f + FRAME, a.Timer, 4);
    }

    // Movements of 3 s and 2 s. Walking forwards, a negative offset plays the current movement again
    // and again (each step back is undone by the step on), so it lands at the offset modulo 3 s in
    // movement 0; a positive one walks the cycle: 11 s is 3 + 2 + 3 + 2 and 1 s into movement 0, and
    // with ping-pong 17.5 s is 10 s of a whole there-and-back, 3 + 2 + 2 (the last one again), then
    // 0.5 s into movement 0 walking back.
    [Theory]
    [InlineData(-1f, false, 0, 2f)]
    [InlineData(-3f, false, 0, 0f)]
    [InlineData(-6.5f, false, 0, 2.5f)]
    [InlineData(-11f, false, 0, 1f)]
    [InlineData(-20f, false, 0, 1f)]
    [InlineData(-20f, true, 0, 1f)]
    [InlineData(-1_000_001f, false, 0, 1f)]
    [InlineData(11f, false, 0, 1f)]
    [InlineData(13.5f, false, 1, 0.5f)]
    [InlineData(12f, true, 0, 2f)]
    [InlineData(17.5f, true, 0, 0.5f)]
    public void AStartOffsetLandsOnThePhaseTheStepRulesGive(float offset, bool pingpong, int movement, float into)
    {
        // Further cases by hand: −6.5 s needs 3 s added three times and lands at 2.5; −3 s lands
        // at 0, the start of the movement and not its end; 13.5 s is a 10 s double cycle plus the
        // 3 s movement, which leaves 0.5 s in movement 1.
        var pattern = new Pattern { m_timeOffset = offset, m_pingpong = pingpong };
        PatternMovement[] movements = [Wait(3f), Wait(2f)];
        m_world.Object([pattern, .. movements]);

        m_world.Frames(1);

        Assert.Equal(movement, pattern.Current);
        // The pattern runs on from the placed phase within the same frame, so one frame is added
        // to each expected value.
        Assert.Equal(into + FRAME, movements[movement].Timer, 3);
    }
}
