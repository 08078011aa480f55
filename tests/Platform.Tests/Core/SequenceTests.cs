/*
 * Tests sequences, iterators that the runtime resumes once per frame when what they yielded is
 * over. They yield null for one frame, a wait of game or real seconds, a condition, another
 * sequence's handle or a nested iterator. The tests note the frame number or a step name on
 * resuming and compare it with frame counts at 60 frames a second. The later ones check that a
 * sequence ends by its handle or with its owner, and that ended ones leave the runtime's list
 * while others go on.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// Expected frames are seconds × 60 / time scale: 1 second at half speed takes 120 frames. A
    /// wait of 0 seconds still resumes in frame 1, not in the frame it started.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(0f, 1f, 1)]
    public void AGameTimeWaitResumesInTheFrameItsTimeIsReached(float seconds, float timeScale, int expectedFrames)
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            runtime.Time.TimeScale = timeScale;
            var host = scene.Create("Host").AddComponent<Inert>();
            // Stays -1 if the wait never ends, which no expected value matches.
            int resumedAt = -1;
            host.StartSequence(WaitThen(Wait.Seconds(seconds), () => resumedAt = runtime.Time.FrameCount));
            // Five frames more than needed, so a wait that ends late records its frame and the
            // failure shows by how much.
            runtime.RunFrames(expectedFrames + 5);
            Assert.Equal(expectedFrames, resumedAt);
        }
    }

    [Fact]
    public void ARealTimeWaitIgnoresTheTimeScale()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            // Game time stands still at scale 0, so a wait of game seconds would never end here.
            runtime.Time.TimeScale = 0f;
            var host = scene.Create("Host").AddComponent<Inert>();
            int resumedAt = -1;
            host.StartSequence(WaitThen(Wait.RealSeconds(0.25f), () => resumedAt = runtime.Time.FrameCount));
            runtime.RunFrames(30);
            // 0.25 × 60 = 15. Real time is the unscaled length of the frames run, not the wall
            // clock, so the result does not depend on how fast the test runs.
            Assert.Equal(15, resumedAt);
        }
    }

    // A wait of seconds that is over must not make the next wait, of another kind, look over too.
    [Fact]
    public void AConditionOrSequenceWaitAfterAWaitOfSecondsHoldsUntilItsOwnEnd()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Inert>();
            bool open = false;
            var steps = new List<string>();
            // Ends in frame 60. It must be started before Steps, which yields its handle.
            SequenceHandle other = host.StartSequence(WaitThen(Wait.Seconds(1f), () => steps.Add("other")));
            host.StartSequence(Steps());
            runtime.RunFrames(30);
            // Frame 30: the 0.1 second wait ended in frame 6, and the sequence is now waiting for
            // the other one, which still has 30 frames to go.
            Assert.Equal(["short"], steps);
            runtime.RunFrames(40);
            // Frame 70: the other ended in frame 60 and only then did the join go on. The 0.05
            // second wait is over too, so the condition is what holds the sequence now.
            Assert.Equal(["short", "other", "joined"], steps);
            runtime.RunFrames(10);
            // Ten more frames change nothing while open is false.
            Assert.Equal(["short", "other", "joined"], steps);
            open = true;
            runtime.RunFrames(1);
            Assert.Equal(["short", "other", "joined", "opened"], steps);

            IEnumerator Steps()
            {
                yield return Wait.Seconds(0.1f);
                steps.Add("short");
                // Yielding a handle waits until that sequence has ended.
                yield return other;
                steps.Add("joined");
                yield return Wait.Seconds(0.05f);
                yield return Wait.Until(() => open);
                steps.Add("opened");
            }
        }
    }

    [Fact]
    public void TheFirstStepRunsAtOnceAndEachNullWaitsOneFrame()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Inert>();
            var steps = new List<int>();
            host.StartSequence(Frames(steps, runtime));
            // The 0 is written inside StartSequence, before a frame has run.
            Assert.Equal([0], steps);
            runtime.RunFrames(3);
            Assert.Equal([0, 1, 2], steps);
        }

        static IEnumerator Frames(List<int> steps, Runtime runtime)
        {
            steps.Add(runtime.Time.FrameCount);
            yield return null;
            steps.Add(runtime.Time.FrameCount);
            yield return null;
            steps.Add(runtime.Time.FrameCount);
        }
    }

    [Fact]
    public void ANestedSequenceFinishesBeforeItsParentGoesOn()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Inert>();
            var order = new List<string>();
            host.StartSequence(Parent(order));
            // The child waits 15 frames, so 40 are more than enough for both to end.
            runtime.RunFrames(40);
            Assert.Equal(["parent-start", "child-start", "child-end", "parent-end"], order);
        }

        static IEnumerator Parent(List<string> order)
        {
            order.Add("parent-start");
            // Yielding an iterator runs it as a child; the parent goes on once the child has run
            // out.
            yield return Child(order);
            order.Add("parent-end");
        }

        static IEnumerator Child(List<string> order)
        {
            order.Add("child-start");
            yield return Wait.Seconds(0.25f);
            order.Add("child-end");
        }
    }

    [Fact]
    public void StoppingByHandleAndSwitchingTheObjectOffBothEndASequence()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var a = scene.Create("A").AddComponent<Inert>();
            var b = scene.Create("B").AddComponent<Inert>();
            int ticksA = 0, ticksB = 0;
            SequenceHandle ha = a.StartSequence(Forever(() => ticksA++));
            SequenceHandle hb = b.StartSequence(Forever(() => ticksB++));
            runtime.RunFrames(2);
            a.StopSequence(ha);
            b.SceneObject.SetActive(false);
            runtime.RunFrames(5);
            // One tick in each of the two frames before the stop, and none in the five after it.
            Assert.Equal(2, ticksA);
            Assert.Equal(2, ticksB);
            Assert.False(ha.IsRunning);
            Assert.False(hb.IsRunning);
        }

        static IEnumerator Forever(Action tick)
        {
            while (true)
            {
                yield return null;
                tick();
            }
        }
    }

    [Fact]
    public void EndedAndStoppedSequencesLeaveTheListAtTheNextPassAndTheRestStillStopWithTheirOwner()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Inert>();
            // Taken as a baseline, so the test does not depend on what the runtime already has in
            // its list.
            int before = runtime.Sequences.Count;
            int ticks = 0;
            // Ends by itself in frame 1, so after two frames just the other two are still in the
            // list.
            host.StartSequence(Ticks(1, () => { }));
            SequenceHandle stopped = host.StartSequence(Ticks(100, () => { }));
            SequenceHandle kept = host.StartSequence(Ticks(100, () => ticks++));
            runtime.RunFrames(2);
            stopped.Stop();
            // Stop ends the sequence but leaves its entry, so it still counts here; the next
            // frame's pass takes it out.
            Assert.Equal(before + 2, runtime.Sequences.Count);
            runtime.RunFrames(1);
            Assert.Equal(before + 1, runtime.Sequences.Count);

            // The owner's other sequences are gone; the one left must still end when its owner is switched off.
            host.SceneObject.SetActive(false);
            runtime.RunFrames(3);
            Assert.False(kept.IsRunning);
            // Ticks came in frames 1, 2 and 3; switching the owner off after frame 3 prevents a
            // fourth.
            Assert.Equal(3, ticks);
            Assert.Equal(before, runtime.Sequences.Count);
        }

        static IEnumerator Ticks(int frames, Action tick)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
                tick();
            }
        }
    }

    [Fact]
    public void SwitchingOffABehaviourWithoutSequencesLeavesOtherOwnersRunning()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var runner = scene.Create("Runner").AddComponent<Inert>();
            var idle = scene.Create("Idle").AddComponent<Inert>();
            // Started on the runtime itself and so without an owner: no behaviour's switching off
            // or StopAllSequences may end it.
            SequenceHandle free = runtime.Sequences.Start(WaitThen(Wait.Seconds(10f), () => { }));
            SequenceHandle owned = runner.StartSequence(WaitThen(Wait.Seconds(10f), () => { }));
            // Idle owns no sequence, so switching it off must end neither the ownerless one nor
            // the runner's.
            idle.SceneObject.SetActive(false);
            runtime.RunFrames(2);
            Assert.True(free.IsRunning);
            Assert.True(owned.IsRunning);
            runner.StopAllSequences();
            Assert.False(owned.IsRunning);
            Assert.True(free.IsRunning);
        }
    }

    /// <summary>
    /// The wait is typed as object so that the tests can pass waits of different kinds. The
    /// callback runs in the frame in which the sequence resumes, which lets callers read FrameCount
    /// there.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
