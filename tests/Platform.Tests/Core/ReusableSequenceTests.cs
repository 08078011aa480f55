/*
 * Checks ReusableSequence, which calls a step function with a rising step number and waits on what
 * it returns, against an ordinary iterator sequence. The nested behaviours note the frame number
 * at each step, so a whole run can be compared as a list of frames. The tests cover timing,
 * restarting, stopping, copying the owner, waits of varying length and starting outside a scene.
 * Two of them also measure allocated bytes, to show that a run after the first allocates nothing.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class ReusableSequenceTests
{
    /// <summary>Steps a frame, a quarter second and a frame apart, noting the frame of each; the same as <see cref="AsMethod"/>.</summary>
    private sealed class Stepper : Behaviour
    {
        /// <summary>
        /// One wait object serves all Steppers, and is made once so that a step allocates nothing.
        /// Two sequences can wait on it at the same time, as the first test does.
        /// </summary>
        private static readonly WaitSeconds s_quarter = Wait.Seconds(0.25f);
        private readonly ReusableSequence m_sequence;
        public List<int> m_frames = [];
        public int m_steps = 3;

        public Stepper()
        {
            // The step function is bound to this instance, so each Stepper needs a sequence of its
            // own; one shared with a copy would write its frames into the original.
            m_sequence = new ReusableSequence(this, Step);
        }

        public ReusableSequence Sequence => m_sequence;

        /// <summary>
        /// Steps count from 0. With m_steps at 3, steps 0 and 2 wait a frame, step 1 waits a
        /// quarter second and step 3 ends the run, so a full run notes 4 frames.
        /// </summary>
        private object? Step(int step)
        {
            // Runtime is reached through the owner's scene, so a step can run only while the owner
            // is in a running scene.
            m_frames.Add(SceneObject.Runtime!.Time.FrameCount);
            if (step >= m_steps)
            {
                return ReusableSequence.END;
            }
            return step == 1 ? s_quarter : null;
        }

        public IEnumerator AsMethod()
        {
            for (int step = 0; step < m_steps; step++)
            {
                m_frames.Add(SceneObject.Runtime!.Time.FrameCount);
                yield return step == 1 ? s_quarter : null;
            }
            // Matches the frame that Step notes in the call where it returns END; without it the
            // two lists would differ in length.
            m_frames.Add(SceneObject.Runtime!.Time.FrameCount);
        }
    }

    [Fact]
    public void ItsStepsRunInTheFramesASequenceMethodsWouldAndItEndsAfterTheLast()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var reused = scene.Create("Reused").AddComponent<Stepper>();
            var method = scene.Create("Method").AddComponent<Stepper>();
            // Moves the start away from frame 0, so the expected frames also show that waits count
            // from the start of the run.
            runtime.RunFrames(3);
            reused.Sequence.Start();
            SequenceHandle handle = method.StartSequence(method.AsMethod());
            Assert.True(reused.Sequence.IsRunning);
            runtime.RunFrames(30);

            Assert.Equal(method.m_frames, reused.m_frames);
            // Started in frame 3: a frame, then 15 frames of a quarter second, then a frame.
            Assert.Equal([3, 4, 19, 20], reused.m_frames);
            Assert.False(reused.Sequence.IsRunning);
            Assert.False(handle.IsRunning);
        }
    }

    [Fact]
    public void StartedAgainItRunsFromItsFirstStepAndOnceItHasRunItMakesNothingNew()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Stepper>();
            // Room for 64 entries, so that growing the list is not counted as an allocation of the
            // sequence. Clear below keeps this capacity.
            host.m_frames = new List<int>(64);
            host.Sequence.Start();
            // A complete first run, so that anything created on first use exists before the
            // measuring begins.
            runtime.RunFrames(30);
            int sequences = runtime.Sequences.Count;

            host.m_frames.Clear();
            // Counts this thread's allocations only, which suffices as long as RunFrames does its
            // work on the calling thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Sequence.Start();
            runtime.RunFrames(30);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            // Started in frame 30: one frame to 31, 15 frames to 46, one frame to 47.
            Assert.Equal([30, 31, 46, 47], host.m_frames);
            // The finished run has left the runtime's list, so repeated runs don't pile up there.
            Assert.Equal(sequences, runtime.Sequences.Count);
        }
    }

    [Fact]
    public void StartingItWhileItRunsBeginsItAgainAndOnlyOneRunGoesOn()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Stepper>();
            host.Sequence.Start();
            runtime.RunFrames(5);
            // The first run noted frames 0 and 1 and would go on in frame 16. Restarting in frame
            // 5 drops that wait, so 16 is missing from the list below.
            host.Sequence.Start();
            runtime.RunFrames(30);

            // The first run stopped inside its quarter second; the second ran whole.
            Assert.Equal([0, 1, 5, 6, 21, 22], host.m_frames);
        }
    }

    [Fact]
    public void SwitchingItsOwnerOffOrStoppingItEndsTheRunAndItCanStartAgain()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Stepper>();
            host.Sequence.Start();
            runtime.RunFrames(3);
            host.SceneObject.SetActive(false);
            Assert.False(host.Sequence.IsRunning);
            // Switching the owner on again does not resume the run: 30 more frames add nothing to
            // the list.
            host.SceneObject.SetActive(true);
            runtime.RunFrames(30);
            Assert.Equal([0, 1], host.m_frames);

            host.Sequence.Start();
            // One frame takes the run from step 0 in frame 33 to step 1 in frame 34, so Stop hits
            // it inside the quarter second.
            runtime.RunFrames(1);
            host.Sequence.Stop();
            runtime.RunFrames(30);
            Assert.Equal([0, 1, 33, 34], host.m_frames);

            host.Sequence.Start();
            runtime.RunFrames(30);
            // 3 + 30 + 1 + 30 frames have passed, so the last run starts in frame 64 and, unlike
            // the two before it, runs to its end.
            Assert.Equal([0, 1, 33, 34, 64, 65, 80, 81], host.m_frames);
        }
    }

    [Fact]
    public void ACopyOfItsOwnerRunsASequenceOfItsOwnOnTheCopy()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var template = new SceneObject("Template");
            var original = template.AddComponent<Stepper>();
            SceneObject copy = SceneObject.Instantiate(template);
            var copied = copy.GetComponent<Stepper>()!;
            Assert.NotSame(original.Sequence, copied.Sequence);

            copied.Sequence.Start();
            runtime.RunFrames(30);
            // The copy's steps write to the copy's own list, and the original, which is in no
            // scene, notes nothing.
            Assert.Equal([0, 1, 16, 17], copied.m_frames);
            Assert.Empty(original.m_frames);
        }
    }

    /// <summary>Waits a tenth of a second longer at each step: a length known only when the step runs.</summary>
    private sealed class Lengthening : Behaviour
    {
        private readonly ReusableSequence m_sequence;
        /// <summary>
        /// A run notes 4 frames, so 8 places are enough and the list never grows while bytes are
        /// counted.
        /// </summary>
        public List<int> m_frames = new(8);

        public Lengthening()
        {
            m_sequence = new ReusableSequence(this, Step);
        }

        public ReusableSequence Sequence => m_sequence;

        private object? Step(int step)
        {
            m_frames.Add(SceneObject.Runtime!.Time.FrameCount);
            // The sequence itself supplies the wait, which lets the length change at each step
            // without a new wait object. Steps 0, 1 and 2 wait 0.1, 0.2 and 0.3 seconds; step 3
            // ends the run.
            return step < 3 ? m_sequence.WaitFor(0.1f * (step + 1)) : ReusableSequence.END;
        }
    }

    [Fact]
    public void AWaitWhoseLengthItsStepWorksOutLastsThatLongAtEveryStepAndRun()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var host = scene.Create("Host").AddComponent<Lengthening>();
            host.Sequence.Start();
            runtime.RunFrames(60);
            // 6, 12 and 18 frames.
            Assert.Equal([0, 6, 18, 36], host.m_frames);

            host.m_frames.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Sequence.Start();
            runtime.RunFrames(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The same gaps of 6, 12 and 18 frames, counted from frame 60.
            Assert.Equal([60, 66, 78, 96], host.m_frames);
        }
    }

    [Fact]
    public void StartingItOutsideARunningSceneSaysWhichBehaviourIsNotInOne()
    {
        // Never added to a scene, so the behaviour has no runtime to run a sequence on. The
        // object's name must appear in the message.
        var template = new SceneObject("Loose");
        var host = template.AddComponent<Stepper>();
        var e = Assert.Throws<InvalidOperationException>(host.Sequence.Start);
        Assert.Contains("'Loose'", e.Message);
    }
}
