/*
 * Checks how the medics' bodies behave: wrapping of angles, the head turning towards the travel,
 * the brake on the rear medic and the camera's focus point between the two. The angle rules are
 * tested by direct calls, the brake in a bare runtime with one body, and the rest in a full game.
 * Signed angles in the game test are wrapped before they are compared, because a raw difference
 * can be off by whole turns.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Medics;

public class MedicBodyTests
{
    /// <summary>
    /// Whole turns are added or taken away until the angle fits: 190 - 360 = -170, and -725 + 720 =
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    // Exactly half a turn comes out as +180 from either side: the second loop undoes the first.
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(179f, 179f)]
    [InlineData(190f, -170f)]
    [InlineData(-725f, -5f)]
    public void UpwrapAngleBringsAnglesIntoMinus180To180(float angle, float expected)
    {
        float wrapped = FaceTheWayYouAreGoing.UpwrapAngle(angle);
        Assert.Equal(expected, wrapped, 4);
        Assert.InRange(wrapped, -180f, 180f);
    }

    /// <summary>
    /// The cases agree with comparing the product of the old and new angles with the threshold,
    /// which is -(175 x 175). 176 x -176 = -30976 lies below it, so the old side is kept; 170 x
    /// -170 = -28900 lies above, so the flip is accepted.
    /// </summary>
    [Theory]
    [InlineData(176f, -176f, 176f)]
    [InlineData(170f, -170f, -170f)]
    [InlineData(-176f, 176f, -176f)]
    [InlineData(20f, -20f, -20f)]
    public void NearTheBackTheHeadKeepsItsSideUntilTheFlipIsClear(float first, float second, float accepted)
    {
        var face = new FaceTheWayYouAreGoing();
        Assert.Equal(-30625f, face.m_flipHysteresisThreshold);
        face.AcceptHeadingDifference(first);
        Assert.Equal(accepted, face.AcceptHeadingDifference(second));
        // A refused angle is not remembered either, so the next one is again judged against the
        // side that was kept.
        Assert.Equal(accepted, face.m_previousDAngle);
    }

    [Fact]
    public void TheBodyTurnsWithTheStretcherAndTheHeadTurnsAtALimitedRateTowardsTheTravel()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        FaceTheWayYouAreGoing face = game.Front.GetComponentInParent<FaceTheWayYouAreGoing>()!;
        game.Pointer.Position = game.ScreenCentre;
        game.Pointer.Held = true;
        game.Step();
        // Straight to the right of the stretcher's heading: the head turns clockwise, 1 degree a frame, up to 60.
        game.Pointer.Position = game.ScreenCentre + new Vector2(0.1f * game.ScreenHeight, 0f);
        float previous = face.CurrentOffset;
        for (int i = 0; i < 20; i++)
        {
            game.Step();
            // The offset may only grow, by one degree a frame at most, with a little room for
            // rounding. Twenty frames could reach 20 degrees, and more than 10 is required below.
            Assert.InRange(face.CurrentOffset - previous, 0f, 1.0001f);
            previous = face.CurrentOffset;
        }
        Assert.True(face.CurrentOffset > 10f);
        float stretcherYaw = game.Stretcher.Transform.EulerAngles.Y;
        float bodyYaw = face.Transform.EulerAngles.Y;
        // The body faces half a turn away from the stretcher's yaw, so 180 is taken off before
        // wrapping and the remainder should be zero.
        Assert.Equal(0f, FaceTheWayYouAreGoing.UpwrapAngle(bodyYaw - stretcherYaw - 180f), 2);
        // The face looks where the medic's body looks, turned by the head offset.
        Vector3 nose = face.m_neckNode!.Find("Head/Nose")!.Position - face.m_neckNode.Position;
        // Atan2 of X over Z gives a yaw that is 0 along +Z and 90 along +X, matching the Euler yaw
        // it is compared with.
        float noseYaw = MathF.Atan2(nose.X, nose.Z) * MathUtil.RAD_TO_DEG;
        float bodyFacing = bodyYaw - 90f;
        // The running lean and sway tilt the head a little, which shows as a degree or two of yaw.
        Assert.InRange(FaceTheWayYouAreGoing.UpwrapAngle(noseYaw - bodyFacing - face.CurrentOffset), -3f, 3f);
    }

    [Fact]
    public void TheRearMedicIsBrakedOnlyWhenItDriftsBackwardsAlongTheStretcher()
    {
        using var runtime = new Runtime();
        var stretcher = new SceneObject("Stretcher");
        stretcher.Transform.Rotation = MathUtil.Euler(0f, -90f, 0f);
        var medic = new SceneObject("Medic");
        RigidBody body = medic.AddComponent<RigidBody>();
        body.UseGravity = false;
        medic.AddComponent<SphereCollider>();
        medic.AddComponent<MedicAtTheBack>().m_stretcher = stretcher.Transform;
        runtime.Scenes.ActiveScene.Add(stretcher);
        runtime.Scenes.ActiveScene.Add(medic);
        runtime.Step(1f / 60f);

        // The stretcher's right axis is world +Z here.
        body.Velocity = new Vector3(3f, 0f, 2f);
        runtime.RunFrames(3);
        // Moving forwards along the stretcher's right axis adds no force, and gravity is off, so
        // the velocity must come back exactly as set.
        Assert.Equal(new Vector3(3f, 0f, 2f), body.Velocity);

        body.Velocity = new Vector3(3f, 0f, -2f);
        // The expected value belongs to exactly two frames: after one braked step the speed is -2
        // + 0.333 = -1.667, still backwards, so running longer would change it.
        runtime.RunFrames(2);
        // 10 x 2 N backwards resistance on 1 kg for one step, across the stretcher untouched.
        Assert.Equal(-2f + 20f / 60f, body.Velocity.Z, 3);
        Assert.Equal(3f, body.Velocity.X, 4);
    }

    [Fact]
    public void TheFocusPointStartsBetweenTheMedicsAndEasesToTheFrontMedicOnlyInPlay()
    {
        using var game = new MedicsGame();
        Transform focus = game.Medics.CameraFocusPoint()!;
        Vector3 midpoint = (game.Front.Transform.Position + game.Back.Transform.Position) * 0.5f;
        Assert.True(Vector3.Distance(midpoint, focus.Position) < 1e-3f);
        game.Step(60);
        Assert.True(Vector3.Distance(midpoint, focus.Position) < 1e-3f, "still while not playing");

        game.StartPlay();
        game.Step(30);
        float early = Vector3.Distance(focus.Position, game.Front.Transform.Position);
        // Half a second into play, the lower bound shows that the focus has not jumped to the
        // front medic, and the upper one that it is near.
        Assert.True(early < 1.5f && early > 0.3f, $"{early}");
        game.Step(600);
        Assert.True(Vector3.Distance(focus.Position, game.Front.Transform.Position) < 0.05f);
    }
}
