/*
 * Checks how an Animator turns clips, states and blends into poses on a small object tree. Tests
 * build a controller, attach it to a root with a child named Door, step the runtime by sixtieths
 * of a second and read the transforms back. Expected values come from the curves themselves, at
 * the time the state reports or the time the frames add up to. Several tests compare floats with
 * no tolerance, so in those the order of arithmetic matters as well as the result.
 */
using System.Numerics;
using Platform.Animation;
using Platform.UI;

namespace Platform.Tests.Animation;

/// <summary>
/// xUnit makes a new instance for each test case, so each case gets its own runtime and Dispose
/// ends it afterwards. A changed time scale or leftover scene object cannot reach the next case.
/// </summary>
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// The frame counts below rest on this step: 15 frames make 0.25 s and 60 make one second.
    /// </summary>
    private const float DT = 1f / 60f;
    private readonly Runtime m_runtime = new();

    public void Dispose() => m_runtime.Dispose();

    /// <summary>
    /// Idle comes first and is the state that plays without being asked for. It loops and lifts the
    /// root, while Open runs once for half a second and moves only the door. Empty has no clip at
    /// all.
    /// </summary>
    private static AnimatorController GateController()
    {
        var idle = new AnimationClip("Idle") { Loop = true, Length = 1f };
        // An empty path drives the animator's own object, while "Door" below names a child of it.
        idle.AddCurve("", AnimatedProperty.LOCAL_POSITION_Y, EasingCurve.Linear(0f, 0f, 1f, 1f));
        var open = new AnimationClip("Open") { Length = 0.5f };
        open.AddCurve("Door", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.Linear(0f, 0f, 0.5f, 5f));
        open.AddCurve("Door", AnimatedProperty.LOCAL_EULER_Y, EasingCurve.Linear(0f, 0f, 0.5f, 90f));
        var controller = new AnimatorController("Gate");
        controller.AddState("Idle", idle);
        controller.AddState("Anim-Gate-Open", open);
        controller.AddState("Empty");
        return controller;
    }

    /// <summary>
    /// The door and the controller are in place before the root joins the scene, because the
    /// default state starts at that moment and not at the first step.
    /// </summary>
    private (SceneObject Root, Animator Animator, SceneObject Door) Spawn(AnimatorController controller)
    {
        var root = new SceneObject("Gate");
        var door = new SceneObject("Door", root.Transform);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        m_runtime.Scenes.ActiveScene.Add(root);
        return (root, animator, door);
    }

    [Fact]
    public void DefaultStatePlaysWhenEnabledAndPlayInTheSameFrameWins()
    {
        (_, Animator a, _) = Spawn(GateController());
        // No frame has run yet, so the default state must already be current once the object is in
        // the scene.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        (_, Animator b, _) = Spawn(GateController());
        // Play falls between joining the scene and the first step, and that step must not put the
        // default state back.
        b.Play("Anim-Gate-Open");
        m_runtime.Step(DT);

        Assert.True(b.GetCurrentStateInfo(0).IsName("Anim-Gate-Open"));
        // A state answers to its bare name and to the name with its layer in front, but the short
        // hash is made from the bare name alone.
        Assert.True(b.GetCurrentStateInfo(0).IsName("Base Layer.Anim-Gate-Open"));
        Assert.Equal(Animator.StringToHash("Anim-Gate-Open"), b.GetCurrentStateInfo(0).ShortNameHash);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void NonLoopingStateAdvancesAndHoldsItsLastPose()
    {
        (_, Animator animator, SceneObject door) = Spawn(GateController());
        animator.Play("Anim-Gate-Open");

        // 15 frames are 0.25 s, half of the 0.5 s clip, so the door is half way at 2.5 units and
        // 45 degrees.
        m_runtime.RunFrames(15);
        AnimatorStateInfo half = animator.GetCurrentStateInfo(0);
        Assert.Equal(0.5f, half.NormalizedTime, 4);
        Assert.Equal(0.5f, half.Length);
        Assert.False(half.Loop);
        Assert.Equal(2.5f, door.Transform.LocalPosition.X, 4);
        Assert.Equal(45f, door.Transform.LocalEulerAngles.Y, 3);

        // One second has now passed, twice the clip's length. The time may run past 1, but the
        // pose must stay on the last keys.
        m_runtime.RunFrames(45);
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime >= 1f);
        Assert.Equal(5f, door.Transform.LocalPosition.X, 4);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void AHeldPoseMarksNothingMovedYetPutsBackWhatElseMovedAndFollowsAnEditedCurve()
    {
        (_, Animator animator, SceneObject door) = Spawn(GateController());
        animator.Play("Anim-Gate-Open");
        // 40 frames are about 0.67 s, so the clip has ended and the pose is held. The flag is
        // cleared by hand afterwards, so only the next step could set it again.
        m_runtime.RunFrames(40);
        Transform t = door.Transform;
        t.HasChanged = false;

        m_runtime.Step(DT);
        Assert.False(t.HasChanged);
        Assert.Equal(5f, t.LocalPosition.X, 4);

        // Another writer moved and turned the door: the held pose puts it back.
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        t.LocalRotation = Quaternion.Identity;
        // The clip's time no longer matters to the pose here, so the animator has to notice that
        // the transform differs from what it last wrote.
        m_runtime.Step(DT);
        Assert.Equal(5f, t.LocalPosition.X, 4);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 3);

        // A key added to the clip's curve shows in the held pose at once.
        AnimationClip open = animator.Controller!.FindState(Animator.StringToHash("Anim-Gate-Open"))!.Clip!;
        // Bindings keep the order of the AddCurve calls, so index 0 is the door's X. A key at 0.5
        // already exists and is replaced, which turns the held end value from 5 into 7.
        open.Bindings[0].Curve.AddKey(0.5f, 7f);
        m_runtime.Step(DT);
        Assert.Equal(7f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void APoseTurnsExactlyAsItsEulerAnglesWouldWhenSomeAxesStandStill()
    {
        // Turns about the axes that did not move are kept from the frame before; the rotation must
        // still come out bit for bit as the angles written through the transform would make it.
        var swing = new AnimationClip("Swing") { Loop = true, Length = 1f };
        // X moves on every frame and Y never does. Z rests at 10 until 0.5 s and drops to -5 by
        // 0.51 s, so a turn kept from earlier frames has to be renewed around frame 31.
        EasingCurve x = EasingCurve.Linear(0f, -40f, 1f, 40f);
        swing.AddCurve("Door", AnimatedProperty.LOCAL_EULER_X, x);
        swing.AddCurve("Door", AnimatedProperty.LOCAL_EULER_Y, EasingCurve.Constant(0f, 1f, 30f));
        swing.AddCurve("Door", AnimatedProperty.LOCAL_EULER_Z, new EasingCurve(new Keyframe(0f, 10f), new Keyframe(0.5f, 10f), new Keyframe(0.51f, -5f)));
        var controller = new AnimatorController("Swing");
        controller.AddState("Swing", swing);
        (_, Animator animator, SceneObject arm) = Spawn(controller);
        var scratch = new SceneObject("Scratch");

        // 40 frames reach 0.67 s, far enough to pass the drop in Z and short of the loop.
        for (int frame = 0; frame < 40; frame++)
        {
            m_runtime.Step(DT);
            // The clip lasts one second, so the phase is also the time at which to read its
            // curves.
            float phase = animator.GetCurrentStateInfo(0).NormalizedTime % 1f;
            scratch.Transform.LocalEulerAngles = new Vector3(x.Evaluate(phase), swing.Bindings[1].Curve.Evaluate(phase), swing.Bindings[2].Curve.Evaluate(phase));
            // There is no tolerance here: writing the same angles through a transform must give
            // the very same quaternion.
            Assert.Equal(scratch.Transform.LocalRotation, arm.Transform.LocalRotation);
        }
    }

    [Fact]
    public void PlayAtANormalisedTimeStartsPartWay()
    {
        (_, Animator animator, SceneObject door) = Spawn(GateController());
        animator.Play("Anim-Gate-Open", -1, 0.8f);

        // An update of zero seconds poses without moving time, so the door stands at 0.8 of 5
        // units, which is 4, and the time still reads 0.8.
        animator.Update(0f);

        Assert.Equal(4f, door.Transform.LocalPosition.X, 4);
        Assert.Equal(0.8f, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void LoopingStateWrapsItsPoseWhileNormalisedTimeCountsOn()
    {
        (SceneObject root, Animator animator, _) = Spawn(GateController());

        // The animator is advanced directly, without a runtime step. 2.25 s of a one second loop
        // is two full passes and a quarter, so the time reads 2.25 while the pose is that of 0.25.
        animator.Update(2.25f);

        Assert.Equal(2.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.25f, root.Transform.LocalPosition.Y, 4);
        Assert.True(animator.GetCurrentStateInfo(0).Loop);
    }

    /// <summary>
    /// Both speeds multiply the 0.25 s that 15 frames take: 0.25 * 2 * 1 = 0.5 of the one second
    /// clip, whichever of the two is doubled. A zero speed keeps the time at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    public void AnimatorAndStateSpeedsScaleTime(float animatorSpeed, float stateSpeed, float expected)
    {
        AnimatorController controller = GateController();
        // The speed belongs to the state in the controller, so each case builds its own controller
        // and no speed carries over.
        controller.FindState(Animator.StringToHash("Idle"))!.Speed = stateSpeed;
        (_, Animator animator, _) = Spawn(controller);
        animator.Speed = animatorSpeed;

        m_runtime.RunFrames(15);

        Assert.Equal(expected, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void DisabledAnimatorStandsStill()
    {
        (_, Animator animator, _) = Spawn(GateController());
        m_runtime.RunFrames(6);
        animator.Enabled = false;
        // Read after disabling, so the exact comparison below covers just the 30 frames in which
        // nothing may advance.
        float at = animator.GetCurrentStateInfo(0).NormalizedTime;

        m_runtime.RunFrames(30);

        Assert.Equal(at, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void StateWithoutAClipHasZeroLengthAndCountsAsFinished()
    {
        (_, Animator animator, _) = Spawn(GateController());
        animator.Play("Empty");
        m_runtime.Step(DT);

        AnimatorStateInfo info = animator.GetCurrentStateInfo(0);
        Assert.Equal(0f, info.Length);
        // With no length to divide by, the time reads exactly 1, so code that waits for it to
        // reach 1 does not hang on a state without a clip.
        Assert.Equal(1f, info.NormalizedTime);
    }

    [Fact]
    public void UnknownStateIsIgnored()
    {
        (_, Animator animator, _) = Spawn(GateController());
        animator.Play("Anim-Gate-Open");

        animator.Play("NoSuchState");

        // No step has run since either call, so Play changes the current state at once and an
        // unknown name leaves that choice alone.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Anim-Gate-Open"));
    }

    /// <summary>
    /// Three rows sit right on a motion's point, where its distance is zero and an inverse distance
    /// has no value; there the motion must play alone. The row at 0.5 is a true mix and is worked
    /// out in the body.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 10f)]
    [InlineData(0.5f, 0f, 5f)]
    [InlineData(0f, 1f, -4f)]
    public void BlendStateMixesClipsByTwoParameters(float blend, float side, float expectedX)
    {
        // A constant curve gives the same value at any phase, so the result depends on the weights
        // only.
        static AnimationClip Pose(string name, float x)
        {
            var clip = new AnimationClip(name) { Loop = true, Length = 1f };
            clip.AddCurve("", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.Constant(0f, 1f, x));
            return clip;
        }
        var controller = new AnimatorController("Medic");
        // The parameters are declared before the blend refers to them by name; each AddFloat
        // returns the controller, which allows the chain.
        controller.AddFloat("Blend").AddFloat("BlendSide");
        controller.AddState("Run").Blend("Blend", "BlendSide",
            new BlendMotion(new Vector2(0, 0), Pose("Idle", 0f)),
            new BlendMotion(new Vector2(1, 0), Pose("Run", 10f)),
            new BlendMotion(new Vector2(0, 1), Pose("Side", -4f)));
        (SceneObject root, Animator animator, _) = Spawn(controller);

        animator.SetFloat("Blend", blend);
        animator.SetFloat("BlendSide", side);
        m_runtime.Step(DT);

        // Half-way between two motions and equally far from the third (distance^2 1.25 against 0.25).
        float expected = blend == 0.5f ? (5f * 4f + 5f * 4f + -4f * 0.8f) / (4f + 4f + 0.8f) : expectedX;
        Assert.Equal(expected, root.Transform.LocalPosition.X, 4);
        Assert.Equal(blend, animator.GetFloat("Blend"));
        // Reading a parameter that was never declared gives 0 and does not throw.
        Assert.Equal(0f, animator.GetFloat("Unknown"));
    }

    // Clips keyed at the same times (some of them zero throughout), at another length, with
    // tangents and with held steps: every frame poses exactly each clip's own curve, weighted.
    [Fact]
    public void ABlendPosesExactlyTheWeightedMeanOfItsClipsCurves()
    {
        // One wave over the length: up to the amplitude at a quarter, down to its negative at
        // three quarters. Amplitude 0 with tangent 0 gives a curve that is zero everywhere yet has
        // the same key times as its neighbours.
        static EasingCurve Swing(float length, float amplitude, float tangent = 0f) => new(
            new Keyframe(0f, 0f, tangent, tangent), new Keyframe(length / 4f, amplitude, tangent, tangent),
            new Keyframe(3f * length / 4f, -amplitude, tangent, tangent), new Keyframe(length, 0f, tangent, tangent));
        // X is added before Y, and the check below relies on that order when it reads Bindings[0]
        // and Bindings[1].
        static AnimationClip Clip(string name, float length, EasingCurve x, EasingCurve y)
        {
            var clip = new AnimationClip(name) { Loop = true, Length = length };
            clip.AddCurve("", AnimatedProperty.LOCAL_POSITION_X, x);
            clip.AddCurve("", AnimatedProperty.LOCAL_POSITION_Y, y);
            return clip;
        }
        // An infinite tangent holds a value until the next key, so the Y of Back stays at 1 until
        // 0.25 s and then jumps to 3. Left differs in length, and its Y has keys only from 0.1 to
        // 0.7 s, so it is also read outside its keys.
        float inf = float.PositiveInfinity;
        (Vector2 At, AnimationClip Clip)[] motions =
        [
            (new(0f, 0f), Clip("Idle", 0.5f, Swing(0.5f, 0f), EasingCurve.Constant(0f, 0.5f, 0f))),
            (new(0f, 1f), Clip("Forward", 0.5f, Swing(0.5f, 38f), EasingCurve.Constant(0f, 0.5f, 9f))),
            (new(0f, -1f), Clip("Back", 0.5f, Swing(0.5f, -30f, 7f), new EasingCurve(new Keyframe(0f, 1f, inf, inf), new Keyframe(0.25f, 3f)))),
            (new(1f, 0f), Clip("Left", 0.8f, Swing(0.8f, 5f), EasingCurve.Linear(0.1f, -2f, 0.7f, 4f))),
        ];
        var controller = new AnimatorController("Runner");
        controller.AddFloat("Side").AddFloat("Ahead");
        controller.AddState("Run").Blend("Side", "Ahead", [.. motions.Select(m => new BlendMotion(m.At, m.Clip))]);
        (SceneObject root, Animator animator, _) = Spawn(controller);

        for (int frame = 0; frame < 50; frame++)
        {
            // Neither point lies on a motion, so no distance below is zero. The change at frame 25
            // makes the weights shift while the clips play on.
            var at = frame < 25 ? new Vector2(0.3f, 0.7f) : new Vector2(-0.2f, -0.45f);
            animator.SetFloat("Side", at.X);
            animator.SetFloat("Ahead", at.Y);
            m_runtime.Step(DT);

            float[] weights = new float[motions.Length];
            float total = 0f;
            for (int i = 0; i < motions.Length; i++)
            {
                // At (0.3, 0.7) the squared distances are 0.58, 0.18, 2.98 and 0.98, so Forward
                // gets 5.56 of a total of about 8.64, a share near 0.64.
                weights[i] = 1f / Vector2.DistanceSquared(motions[i].At, at);
                total += weights[i];
            }
            float normalized = animator.GetCurrentStateInfo(0).NormalizedTime;
            // Taking away the whole passes leaves the place within the current one, from 0 up to
            // 1.
            float phase = normalized - MathF.Floor(normalized);
            Vector2 sum = Vector2.Zero;
            float weightSum = 0f;
            for (int i = 0; i < motions.Length; i++)
            {
                float w = weights[i] / total;
                // The clips share one phase and not one time: at phase 0.5 the half second clips
                // are read at 0.25 s and Left at 0.4 s, which keeps strides of different length in
                // step.
                float time = phase * motions[i].Clip.Length;
                sum.X += w * motions[i].Clip.Bindings[0].Curve.Evaluate(time);
                sum.Y += w * motions[i].Clip.Bindings[1].Curve.Evaluate(time);
                weightSum += w;
            }
            // The shares may add up to slightly less or more than 1 through rounding. As the
            // comparison is exact, leaving out this division or reordering the sums could change
            // the last bit and fail the test.
            Assert.Equal(sum.X / weightSum, root.Transform.LocalPosition.X);
            Assert.Equal(sum.Y / weightSum, root.Transform.LocalPosition.Y);
        }
    }

    // A curve that was zero throughout when the state was bound, edited while it plays, drives its
    // property from the next pose on, beside a curve keyed at the same times that drove it all along.
    [Fact]
    public void ACurveEditedFromZeroToAValueDrivesThePoseFromTheNextFrame()
    {
        var clip = new AnimationClip("Sway") { Loop = true, Length = 1f };
        // The reference is kept because the clip plays this same curve object, so a later edit
        // reaches the running state.
        EasingCurve flat = EasingCurve.Constant(0f, 1f, 0f);
        clip.AddCurve("Door", AnimatedProperty.LOCAL_POSITION_X, flat);
        clip.AddCurve("Door", AnimatedProperty.LOCAL_POSITION_Y, EasingCurve.Linear(0f, 0f, 1f, 2f));
        var controller = new AnimatorController("Sway");
        controller.AddState("Sway", clip);
        (_, _, SceneObject door) = Spawn(controller);
        m_runtime.RunFrames(15);
        Assert.Equal(0f, door.Transform.LocalPosition.X);

        // This replaces the zero key at 1 s, so the curve now eases from 0 to 4.
        flat.AddKey(new Keyframe(1f, 4f));
        m_runtime.Step(DT);

        float y = door.Transform.LocalPosition.Y;
        // Y rises by 2 a second, so half of it gives the time at which the animator posed this
        // frame, about 0.267 s. The eased X there is about 0.70.
        Assert.Equal(flat.Evaluate(y / 2f), door.Transform.LocalPosition.X, 5);
        // Rules out that the line above agreed only because both sides were still near zero.
        Assert.True(door.Transform.LocalPosition.X > 0.5f);
    }

    // Each property is the mean over the clips that drive it, whatever the others drive on the same or
    // another object; a property no clip drives keeps what it had.
    [Fact]
    public void ABlendMixesEachPropertyOnlyOverTheClipsThatDriveIt()
    {
        var first = new AnimationClip("First") { Loop = true, Length = 1f };
        first.AddCurve("Door", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.Constant(0f, 1f, 2f));
        first.AddCurve("", AnimatedProperty.LOCAL_SCALE_Z, EasingCurve.Constant(0f, 1f, 3f));
        var second = new AnimationClip("Second") { Loop = true, Length = 1f };
        // The same property as in the first clip but on the root, so it must not be mixed into the
        // door's X.
        second.AddCurve("", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.Constant(0f, 1f, 4f));
        second.AddCurve("Door", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.Constant(0f, 1f, 8f));
        second.AddCurve("Door", AnimatedProperty.LOCAL_POSITION_Y, EasingCurve.Constant(0f, 1f, 6f));
        var controller = new AnimatorController("Mixed");
        controller.AddFloat("X").AddFloat("Y");
        controller.AddState("Mix").Blend("X", "Y", new BlendMotion(new Vector2(0f, 0f), first), new BlendMotion(new Vector2(1f, 0f), second));
        (SceneObject root, Animator animator, SceneObject door) = Spawn(controller);
        // No clip drives the door's Z, so this value has to outlive the blend.
        door.Transform.LocalPosition = new Vector3(0f, 0f, -7f);

        // A quarter of the way: weights 1/0.0625 and 1/0.5625, that is 0.9 and 0.1.
        animator.SetFloat("X", 0.25f);
        m_runtime.Step(DT);

        // Both clips drive this one: 0.9 * 2 + 0.1 * 8 = 2.6.
        Assert.Equal(0.9f * 2f + 0.1f * 8f, door.Transform.LocalPosition.X, 5);
        // Only the second clip drives Y. Its share of 0.1 is divided by the weight of the clips
        // that take part, again 0.1, so the full 6 arrives and not 0.6.
        Assert.Equal(6f, door.Transform.LocalPosition.Y, 5);
        Assert.Equal(-7f, door.Transform.LocalPosition.Z);
        Assert.Equal(4f, root.Transform.LocalPosition.X, 5);
        // Driving the scale's Z alone must leave X and Y at 1.
        Assert.Equal(new Vector2(1f, 1f), new Vector2(root.Transform.LocalScale.X, root.Transform.LocalScale.Y));
        Assert.Equal(3f, root.Transform.LocalScale.Z, 5);
    }

    [Fact]
    public void ClipsDriveActiveFlagsAndGraphicColours()
    {
        var clip = new AnimationClip("Show") { Length = 1f };
        // The infinite tangent holds the flag at 0 until 0.5 s and then switches it, with no
        // values in between.
        clip.AddCurve("Badge", AnimatedProperty.ACTIVE, new EasingCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 1f)));
        clip.AddCurve("Badge", AnimatedProperty.COLOR_A, EasingCurve.Linear(0f, 0f, 1f, 1f));
        clip.AddCurve("", AnimatedProperty.CANVAS_GROUP_ALPHA, EasingCurve.Linear(0f, 1f, 1f, 0f));
        var controller = new AnimatorController();
        controller.AddState("Show", clip);
        var root = new SceneObject("Panel");
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        var badge = new SceneObject("Badge", root.Transform);
        Image image = badge.AddComponent<Image>();
        // The full red shows below that a curve on the alpha leaves the other channels as they
        // were.
        image.Color = new Color(1f, 0f, 0f, 1f);
        root.AddComponent<Animator>().Controller = controller;
        m_runtime.Scenes.ActiveScene.Add(root);

        // At 0.25 s the badge is still switched off, yet its image's alpha must follow its curve:
        // an inactive target goes on being driven.
        m_runtime.RunFrames(15);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(0.25f, image.Color.A, 4);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.75f, group.Alpha, 4);

        // 45 frames in all are 0.75 s, past the flag's key at 0.5.
        m_runtime.RunFrames(30);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(0.75f, image.Color.A, 4);
    }

    [Fact]
    public void AnAnimatorOnRealTimePlaysWhileGameTimeStandsStill()
    {
        (_, Animator game, SceneObject gameDoor) = Spawn(GateController());
        (_, Animator menu, SceneObject menuDoor) = Spawn(GateController());
        menu.UnscaledTime = true;
        game.Play("Anim-Gate-Open");
        menu.Play("Anim-Gate-Open");
        // Set before the first step, so neither animator has moved on scaled time.
        m_runtime.Time.TimeScale = 0f;

        // Half a second of real time: the door on real time opens all the way, the other stays shut.
        m_runtime.RunFrames(31);

        Assert.Equal(0f, gameDoor.Transform.LocalPosition.X);
        Assert.Equal(5f, menuDoor.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AFrameThatPassesNoTimeLeavesThePoseAsItStandsUnlessAStateIsPlayed()
    {
        // X beyond 90 degrees reads back as another Euler triple for the same rotation, so posing
        // an arm raised that far again would turn it half round about Y: a paused frame must not.
        var wave = new AnimationClip("Wave") { Loop = true, Length = 1f };
        // A single key holds its value at all times, so the arm's pose is the same on each frame
        // and any change comes from posing it again.
        wave.AddCurve("Door", AnimatedProperty.LOCAL_EULER_X, new EasingCurve(new Keyframe(0f, 120f)));
        var controller = new AnimatorController("Wave");
        controller.AddState("Wave", wave);
        controller.AddState("Down");
        (_, Animator animator, SceneObject arm) = Spawn(controller);
        m_runtime.Step(DT);
        Quaternion posed = arm.Transform.LocalRotation;
        m_runtime.Time.TimeScale = 0f;

        m_runtime.RunFrames(5);
        Assert.Equal(posed, arm.Transform.LocalRotation);

        // Wipes out the pose while time stands still, so only the call to Play can bring it back.
        arm.Transform.LocalRotation = Quaternion.Identity;
        animator.Play("Wave");
        m_runtime.Step(DT);
        // A quaternion and its negative are the same rotation, hence the absolute value. An arm
        // left at identity would give cos 60 = 0.5 and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(posed, arm.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void AnArmRaisedPastTheVerticalHoldsStillWhenOnlySomeOfItsAnglesAreAnimated()
    {
        // X beyond 90 degrees reads back as another Euler triple for the same rotation; the
        // unanimated Y must not be taken from that reading, or the arm flips every frame.
        var wave = new AnimationClip("Wave") { Loop = true, Length = 1f };
        wave.AddCurve("Door", AnimatedProperty.LOCAL_EULER_X, new EasingCurve(new Keyframe(0f, 120f)));
        wave.AddCurve("Door", AnimatedProperty.LOCAL_EULER_Z, new EasingCurve(new Keyframe(0f, 10f)));
        var controller = new AnimatorController("Wave");
        controller.AddState("Wave", wave);
        (_, _, SceneObject arm) = Spawn(controller);
        // Set before the first step, so this Y of 30 is what the animator finds for the axis its
        // clip leaves alone.
        arm.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        m_runtime.Step(DT);
        Quaternion first = arm.Transform.LocalRotation;
        for (int i = 0; i < 5; i++)
        {
            m_runtime.Step(DT);
            // Each frame is compared with the first, since a flip that came and went every other
            // frame would be missed by looking at the last one only.
            Assert.True(MathF.Abs(Quaternion.Dot(first, arm.Transform.LocalRotation)) > 0.9999f, $"frame {i}: {arm.Transform.LocalRotation} is not {first}");
        }
        // Standing still is not enough: the pose must join the two animated angles with the Y that
        // was there before.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(120f, 30f, 10f), first)) > 0.9999f);
    }

    /// <summary>
    /// In one case a door is there at the start and is later replaced; in the other no door exists
    /// until after the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStatePosesTheChildrenThereAtItsFirstPlayEvenWhenTheTreeChangedAfterStart(bool replaceTheDoor)
    {
        var root = new SceneObject("Gate");
        var oldDoor = new SceneObject("Door", root.Transform);
        if (!replaceTheDoor)
        {
            // Taken out of the tree, the old door cannot be found by its path when the animator
            // starts.
            oldDoor.Transform.SetParent(null);
        }
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = GateController();
        m_runtime.Scenes.ActiveScene.Add(root);
        // Lets the animator start and play Idle, which drives only the root, before the tree
        // changes.
        m_runtime.RunFrames(2);

        // With the old door renamed, only the new child answers to "Door", even where both sit
        // under the root.
        oldDoor.Name = "OldDoor";
        var door = new SceneObject("Door", root.Transform);
        animator.Play("Anim-Gate-Open");
        m_runtime.RunFrames(40);

        Assert.Equal(5f, door.Transform.LocalPosition.X, 3);
        // Targets looked up at the start would have moved the old door in one case and nothing in
        // the other.
        Assert.Equal(0f, oldDoor.Transform.LocalPosition.X, 3);
    }
}
