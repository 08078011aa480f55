/*
 * Tests UIAnimator, the wrapper that plays named states on an engine Animator and reports their
 * end through a callback. The constructor builds a small runtime with one animated object, and
 * xUnit makes a new instance for each case, so tests may rename states or switch the object off
 * without disturbing one another. The controller and the wrapper each hold their own list of
 * states, and a request needs the name in the wrapper's. Tests make a request, advance by fixed
 * frames, and then check callbacks, position or playing time.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using VTCore.UI;

namespace Game.Tests.Popups;

public class UIAnimatorTests : IDisposable
{
    /// <summary>
    /// Sixty steps make one second, so the 0.25 s clip lasts 15 frames and the 1 s clip 60.
    /// </summary>
    private const float FRAME = 1f / 60f;

    private readonly Runtime m_runtime = new();
    private readonly SceneObject m_object;
    private readonly UIAnimator m_ui;
    private readonly Animator m_animator;

    public UIAnimatorTests()
    {
        var controller = new AnimatorController("Test");
        // Idle is left out of the wrapper's states below, so that a test can ask for a name only
        // the engine animator has.
        controller.AddState("Idle");
        controller.AddState("Zero", Clip("Zero", 0f));
        controller.AddState("Long", Clip("Long", 1f));
        controller.AddState("Short", Clip("Short", 0.25f));
        controller.AddState("Move", Clip("Move", 0.5f, moveTo: 10f));

        m_runtime.Scenes.Register("ui", scene =>
        {
            SceneObject obj = scene.Create("Animated");
            obj.Transform.LocalPosition = new Vector3(100f, 20f, 0f);
            obj.AddComponent<Animator>().Controller = controller;
            UIAnimator ui = obj.AddComponent<UIAnimator>();
            foreach (string name in new[] { "Zero", "Long", "Short" })
            {
                ui.AddState(name);
            }
            // Added to the list directly, because this state also needs its position flag set.
            ui.m_animStates.Add(new UIAnimator.UIAnimState("Move", positionRelative: true));
        });
        m_object = m_runtime.Scenes.LoadNow("ui").RootObjects[0];
        m_ui = m_object.GetComponent<UIAnimator>()!;
        m_animator = m_object.GetComponent<Animator>()!;
        m_runtime.Step(FRAME);
    }

    public void Dispose() => m_runtime.Dispose();

    /// <summary>
    /// With moveTo at 0 the clip gets no curve and moves nothing; it only takes up time.
    /// </summary>
    private static AnimationClip Clip(string name, float seconds, float moveTo = 0f)
    {
        var clip = new AnimationClip(name);
        if (moveTo != 0f)
        {
            clip.AddCurve("", AnimatedProperty.LOCAL_POSITION_X, EasingCurve.Linear(0f, 0f, seconds, moveTo));
        }
        // Set explicitly, so that a clip without curves still lasts the time asked for.
        clip.Length = seconds;
        return clip;
    }

    [Fact]
    public void AZeroLengthStateIsReportedFinishedInTheFirstFrameAfterItBecomesActive()
    {
        int calls = 0;
        m_ui.PlayAnimation("Zero", () => calls++);
        // The first step makes the state active and the second reports it finished. The ten frames
        // after that show that the callback isn't repeated.
        m_runtime.Step(FRAME);
        Assert.Equal("Zero", m_ui.GetCurrentAnim());
        Assert.Equal(0, calls);
        m_runtime.Step(FRAME);
        Assert.Equal(1, calls);
        m_runtime.RunFrames(10, FRAME);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AStateFinishesWhenItsClipHasPlayedOnceAndTheCallbackFiresOnce()
    {
        int calls = 0;
        m_ui.PlayAnimation("Short", () => calls++);
        // 14 frames are about 0.233 s, just short of the clip's 0.25 s. The end must then come
        // within the next five.
        m_runtime.RunFrames(14, FRAME);
        Assert.Equal(0, calls);
        Assert.True(m_runtime.RunUntil(() => calls > 0, 5, FRAME));
        m_runtime.RunFrames(30, FRAME);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ASecondRequestBeforeTheFirstFinishesDropsTheFirstCallback()
    {
        var fired = new List<string>();
        m_ui.PlayAnimation("Long", () => fired.Add("long"));
        m_runtime.RunFrames(10, FRAME);
        m_ui.PlayAnimation("Short", () => fired.Add("short"));
        // Two seconds are longer than either clip, so a first callback that was wrongly kept would
        // have fired by now.
        m_runtime.RunFrames(120, FRAME);
        Assert.Equal(["short"], fired);
    }

    public static TheoryData<string> Refusals => new() { "unknown", "animator off", "object inactive", "playing already" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedRequestNeverCallsItsCallback(string refusal)
    {
        string name = "Short";
        bool check = false;
        switch (refusal)
        {
            case "unknown":
                name = "Idle"; // the engine animator has it, the wrapper does not
                break;
            case "animator off":
                m_ui.StopAnimator();
                break;
            case "object inactive":
                m_object.SetActive(false);
                break;
            case "playing already":
                m_ui.PlayAnimation("Short");
                // Only this case passes the check as true, asking for the state that was requested
                // just before.
                check = true;
                break;
        }
        int calls = 0;
        m_ui.PlayAnimation(name, () => calls++, 0f, check);
        // Switched on again so that a request that was merely postponed could still run. 60 frames
        // are four times the length of Short, so its callback would show up.
        m_object.SetActive(true);
        m_runtime.RunFrames(60, FRAME);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void PlayingNoStateCallsTheCallbackAtOnce()
    {
        int calls = 0;
        // No frame is stepped between the call and the check, so the callback has to run inside
        // the call itself.
        m_ui.PlayAnimationInternal(null, () => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ARelativeStatePlaysAroundThePositionTheObjectHadWhenRequested()
    {
        m_ui.PlayAnimation("Move");
        m_runtime.RunFrames(15, FRAME);
        // Halfway through a move from 0 to 10, offset by the starting x of 100.
        Assert.InRange(m_object.Transform.LocalPosition.X, 104f, 106f);
        m_runtime.RunFrames(30, FRAME);
        // After 45 frames the 30-frame clip is over and the object stays at 100 + 10. Y has no
        // curve and keeps its 20.
        Assert.Equal(110f, m_object.Transform.LocalPosition.X, 3);
        Assert.Equal(20f, m_object.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void OverridingTheFirstPositionStartsWhereTheObjectStandsAndEndsOnTheAnimation()
    {
        // Without the relative flag the curve's values are absolute, so the move ends at x = 10
        // and not at 110.
        m_ui.m_animStates.Find(s => s.animationName == "Move")!.isPositionRelative = false;
        m_ui.m_animStates.Find(s => s.animationName == "Move")!.overrideFirstPosition = true;
        m_ui.PlayAnimation("Move");
        m_runtime.Step(FRAME);
        // The curve itself starts at 0, so an x near 100 shows that the object's own position
        // replaced the first key.
        Assert.InRange(m_object.Transform.LocalPosition.X, 99f, 100.01f);
        m_runtime.RunFrames(40, FRAME);
        Assert.Equal(10f, m_object.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void SwitchedOffAndOnAgainTheActiveStateGoesOnWhereItWas()
    {
        m_ui.PlayAnimation("Long");
        m_runtime.RunFrames(30, FRAME);
        m_object.SetActive(false);
        Assert.False(m_animator.Enabled);
        // These 30 frames must not count. Half of the 1 s clip was played before, so the time
        // stays near 0.5; had it run on, it would be near 1.
        m_runtime.RunFrames(30, FRAME);
        m_object.SetActive(true);
        Assert.True(m_animator.Enabled);
        AnimatorStateInfo info = m_animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Long"));
        Assert.InRange(info.NormalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void StatesAreAddedOnceAndRenamingRecomputesTheirHash()
    {
        int before = m_ui.GetAnimationList().Count;
        m_ui.AddState("Zero");
        Assert.Equal(before, m_ui.GetAnimationList().Count);
        UIAnimator.UIAnimState zero = m_ui.GetAnimStateFromAnimationName("Zero")!;
        Assert.Same(zero, m_ui.GetAnimStateFromAnimationNameHash(Animator.StringToHash("Zero")));
        m_ui.ChangeAnimaState(0, "Long2");
        // Renaming sets the stored hash to -1. The lookup on the next line then finds the same
        // object by the new name, so it must work the hash out again.
        Assert.Equal(-1, zero.animationNameHash);
        Assert.Same(zero, m_ui.GetAnimStateFromAnimationNameHash(Animator.StringToHash("Long2")));
        Assert.False(m_ui.HasAnimationStateWithName("Zero"));
    }
}
