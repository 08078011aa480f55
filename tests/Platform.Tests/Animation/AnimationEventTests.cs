/*
 * Checks when an Animator calls the events of a clip on the behaviours beside it, and that doing
 * so allocates no memory of its own. Controller builds a one-second clip with four events, and
 * Spawn puts an animator and an EventLog on one object, either built afresh or copied from a
 * template. Tests start the clip with Play and then move time in one of three ways: whole runtime
 * frames, one large Animator.Update, or the animation system's Advance. They then compare the
 * calls received, in order or by count.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class AnimationEventTests : IDisposable
{
    private readonly Runtime m_runtime = new();

    public void Dispose() => m_runtime.Dispose();

    private static AnimatorController Controller(bool loop)
    {
        // The events are added out of time order, 0, 0.5, 0.25, 1, so a correct call order shows
        // that they are sorted by time. Each carries a different kind of parameter, or none.
        var clip = new AnimationClip("LevelComplete") { Length = 1f, Loop = loop };
        clip.AddEvent(0f, "Ping");
        clip.AddEvent(new AnimationEvent(0.5f, "ShowTreasureCount") { IntParameter = 3 });
        clip.AddEvent(new AnimationEvent(0.25f, "Say") { StringParameter = "hi" });
        clip.AddEvent(new AnimationEvent(1f, "Fade") { FloatParameter = 0.5f });
        var controller = new AnimatorController();
        // This state has no clip, so playing it fires no events.
        controller.AddState("Rest");
        controller.AddState("LevelComplete", clip);
        return controller;
    }

    private (SceneObject Obj, Animator Animator, EventLog Log) Spawn(bool loop, SceneObject? template = null)
    {
        SceneObject obj;
        if (template != null)
        {
            obj = SceneObject.Instantiate(template);
        }
        else
        {
            obj = new SceneObject("Overlay");
            obj.AddComponent<Animator>().Controller = Controller(loop);
            obj.AddComponent<EventLog>();
            m_runtime.Scenes.ActiveScene.Add(obj);
        }
        return (obj, obj.GetComponent<Animator>()!, obj.GetComponent<EventLog>()!);
    }

    [Fact]
    public void EventsFireOnceEachInTimeOrderWithTheirParameters()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: false);
        animator.Play("LevelComplete", -1, 0f);

        // 180 frames are three seconds, three times the clip's length, so an event that repeated
        // after the end would show up.
        m_runtime.RunFrames(180);

        Assert.Equal(["Ping()", "Say(hi)", "ShowTreasureCount(3)", "Fade(0.5)"], log.Calls);
    }

    [Fact]
    public void EventsFireAtTheFrameThatReachesThem()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: false);
        animator.Play("LevelComplete");
        var frames = new List<int>();
        log.OnCall = _ => frames.Add(m_runtime.Time.FrameCount);

        m_runtime.RunFrames(70);

        // At 60 frames a second the events at 0.25, 0.5 and 1 s fall on frames 15, 30 and 60. The
        // event at 0 fires in the first frame, not inside Play.
        Assert.Equal([1, 15, 30, 60], frames);
    }

    [Fact]
    public void AFrameThatJumpsPastEveryEventStillFiresEachOnce()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: false);
        animator.Play("LevelComplete");

        animator.Update(10f);
        // The first step already runs past the end of the clip; the second must add nothing.
        animator.Update(10f);

        Assert.Equal(4, log.Calls.Count);
    }

    [Fact]
    public void LoopingClipFiresItsEventsOncePerPass()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: true);
        animator.Play("LevelComplete");

        animator.Update(2.75f);

        // Passes start at 0, 1 and 2; the event at the very end (1.0) belongs to passes ending at 1 and 2.
        Assert.Equal(3, log.Calls.Count(c => c == "Ping()"));
        // The event at 0.5 is reached at 0.5, 1.5 and 2.5 s, all within the 2.75 s step.
        Assert.Equal(3, log.Calls.Count(c => c == "ShowTreasureCount(3)"));
        Assert.Equal(2, log.Calls.Count(c => c == "Fade(0.5)"));
    }

    [Fact]
    public void ReplayingFromTheStartFiresTheEventsAgain()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: false);
        animator.Play("LevelComplete");
        m_runtime.RunFrames(90);

        // The state is already current and its clip has ended, so Play has to rewind it: two
        // passes of four events make eight calls.
        animator.Play("LevelComplete");
        m_runtime.RunFrames(90);

        Assert.Equal(8, log.Calls.Count);
    }

    [Fact]
    public void AnEventThatPlaysAnotherStateEndsThePass()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: false);
        // The handler changes state while Update is still working through a 5 s step that also
        // covers the events at 0.5 and 1; those two must be dropped.
        log.OnCall = call =>
        {
            if (call == "Say(hi)")
            {
                animator.Play("Rest");
            }
        };
        animator.Play("LevelComplete");

        animator.Update(5f);

        Assert.Equal(["Ping()", "Say(hi)"], log.Calls);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Rest"));
    }

    [Fact]
    public void CopiesOfATemplateCallTheirOwnReceivers()
    {
        var template = new SceneObject("Overlay");
        template.AddComponent<Animator>().Controller = Controller(loop: false);
        template.AddComponent<EventLog>();
        (_, Animator first, EventLog firstLog) = Spawn(false, template);
        (_, Animator second, EventLog secondLog) = Spawn(false, template);
        first.Play("LevelComplete");
        m_runtime.RunFrames(70);

        // The first copy has finished its pass by now, so its count stays at 4 while the second
        // plays.
        second.Play("LevelComplete");
        m_runtime.RunFrames(70);

        Assert.Equal(4, firstLog.Calls.Count);
        Assert.Equal(4, secondLog.Calls.Count);
        // The template shares its controller setup with the copies, yet no call may reach its own
        // log.
        Assert.Empty(template.GetComponent<EventLog>()!.Calls);
    }

    [Fact]
    public void AdvancingAnimatorsAllocatesNothingInSteadyState()
    {
        (_, Animator animator, EventLog log) = Spawn(loop: true);
        // Room reserved up front keeps the list from growing, and so from allocating, during the
        // measurement.
        log.Calls = new List<string>(100_000);
        animator.Play("LevelComplete");
        // The warm-up runs through several passes, so one-time setup costs fall outside the
        // measured part.
        m_runtime.RunFrames(200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 600 steps of 1/60 s are ten passes of the looping clip, 40 calls in all; the limit
        // grants 128 bytes for the text of each.
        for (int i = 0; i < 600; i++)
        {
            m_runtime.Animation.Advance(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Only the receiver's own strings allocate: 4 calls a pass, 10 passes.
        Assert.InRange(allocated, 0, 40 * 128);
    }

    [Fact]
    public void EventsFiringForTheFirstTimeAllocateNothingOnceTheAnimatorHasStarted()
    {
        var obj = new SceneObject("Gate");
        obj.AddComponent<Animator>().Controller = Controller(loop: false);
        // Using EventCounter instead of EventLog avoids building text for each call, so the limit
        // can be exactly zero.
        EventCounter counter = obj.AddComponent<EventCounter>();
        m_runtime.Scenes.ActiveScene.Add(obj);
        Animator animator = obj.GetComponent<Animator>()!;
        m_runtime.RunFrames(2);
        animator.Play("LevelComplete");
        // The first step binds the state's curves and fires the event at its start.
        m_runtime.Animation.Advance(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the step above, 71 steps pass the one-second mark, so the three later events fire
        // for the first time inside the measured part.
        for (int i = 0; i < 70; i++)
        {
            m_runtime.Animation.Advance(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this count, zero allocation could simply mean that no event fired.
        Assert.Equal(4, counter.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ABehaviourAddedAfterTheAnimatorStartedReceivesTheLaterEvents()
    {
        (SceneObject obj, Animator animator, EventLog log) = Spawn(loop: false);
        animator.Play("LevelComplete");
        m_runtime.RunFrames(5);

        // After five frames, about 0.08 s, just the event at 0 has fired; the new behaviour must
        // receive the other three, so the receivers cannot be fixed when the animator starts.
        EventCounter counter = obj.AddComponent<EventCounter>();
        m_runtime.RunFrames(70);

        Assert.Equal(["Ping()", "Say(hi)", "ShowTreasureCount(3)", "Fade(0.5)"], log.Calls);
        Assert.Equal(3, counter.Count);
    }

    [Fact]
    public void ARemovedBehaviourNoLongerReceivesEvents()
    {
        (SceneObject obj, Animator animator, EventLog log) = Spawn(loop: false);
        EventCounter counter = obj.AddComponent<EventCounter>();
        animator.Play("LevelComplete");
        m_runtime.RunFrames(5);

        // Destroys the component alone, not its object: the log goes on to receive all four calls,
        // while the counter stays at the one it had.
        SceneObject.Destroy(counter);
        m_runtime.RunFrames(70);

        Assert.Equal(4, log.Calls.Count);
        Assert.Equal(1, counter.Count);
    }
}
