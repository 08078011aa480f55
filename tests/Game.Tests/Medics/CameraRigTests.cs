/*
 * Checks the camera in three layers: the interpolator that plans an accelerate-then-brake move,
 * the controller that uses offsets and focus points to place the follow camera, and the auto-fit
 * that letterboxes the view. The interpolator tests step it by hand at 60 steps a second, while
 * the controller tests run whole games. The camera and its controller are reached through statics,
 * so a pose must be read while the game it belongs to is still running.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Medics;

public class CameraRigTests
{
    private const float DT = 1f / 60f;

    /// <summary>
    /// From rest the move speeds up over half the distance and brakes over the other half. Half of
    /// 10 is 5, and 5 = 50 t² / 2 gives t = sqrt(0.2), about 0.447 s to the flip and 0.894 s in
    /// all.
    /// </summary>
    [Fact]
    public void AMoveFromRestFlipsHalfWayAndPlansToStopAtTwiceThatTime()
    {
        var interpolator = new AGInterpolator();
        interpolator.Init(0f);
        interpolator.SetAcceleration(50f);
        interpolator.MoveTo(10f);
        Assert.Equal(MathF.Sqrt(0.2f), interpolator.ReverseAccelerationTime, 5);
        Assert.Equal(2f * MathF.Sqrt(0.2f), interpolator.TotalMoveTime, 5);

        float t = 0f;
        float atFlip = float.NaN;
        // The 5 second limit ends the loop if the interpolator never stops; the IsMoving check
        // after it then fails instead of the test hanging.
        while (interpolator.IsMoving && t < 5f)
        {
            // Taken before the update, so atFlip holds the last position ahead of the step that
            // crosses the flip time. NaN marks it as not yet recorded, which also makes the range
            // check fail if the flip is never reached.
            float before = interpolator.Position;
            interpolator.Update(DT);
            t += DT;
            if (float.IsNaN(atFlip) && t > interpolator.ReverseAccelerationTime)
            {
                atFlip = before;
            }
        }
        Assert.False(interpolator.IsMoving);
        // Time advances in whole steps, so the stop is noticed a little after the planned 0.894 s;
        // two steps, about 0.033 s, are allowed for that.
        Assert.InRange(t, 2f * MathF.Sqrt(0.2f), 2f * MathF.Sqrt(0.2f) + 2f * DT);
        Assert.InRange(atFlip, 4f, 6f);
        // Stepped integration is not snapped: it ends near the target, at rest.
        Assert.InRange(interpolator.Position, 9f, 11f);
        Assert.Equal(0f, interpolator.Velocity);
    }

    [Fact]
    public void AMoveToWhereItIsEndsWithinTwoStepsAndBarelyMoves()
    {
        var interpolator = new AGInterpolator();
        interpolator.Init(3f);
        interpolator.SetAcceleration(50f);
        // A move of no length plans no time, yet a step may still accelerate it. One step at 50
        // changes the speed by about 0.83 and the position by about 0.014, well within the
        // tolerance below.
        interpolator.MoveTo(3f);
        interpolator.Update(DT);
        interpolator.Update(DT);
        Assert.False(interpolator.IsMoving);
        Assert.InRange(interpolator.Position, 2.9f, 3.1f);
    }

    [Fact]
    public void TurningBackDuringAMoveBrakesToRestFirstThenHeadsForTheNewTarget()
    {
        var interpolator = new AGInterpolator();
        interpolator.Init(0f);
        interpolator.SetAcceleration(50f);
        interpolator.MoveTo(10f);
        // Fifteen steps are 0.25 s, before the flip at 0.447 s, so it is still speeding up and has
        // reached about 12.5. Turning round must first shed that speed, which takes another 0.25 s
        // and carries it about 1.6 further on.
        for (int i = 0; i < 15; i++)
        {
            interpolator.Update(DT);
        }
        Assert.True(interpolator.Velocity > 10f);
        float turnedAt = interpolator.Position;
        interpolator.MoveTo(-5f);
        float furthest = turnedAt;
        float previousVelocity = interpolator.Velocity;
        // Stays true only while each step changes the velocity by no more than the acceleration
        // allows, 50 / 60 or about 0.83. A new target that reset the velocity at once would break
        // it.
        bool smooth = true;
        for (int i = 0; i < 300 && interpolator.IsMoving; i++)
        {
            interpolator.Update(DT);
            furthest = MathF.Max(furthest, interpolator.Position);
            // The last step stops it dead, wherever the integration has got to.
            smooth &= !interpolator.IsMoving || MathF.Abs(interpolator.Velocity - previousVelocity) <= 50f * DT + 1e-3f;
            previousVelocity = interpolator.Velocity;
        }
        Assert.True(smooth, "the velocity jumped");
        Assert.True(furthest > turnedAt, "it kept going a while before turning");
        Assert.InRange(interpolator.Position, -6f, -4f);
    }

    [Fact]
    public void TheFirstOffsetJumpsLaterOnesGlideAndResetMakesTheNextJumpAgain()
    {
        using var game = new MedicsGame();
        CameraController rig = CameraController.Instance!;
        FollowCamera follow = rig.m_virtualCamera!;
        Assert.True(rig.FirstPositioningDone);
        Assert.Equal(GameSetup.CAMERA_OFFSET_START_SCREEN, follow.FollowOffset);
        Assert.Same(game.Medics.CameraFocusPoint(), follow.LookAt);
        Assert.Same(game.Medics.CameraFocusPoint(), follow.Follow);

        // The offset is read straight after play starts, with no step between, so a jump to the
        // in-game offset would show here as a distance near zero.
        game.StartPlay();
        Vector3 glideStart = follow.FollowOffset;
        Assert.True(Vector3.Distance(glideStart, GameSetup.CAMERA_OFFSET_IN_GAME) > 1f, "it glides, not jumps");
        game.Step(10);
        Vector3 midway = follow.FollowOffset;
        Assert.NotEqual(glideStart, midway);
        game.Step(120);
        // The stepped glide is never snapped, so it ends near the offset, not on it.
        Assert.True(Vector3.Distance(follow.FollowOffset, GameSetup.CAMERA_OFFSET_IN_GAME) < 0.5f, $"{follow.FollowOffset}");

        // A value unlike either game offset proves that the reset takes its offset from this
        // field, and the exact comparison without a step proves that it jumps there.
        rig.m_originalCameraOffset = new Vector3(1f, 2f, 3f);
        rig.ResetCamera();
        Assert.Equal(new Vector3(1f, 2f, 3f), follow.FollowOffset);
    }

    [Fact]
    public void EveryStartScreenIsFramedAsAFreshLaunchAtThatLevel()
    {
        // Reads the main camera and controller through statics, so it describes whichever game is
        // running when it is called.
        static (Vector3, Quaternion, Vector3) Pose(Game.Tests.Flow.FlowGame game)
        {
            Transform camera = Camera.Main!.Transform;
            return (camera.Position, camera.Rotation, CameraController.Instance!.m_virtualCamera!.FollowOffset);
        }

        static Transform Focus(Game.Tests.Flow.FlowGame game) => game.Manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!.CameraFocusPoint()!;

        (Vector3 Position, Quaternion Rotation, Vector3 Offset) fresh;
        // The block disposes of the launch game before the second one starts, so the two never
        // share the statics. Stored level 1 is the second level, hence the wait for level02.
        using (var launch = new Game.Tests.Flow.FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, 1)))
        {
            launch.WaitForLevel("level02");
            launch.Step(30);
            fresh = Pose(launch);
        }

        using var game = new Game.Tests.Flow.FlowGame();
        game.WaitForLevel("level01");
        game.Tap();
        // Walk off at an angle, so the camera has glided out and followed the medics away.
        game.Pointer.Position = new Vector2(270f, 300f);
        game.Pointer.Held = true;
        game.Step();
        game.Pointer.Position = new Vector2(360f, 420f);
        game.Step(120);
        game.Pointer.Held = false;
        FollowCamera follow = CameraController.Instance!.m_virtualCamera!;
        Transform oldFocus = Focus(game);
        // Confirms that the camera really left its start-screen offset; otherwise the comparison
        // with a fresh launch would prove nothing.
        Assert.True(Vector3.Distance(GameSetup.CAMERA_OFFSET_IN_GAME, follow.FollowOffset) < 0.5f);
        // Ends the level directly instead of steering the medics to the ambulance, after which the
        // next level loads in the same game.
        game.Manager.RagdollEnteredAmbulance(false);
        game.WaitForLevel("level02", 200);
        game.Step(30);

        Transform newFocus = Focus(game);
        // The next level brings its own focus point, so the camera has to be bound to the new one;
        // keeping the old one would leave it following the previous level's medics.
        Assert.NotSame(oldFocus, newFocus);
        Assert.Same(newFocus, follow.LookAt);
        Assert.Same(newFocus, follow.Follow);
        (Vector3 position, Quaternion rotation, Vector3 offset) = Pose(game);
        Assert.Equal(fresh.Offset, offset);
        Assert.True(Vector3.Distance(fresh.Position, position) < 1e-3f, $"camera at {position}, a fresh launch has it at {fresh.Position}");
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. A value above 0.99999 means the two differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(fresh.Rotation, rotation)) > 0.99999f, $"camera turned {rotation}, a fresh launch {fresh.Rotation}");
    }

    [Fact]
    public void InPlayTheMedicsSitInTheLowerThirdWithTheLevelAheadAboveThem()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        game.Step(180);
        Camera camera = Camera.Main!;
        Vector3 medics = game.Stretcher.Transform.Position;
        // Viewport coordinates run from 0 to 1 with Y growing upwards, so a small Y is low on the
        // screen.
        Vector3 seen = camera.WorldToViewportPoint(medics);
        Assert.InRange(seen.X, 0.45f, 0.55f);
        Assert.InRange(seen.Y, 0.15f, 0.38f);
        // Ten metres further along the level is still on screen, higher up.
        Vector3 ahead = camera.WorldToViewportPoint(medics + new Vector3(0f, -0.8f, 10f));
        Assert.InRange(ahead.Y, seen.Y + 0.2f, 1f);
        Assert.True(camera.Transform.Forward.Z > 0.3f, "the camera looks along +Z");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1920, 1080)]
    public void AutoFitKeepsTheReferenceAspectCentred(int width, int height)
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        var obj = new SceneObject("Camera");
        Camera camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraAutoFit>();
        runtime.Scenes.ActiveScene.Add(obj);
        runtime.Step(DT);

        ScreenRect rect = camera.Rect;
        // The screen's aspect over the reference one. Below 1 the screen is too narrow, so the
        // view keeps its full width and takes k of the height; above 1 it keeps its full height
        // and takes 1/k of the width.
        float k = (float)width / height / CameraAutoFit.REFERENCE_ASPECT;
        Assert.Equal(CameraAutoFit.REFERENCE_ASPECT, camera.Aspect, 4);
        if (k < 1f)
        {
            Assert.Equal(new ScreenRect(0f, (1f - k) / 2f, 1f, k), rect);
            Assert.True(rect.Y > 0f, "bars above and below");
        }
        else
        {
            Assert.Equal(new ScreenRect((1f - 1f / k) / 2f, 0f, 1f / k, 1f), rect);
            Assert.True(rect.X > 0f, "bars at the sides");
        }
        // Twice the margin plus the view fills the screen on each axis, so the bars on opposite
        // sides are equal.
        Assert.Equal(1f, rect.X * 2f + rect.Width, 5);
        Assert.Equal(1f, rect.Y * 2f + rect.Height, 5);
    }

    [Fact]
    public void ThePortraitReferenceScreensGetThinSideBarsOrThinTopAndBottomBars()
    {
        ScreenRect tall = CameraAutoFit.Fit(1080f, 1920f);
        Assert.Equal(1f, tall.Height);
        Assert.InRange(tall.Width, 0.99f, 1f);
        // The screen's aspect is about 0.46, so the view fills the width and a bit over 0.8 of the
        // height. The rest is split in two, which puts Y between 0.08 and 0.1.
        ScreenRect taller = CameraAutoFit.Fit(1080f, 2340f);
        Assert.Equal(1f, taller.Width);
        Assert.InRange(taller.Height, 0.8f, 0.83f);
        Assert.InRange(taller.Y, 0.08f, 0.1f);
    }
}
