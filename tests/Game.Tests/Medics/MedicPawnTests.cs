/*
 * Checks how a medic pawn turns a target velocity into motion, arrow direction and animation, and
 * how it falls over. PawnWorld builds one pawn by hand on a floating body, so a test can set the
 * velocity or the target, run a frame and read exact numbers. The falls need both medics and the
 * stretcher, so those tests run the whole game through MedicsGame and step it frame by frame. In
 * both setups a change shows only after the step that follows it, except for the ground arrow,
 * which turns inside SetTargetVelocity.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Game.Tests.Medics;

public class MedicPawnTests
{
    /// <summary>A runtime with one pawn on a body floating without gravity, its pawn object unrotated.</summary>
    private sealed class PawnWorld : GameHost
    {
        /// <summary>
        /// The flags choose the pawn's mode and must be known before its first frame. The pawn's
        /// references are therefore all filled in before the object joins the scene, and one frame
        /// is run so that tests start from a pawn that is already going.
        /// </summary>
        public PawnWorld(bool passive = false, bool quick = true)
            : base(seed: 0)
        {
            var obj = new SceneObject("Medic");
            Body = obj.AddComponent<RigidBody>();
            // Without gravity the vertical velocity stays at what a test sets, which the exact
            // comparisons rely on.
            Body.UseGravity = false;
            obj.AddComponent<SphereCollider>();
            Animator = obj.AddComponent<Animator>();
            Animator.Controller = MedicAnimations.Controller();
            var arrow = new SceneObject("GroundArrow", obj.Transform);
            // An odd starting yaw, so that an arrow left alone can be told from one turned to any
            // of the tested directions.
            arrow.Transform.EulerAngles = new Vector3(0f, 37f, 0f);
            Pawn = obj.AddComponent<MedicPawn>();
            Pawn.m_rigidbody = Body;
            Pawn.m_animator = Animator;
            Pawn.m_groundArrow = arrow.Transform;
            Pawn.m_passive = passive;
            Pawn.m_quickControlSystem = quick;
            Runtime.Scenes.ActiveScene.Add(obj);
            Runtime.Step(1f / 60f);
        }

        public RigidBody Body { get; }

        public Animator Animator { get; }

        public MedicPawn Pawn { get; }
    }

    /// <summary>
    /// The target (0.05, 0.05) is about 0.07 long, under a tenth, so the arrow keeps its starting
    /// 37 degrees. For the others the yaw takes local -X onto the target: 180 degrees for +X, 90
    /// for +Z and 0 for -X.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, 37f)]
    [InlineData(1f, 0f, 180f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 0f)]
    public void TheGroundArrowTurnsItsMinusXAlongTargetsFasterThanATenth(float x, float z, float expectedYaw)
    {
        using var world = new PawnWorld();
        world.Pawn.SetTargetVelocity(new Vector3(x, 0f, z));
        Assert.Equal(expectedYaw, world.Pawn.m_groundArrow!.EulerAngles.Y, 3);
    }

    [Fact]
    public void QuickControlMatchesTheHorizontalVelocityInOneFrameAndLeavesTheVerticalAlone()
    {
        // The starting X and Z are both wrong and Y is -2; after one frame X and Z equal the
        // target while Y is still -2, although the target's Y is 0.
        using var world = new PawnWorld();
        world.Body.Velocity = new Vector3(1f, -2f, 3f);
        world.Pawn.SetTargetVelocity(new Vector3(4f, 0f, -1f));
        world.Runtime.Step(1f / 60f);
        Assert.Equal(new Vector3(4f, -2f, -1f), world.Body.Velocity);
    }

    /// <summary>
    /// The force is ten times the velocity error, and it is applied only when its squared length
    /// reaches the threshold. Small errors are therefore left standing.
    /// </summary>
    [Fact]
    public void ForceControlIgnoresErrorsBelowTheThresholdAndPushesLargerOnes()
    {
        using var world = new PawnWorld(quick: false);
        world.Body.Velocity = new Vector3(0.95f, 0f, 0.95f);
        world.Pawn.SetTargetVelocity(new Vector3(1f, 0f, 1f));
        // Several frames, so that even a weak push would have added up to a visible change.
        world.Runtime.RunFrames(3);
        // Force (0.5, 0, 0.5): squared 0.5, below the threshold of 1.
        Assert.Equal(new Vector3(0.95f, 0f, 0.95f), world.Body.Velocity);

        // Z now matches the body's 0.95, which leaves an error of 1 along X alone.
        world.Pawn.SetTargetVelocity(new Vector3(1.95f, 0f, 0.95f));
        world.Runtime.RunFrames(2);
        // Error 1 along X: 10 N on 1 kg for one step.
        Assert.Equal(0.95f + 10f / 60f, world.Body.Velocity.X, 4);
    }

    /// <summary>
    /// Forward blend is Z over 5 and side blend is minus X over 5, both limited to 1. So (-10,
    /// -2.5) gives -0.5 forward, and a side value of 2 that is cut to 1. The pawn is passive and
    /// gets no target, so the body's velocity is the only input.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 1f, 0f)]
    [InlineData(0f, 10f, 1f, 0f)]
    [InlineData(2.5f, 0f, 0f, -0.5f)]
    [InlineData(-10f, -2.5f, -0.5f, 1f)]
    public void TheRunningBlendFollowsTheBodysOwnVelocity(float vx, float vz, float blend, float blendSide)
    {
        using var world = new PawnWorld(passive: true);
        world.Body.Velocity = new Vector3(vx, 0f, vz);
        world.Runtime.Step(1f / 60f);
        Assert.Equal(blend, world.Animator.GetFloat(MedicPawn.BLEND_PARAMETER), 4);
        Assert.Equal(blendSide, world.Animator.GetFloat(MedicPawn.BLEND_SIDE_PARAMETER), 4);
    }

    [Fact]
    public void TheBlendIsReadInThePawnsOwnAxes()
    {
        using var world = new PawnWorld(passive: true);
        // Turned by 90 degrees, the pawn faces world +X, so moving along +X is running straight
        // ahead. Read in world axes the same velocity would give 0 forward and -1 to the side.
        world.Pawn.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        world.Body.Velocity = new Vector3(5f, 0f, 0f);
        world.Runtime.Step(1f / 60f);
        Assert.Equal(1f, world.Animator.GetFloat(MedicPawn.BLEND_PARAMETER), 3);
        Assert.Equal(0f, world.Animator.GetFloat(MedicPawn.BLEND_SIDE_PARAMETER), 3);
    }

    /// <summary>
    /// A second hit close behind the first must neither start another fall nor lengthen the current
    /// one. The states of both medics are recorded for 240 frames, four seconds, and the falls are
    /// counted afterwards.
    /// </summary>
    [Fact]
    public void TwoQuickHazardHitsKnockBothMedicsOverOnceForTheLengthOfBothStates()
    {
        using var game = new MedicsGame();
        // The contact lines this test reads are debug output.
        game.Runtime.RunLog.MinimumLevel = LogLevel.DEBUG;
        game.StartPlay();
        Vector3 head = game.Front.Transform.Position;
        DropHazard(game, head + new Vector3(0f, 1.6f, 0f));
        // Negative until the first frame in which the front medic is down; it also keeps the
        // animator check to that one frame.
        int fallenAt = -1;
        var states = new List<(AgentState Front, AgentState Back)>();
        for (int frame = 0; frame < 240; frame++)
        {
            // The second ball follows a tenth of a second after the first and starts lower, above
            // wherever the front medic is by then.
            if (frame == 6)
            {
                DropHazard(game, game.Front.Transform.Position + new Vector3(0f, 1.3f, 0f));
            }
            game.Step();
            states.Add((game.Front.State, game.Back.State));
            if (fallenAt < 0 && game.Front.State == AgentState.FALLEN_OVER)
            {
                fallenAt = frame;
                Assert.True(game.Front.m_animator!.GetCurrentStateInfo(0).IsName(MedicPawn.FALL_OVER_STATE));
            }
        }
        Assert.True(fallenAt >= 0, "the hazard never hit");
        // The contact must have been logged with the hazard layer, which ties the fall to the
        // ball.
        Assert.True(Log.Captured.Contains("on layer " + PhysicsLayers.HAZARD));

        // One selector per medic, so the same counting runs over the front and the back states.
        foreach (Func<(AgentState Front, AgentState Back), AgentState> medic in (Func<(AgentState Front, AgentState Back), AgentState>[])[s => s.Front, s => s.Back])
        {
            int falls = 0;
            int fallenFrames = 0;
            for (int i = 0; i < states.Count; i++)
            {
                bool fallen = medic(states[i]) == AgentState.FALLEN_OVER;
                fallenFrames += fallen ? 1 : 0;
                // A fall begins where a fallen frame follows one that is not, or at the very first
                // frame. Active, fallen, fallen, active counts as one fall of two frames.
                if (fallen && (i == 0 || medic(states[i - 1]) != AgentState.FALLEN_OVER))
                {
                    falls++;
                }
            }
            Assert.Equal(1, falls);
            // Both state lengths, plus the frame each state switch waits.
            float expected = (MedicAnimations.FALL_OVER_SECONDS + MedicAnimations.GET_UP_SECONDS) * 60f + 2f;
            Assert.InRange(fallenFrames, expected - 1f, expected + 1f);
        }
        // The running blend has taken over again.
        Assert.True(game.Front.m_animator!.GetCurrentStateInfo(0).IsName(MedicAnimationEvents.RUN_STATE));
    }

    [Fact]
    public void AFallenMedicBrakesToAStandstillAndIgnoresTheSteering()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        game.Pointer.Position = game.ScreenCentre;
        game.Pointer.Held = true;
        game.Step();
        game.Pointer.Position = game.ScreenCentre + new Vector2(0f, 0.1f * game.ScreenHeight);
        // Half a second of steering, enough to be running at more than 4 when the fall begins.
        game.Step(30);
        Assert.True(game.Front.Body!.Velocity.Z > 4f);

        // Knocks both medics over without a hazard. The pointer stays held, so a pawn that still
        // listened to the steering would keep running.
        game.Stretcher.EverythingFallsOff();
        game.Step(20);
        Assert.Equal(AgentState.FALLEN_OVER, game.Front.State);
        // Only the ground speed is measured for the front medic; the back one is checked with its
        // vertical part included, and so with a wider limit.
        Assert.True(new Vector3(game.Front.Body.Velocity.X, 0f, game.Front.Body.Velocity.Z).Length() < 0.2f);
        Assert.True(game.Back.Body!.Velocity.Length() < 0.5f);
    }

    /// <summary>
    /// Drops a ball of radius 0.2 on the hazard layer, already moving down at 6 so that it arrives
    /// within a few frames.
    /// </summary>
    private static void DropHazard(MedicsGame game, Vector3 at)
    {
        var hazard = new SceneObject("Ball") { Layer = PhysicsLayers.NameToLayer("Hazard") };
        hazard.Transform.Position = at;
        hazard.AddComponent<SphereCollider>().Radius = 0.2f;
        hazard.AddComponent<RigidBody>().Velocity = new Vector3(0f, -6f, 0f);
        game.Runtime.Scenes.ActiveScene.Add(hazard);
        // Each ball is gone after 0.3 seconds, so none is left lying about to cause another fall
        // later in the test.
        SceneObject.Destroy(hazard, 0.3f);
    }
}
