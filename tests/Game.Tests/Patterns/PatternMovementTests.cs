/*
 * Pins down how one PatternMovement carries an object through time. Tests build a movement with
 * the helpers of PatternTestWorld, attach it to an object, start it by its own flag or by Play
 * with a callback, an offset and a speed, then step frames and read the transform. A frame is 1/64
 * s unless a test passes another length, so 64 frames fill a one-second run exactly and many poses
 * can be compared without tolerance.
 */
using System.Numerics;
using Game.Tests.Splines;
using Platform;
using VTGameplay;
using static Game.Tests.Patterns.PatternTestWorld;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Patterns;

public sealed class PatternMovementTests : IDisposable
{
    private readonly PatternTestWorld m_world = new();
    /// <summary>
    /// Filled by Record, which tests hand to Play as the end callback, so its length also tells how
    /// often a run reported its end.
    /// </summary>
    private readonly List<float> m_overshoots = [];

    public void Dispose() => m_world.Dispose();

    private void Record(float overshoot) => m_overshoots.Add(overshoot);

    [Fact]
    public void PositionRunReachesItsEndGoesIdleAndHandsOverTheOvershoot()
    {
        PatternMovement mv = Slide(1f);
        SceneObject obj = m_world.Object(mv);
        mv.Play(Record, 0f, 1f);

        // Half of the 64 frames reach height 1 of 2. The run then ends exactly on frame 64, so
        // nothing is left over and the callback gets 0.
        m_world.Frames(32);
        Assert.Equal(new Vector3(0f, 1f, 0f), obj.Transform.LocalPosition);
        m_world.Frames(32);
        Assert.Equal(new Vector3(0f, 2f, 0f), obj.Transform.LocalPosition);
        Assert.False(mv.IsPlaying);
        Assert.Equal([0f], m_overshoots);
    }

    [Fact]
    public void TheLastFramesExcessIsTheOvershoot()
    {
        PatternMovement mv = Slide(1f);
        SceneObject obj = m_world.Object(mv);
        mv.Play(Record, 0f, 1f);

        // Three frames make 0.9 s and the fourth 1.2 s, so the pose is held at the end and 0.2 s
        // is handed over.
        m_world.Frames(4, 0.3f);

        Assert.Equal(new Vector3(0f, 2f, 0f), obj.Transform.LocalPosition);
        Assert.Single(m_overshoots);
        Assert.Equal(0.2f, m_overshoots[0], 4);
        m_world.Frames(3, 0.3f);
        Assert.Single(m_overshoots);
    }

    [Theory]
    // Sampled a quarter into each of the three runs: the second runs back with ping-pong.
    [InlineData(false, 0.5f, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 1.5f, 0.5f)]
    public void TwoLoopsGiveThreeRunsAndPingPongTurnsEachRepeat(bool pingpong, float first, float second, float third)
    {
        PatternMovement mv = Slide(1f, loops: 2, pingpong: pingpong, playAtStart: true);
        SceneObject obj = m_world.Object(mv);
        float[] seen = new float[3];

        // Each pass covers one run of 64 frames. With ping-pong the second run comes down from 2,
        // so a quarter into it the height is 1.5. Two loops are repeats after the first run, hence
        // the movement still plays after passes 0 and 1 but not after 2.
        for (int run = 0; run < 3; run++)
        {
            m_world.Frames(16);
            seen[run] = obj.Transform.LocalPosition.Y;
            m_world.Frames(48);
            Assert.Equal(run < 2, mv.IsPlaying);
        }

        Assert.Equal([first, second, third], seen);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y);
        m_world.Frames(30);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y);
    }

    [Theory]
    // Seconds ahead (multiples of a frame) from a quarter into the first run: within it, on the way back, back and out again.
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2.25f)]
    public void AnEndlessPingPongSaysWhereItWillBeSecondsAhead(float secondsAhead)
    {
        PatternMovement mv = Slide(1f, loops: -1, pingpong: true, playAtStart: true);
        SceneObject obj = m_world.Object(mv);
        m_world.Frames(16);

        // Has to be asked before the frames run, as it counts from the present moment. With 1 s
        // ahead the clock will stand at 1.25 s, a quarter into the way back, which is height 1.5.
        Vector3? predicted = mv.ValueAhead(secondsAhead);
        m_world.Frames((int)MathF.Round(secondsAhead / PatternTestWorld.FRAME));

        Assert.NotNull(predicted);
        Assert.True(Vector3.Distance(obj.Transform.LocalPosition, predicted.Value) < 1e-3f, $"{predicted} predicted, {obj.Transform.LocalPosition} seen");
    }

    [Fact]
    public void ARunThatEndsMakesNoPrediction()
    {
        PatternMovement mv = Slide(1f, loops: 2, pingpong: true, playAtStart: true);
        m_world.Object(mv);
        m_world.Frames(16);

        // The moment asked for, 0.75 s, still lies in the first run, yet with a finite number of
        // loops the answer is null.
        Assert.Null(mv.ValueAhead(0.5f));
    }

    [Fact]
    public void NegativeLoopsRepeatWithoutEnd()
    {
        PatternMovement mv = Slide(0.25f, loops: -1, pingpong: true, playAtStart: true);
        SceneObject obj = m_world.Object(mv);
        var directions = new List<bool>();

        for (int run = 0; run < 40; run++)
        {
            // A run of 0.25 s is 16 frames. The direction has already flipped on the frame that
            // ends a run, so pass 0 records true.
            m_world.Frames(16);
            directions.Add(mv.IsRunningReversed);
        }

        Assert.True(mv.IsPlaying);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i % 2 == 0), directions);
    }

    [Fact]
    public void InitialTimeStartsMidRunWrapsRoundAndEndsAfterOneDuration()
    {
        PatternMovement mv = Movement(PatternMovement.TYPE.POSITION, 2f, Vector3.Zero, new Vector3(0f, 4f, 0f), initialTime: 0.5f);
        SceneObject obj = m_world.Object(mv);
        mv.Play(Record, 0f, 1f);
        var heights = new List<float>();

        // Eight steps of 0.25 s make up the duration of 2 s. After 1.5 s the ratio is exactly 1
        // and must still show the end, 4, rather than wrap to 0.
        for (int quarter = 0; quarter < 8; quarter++)
        {
            m_world.Frames(16);
            heights.Add(obj.Transform.LocalPosition.Y);
        }

        // Ratio 0.25 → 1 over the first 1.5 s, then 0 → 0.25.
        Assert.Equal([1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 0.5f, 1f], heights);
        Assert.False(mv.IsPlaying);
        Assert.Equal([0f], m_overshoots);
    }

    [Fact]
    public void ZeroDurationAppliesNoPoseAndHandsOnItsWholeOffset()
    {
        PatternMovement mv = Movement(PatternMovement.TYPE.POSITION, 0f, new Vector3(5f, 5f, 5f), new Vector3(9f, 9f, 9f));
        SceneObject obj = m_world.Object(mv);
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        // The offset comes back whole: the frame below adds nothing to the 0.3 s, and neither the
        // start nor the end value replaces the pose set above.
        mv.Play(Record, 0.3f, 1f);

        m_world.Frames(1);

        Assert.False(mv.IsPlaying);
        Assert.Equal([0.3f], m_overshoots);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void ZeroDurationWithANegativeOffsetStillShowsNoUndefinedPose()
    {
        PatternMovement mv = Movement(PatternMovement.TYPE.SCALE, 0f, Vector3.One, new Vector3(2f, 2f, 2f));
        SceneObject obj = m_world.Object(mv);
        // Time starts at −0.5 s and 64 frames carry it past zero. A ratio taken over a zero
        // duration has no usable value, so it must not reach the scale.
        mv.Play(Record, -0.5f, 1f);

        m_world.Frames(64);

        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Single(m_overshoots);
    }

    [Fact]
    public void ReversedSplineMirrorsTheCurveWhileReversedPositionSwapsTheEnds()
    {
        Spline spline = MakeSpline(m_world.Add(new SceneObject("Path")), StraightAlongX(0f, 4f));
        // The ease-in curve is what tells the two kinds apart: with a linear one both objects
        // would stand at 3 after a quarter of the run.
        PatternMovement onSpline = Movement(PatternMovement.TYPE.SPLINE, 1f, reversed: true, playAtStart: true, curve: EaseInCurve);
        onSpline.m_spline = spline;
        PatternMovement sliding = Movement(PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, new Vector3(4f, 0f, 0f), reversed: true,
            playAtStart: true, curve: EaseInCurve);
        SceneObject a = m_world.Object(onSpline);
        SceneObject b = m_world.Object(sliding);

        m_world.Frames(16);

        // Spline: curve(1 − 0.25) = 0.5625 of the way along. Position: from the end by curve(0.25) = 0.0625.
        Assert.Equal(2.25f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(3.75f, b.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void RotationInterpolatesEulerAnglesComponentByComponent()
    {
        // Both ends are the same orientation, so blending quaternions would not turn at all.
        // Blending the angles gives 90° after 16 frames, which faces +X.
        PatternMovement mv = Movement(PatternMovement.TYPE.ROTATION, 1f, Vector3.Zero, new Vector3(0f, 360f, 0f), playAtStart: true);
        SceneObject obj = m_world.Object(mv);

        m_world.Frames(16);
        AssertNear(Vector3.UnitX, obj.Transform.Forward);
        m_world.Frames(16);
        // Half of a full turn, not the no-turn of the shortest arc.
        AssertNear(-Vector3.UnitZ, obj.Transform.Forward);
    }

    [Fact]
    public void ScaleRunsBetweenItsTwoSizes()
    {
        PatternMovement mv = Movement(PatternMovement.TYPE.SCALE, 0.5f, Vector3.One, new Vector3(3f, 1f, 2f), playAtStart: true);
        SceneObject obj = m_world.Object(mv);

        m_world.Frames(16);

        Assert.Equal(new Vector3(2f, 1f, 1.5f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// Both hints must lead to the same forward direction, that of the spline's velocity halfway
    /// along.
    /// </summary>
    [Theory]
    [InlineData(PatternMovement.DirectionVector.UP)]
    [InlineData(PatternMovement.DirectionVector.RIGHT)]
    public void SplineMovementFacesAlongThePath(PatternMovement.DirectionVector upHint)
    {
        Spline spline = MakeSpline(m_world.Add(new SceneObject("Path")),
            [new(0, 0, 0), new(0, 0, 2), new(2, 0, 4), new(4, 0, 4)]);
        PatternMovement mv = Movement(PatternMovement.TYPE.SPLINE, 1f, playAtStart: true);
        mv.m_spline = spline;
        mv.Orientate = true;
        mv.RotationDirectionVector = upHint;
        SceneObject obj = m_world.Object(mv);

        m_world.Frames(32);

        AssertNear(spline.GetPoint(0.5f), obj.Transform.LocalPosition);
        AssertNear(Vector3.Normalize(spline.GetVelocity(0.5f)), obj.Transform.Forward);
    }

    [Fact]
    public void SplineFacingHoldsUnderAnOffsetTurnedParent()
    {
        var root = new SceneObject("Prop");
        root.Transform.LocalPosition = new Vector3(10f, 0f, -20f);
        // The quarter turn makes local and world axes differ, which shows that the position is
        // written in the parent's space while the facing comes out right in the world.
        root.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var pathObj = new SceneObject("Path", root.Transform);
        Spline spline = MakeSpline(pathObj, StraightAlongX(0f, 4f));
        var rider = new SceneObject("Rider", root.Transform);
        PatternMovement mv = Movement(PatternMovement.TYPE.SPLINE, 1f, playAtStart: true);
        mv.m_spline = spline;
        mv.Orientate = true;
        rider.AddComponent(mv);
        m_world.Add(root);

        m_world.Frames(32);

        AssertNear(new Vector3(2f, 0f, 0f), rider.Transform.LocalPosition);
        // Along the spline's +X, turned with the parent onto world −Z.
        AssertNear(-Vector3.UnitZ, rider.Transform.Forward);
    }

    [Fact]
    public void SpeedMultiplierScalesFrameTime()
    {
        PatternMovement mv = Slide(1f);
        m_world.Object(mv);
        mv.Play(Record, 0f, 2f);

        // At double speed a frame counts as 1/32 s, so 31 frames stop just short of 1 s and the
        // next one ends the run.
        m_world.Frames(31);
        Assert.True(mv.IsPlaying);
        m_world.Frames(1);
        Assert.False(mv.IsPlaying);
    }

    [Fact]
    public void StopRewindsAndResetReturnsToTheStartPose()
    {
        PatternMovement mv = Slide(1f, playAtStart: true);
        SceneObject obj = m_world.Object(mv);
        m_world.Frames(16);

        // The argument decides the pose: false leaves the object where it is, true puts it back at
        // the start, even when the movement has already stopped.
        mv.Stop(false);
        m_world.Frames(8);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.Y);
        Assert.False(mv.IsPlaying);

        mv.Stop(true);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void PauseHoldsThePoseAndPlayStartsAgainFromTheBeginning()
    {
        PatternMovement mv = Slide(1f, playAtStart: true);
        SceneObject obj = m_world.Object(mv);
        m_world.Frames(32);

        mv.Pause();
        m_world.Frames(10);
        Assert.Equal(1f, obj.Transform.LocalPosition.Y);

        // A resumed run would reach 1.5 after 16 frames; starting over gives 0.5. The callback may
        // be null.
        mv.Play(null, 0f, 1f);
        m_world.Frames(16);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.Y);
    }

    [Fact]
    public void MovementTargetMovesAnotherObject()
    {
        SceneObject other = m_world.Add(new SceneObject("Other"));
        PatternMovement mv = Slide(1f, playAtStart: true);
        SceneObject obj = m_world.Object(mv);
        mv.SetMovementTarget(other.Transform);

        m_world.Frames(32);

        Assert.Same(other.Transform, mv.MovementTransform);
        Assert.Equal(1f, other.Transform.LocalPosition.Y);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void SelfStartBeginsTheConfiguredTimeOffsetIntoTheRun()
    {
        PatternMovement mv = Slide(1f, playAtStart: true);
        // Set before the object goes live, because the movement starts itself. The offset and 16
        // frames together make half the run, height 1.
        mv.m_timeOffset = 0.25f;
        SceneObject obj = m_world.Object(mv);

        m_world.Frames(16);

        Assert.Equal(1f, obj.Transform.LocalPosition.Y);
    }

    [Fact]
    public void AuthoringGrabsStoreTheCurrentPose()
    {
        PatternMovement mv = Movement(PatternMovement.TYPE.ROTATION, 1f);
        SceneObject obj = m_world.Object(mv);
        obj.Transform.LocalRotation = MathUtil.Euler(0f, -90f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 3f, 4f);

        // The grabs write to the same start and end whatever the movement's type, so here one
        // holds a scale and the other angles. A yaw of −90° is read back as 270, and ApplyOffset
        // then adds 1 to each component of both.
        mv.GrabRotationEnd();
        mv.GrabScaleInitial();
        mv.ApplyOffset(new Vector3(1f, 1f, 1f));

        Assert.Equal(270f + 1f, mv.GetEnd().Y, 3);
        Assert.Equal(new Vector3(3f, 4f, 5f), mv.GetStart());
    }
}
