/*
 * Pins down the order in which a runtime calls the hooks of its behaviours. Each test builds a
 * small scene, lets probes write their hooks into one shared journal, steps the runtime and
 * compares the journal with the expected sequence. Within a frame that order is physics, start,
 * update, sequences, late update, while create and enable run as soon as an object becomes active
 * in a loaded scene. Journals are often cleared between steps, so an assertion sees just the hooks
 * since the last clear.
 */
using Platform;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ObjectsOfALoadedSceneAreCreatedAfterTheWholeSceneExistsThenStartBeforeTheirFirstUpdateAndPhysicsStep()
    {
        var journal = new List<string>();
        // Starts at -1 so that a create hook that never ran can't pass for a count.
        int seenSiblings = -1;
        var (runtime, _) = TestScenes.Empty(scene =>
        {
            var a = scene.Create("A").AddComponent<Probe>();
            a.Journal = journal;
            a.Label = "a";
            // Read from A's create hook, which comes before B's. It still sees 2 root objects,
            // which proves that the whole build callback ran before the first hook.
            a.OnCreateAction = p => seenSiblings = p.SceneObject.Scene!.RootObjects.Count;
            var b = scene.Create("B").AddComponent<Probe>();
            b.Journal = journal;
            b.Label = "b";
        });
        using (runtime)
        {
            Assert.Equal(2, seenSiblings);
            Assert.Equal(["a.create", "a.enable", "b.create", "b.enable"], journal);
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            // No physics entry in the first frame: the physics phase comes before the start phase,
            // and a behaviour gets no physics step until it has started. Each phase goes through
            // both objects before the next phase begins.
            Assert.Equal(["a.start", "b.start", "a.update", "b.update", "a.late", "b.late"], journal);
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(["a.physics", "b.physics", "a.update", "b.update", "a.late", "b.late"], journal);
        }
    }

    [Fact]
    public void TheFrameRunsPhysicsThenUpdateThenSequencesThenLateUpdate()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var p = scene.Create("P").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "p";
            runtime.Step(TestScenes.FRAME);
            // StartSequence runs the iterator up to its first yield at once, so "seq" is not
            // written here but when the next frame resumes it, between update and late update.
            p.StartSequence(Recorder(journal));
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(["p.physics", "p.update", "seq", "p.late"], journal);
        }

        static System.Collections.IEnumerator Recorder(List<string> journal)
        {
            yield return null;
            journal.Add("seq");
        }
    }

    [Fact]
    public void AnObjectCreatedDuringUpdateStartsNextFrameAndSkipsTheCurrentUpdate()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var spawner = scene.Create("Spawner").AddComponent<Probe>();
            spawner.Journal = journal;
            spawner.Label = "s";
            spawner.OnUpdateAction = s =>
            {
                // FrameCount is 1 during the first Step, so the child is made inside the second
                // one, while the update phase is under way.
                if (runtime.Time.FrameCount == 2)
                {
                    var obj = new SceneObject("Child");
                    var child = obj.AddComponent<Probe>();
                    // Journal and label must be set before the object joins the scene, because Add
                    // runs create and enable on the spot and they would otherwise write to the
                    // probe's own list.
                    child.Journal = journal;
                    child.Label = "c";
                    s.SceneObject.Scene!.Add(obj);
                }
            };
            runtime.Step(TestScenes.FRAME);
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            // The child's create and enable fall inside the spawner's update, but it gets neither
            // update nor late update in this frame since it has not started.
            Assert.Equal(["s.physics", "s.update", "c.create", "c.enable", "s.late"], journal);
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            // The child starts after this frame's physics phase, so its first physics step comes
            // one frame later still.
            Assert.Equal(["s.physics", "c.start", "s.update", "c.update", "s.late", "c.late"], journal);
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(["s.physics", "c.physics", "s.update", "c.update", "s.late", "c.late"], journal);
        }
    }

    [Fact]
    public void AnObjectSwitchedOnLaterIsCreatedThenAndStartsInTheNextStartPhase()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var obj = new SceneObject("Late");
            // Switched off before it is added, so joining the scene runs no hook, not even create.
            obj.SetActive(false);
            var p = obj.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "l";
            scene.Add(obj);
            runtime.RunFrames(3);
            Assert.Empty(journal);

            obj.SetActive(true);
            Assert.Equal(["l.create", "l.enable"], journal);
            // Off and on again before a frame has run: this adds a disable and an enable, but no
            // second create, and the pending start still comes just once.
            obj.SetActive(false);
            obj.SetActive(true);
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(["l.create", "l.enable", "l.disable", "l.enable", "l.start", "l.update", "l.late"], journal);
        }
    }

    [Fact]
    public void ADisabledBehaviourGetsNoHooksAndResumesWithoutASecondStart()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var p = scene.Create("P").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "p";
            runtime.Step(TestScenes.FRAME);
            p.Enabled = false;
            // Drops the first frame's entries along with what switching the behaviour off wrote,
            // so the two idle frames are judged alone.
            journal.Clear();
            runtime.RunFrames(2);
            Assert.Empty(journal);
            p.Enabled = true;
            runtime.Step(TestScenes.FRAME);
            // Already started, so it has no p.start and takes part in the physics phase of the
            // very first frame after it is enabled.
            Assert.Equal(["p.enable", "p.physics", "p.update", "p.late"], journal);
        }
    }

    [Fact]
    public void BehavioursThatOverrideNoHookAreInNoFrameList()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            for (int i = 0; i < 50; i++)
            {
                scene.Create("Inert" + i).AddComponent<Inert>();
            }
            scene.Create("P").AddComponent<Probe>();
            runtime.Step(TestScenes.FRAME);
            // The 50 inert behaviours add nothing to the update list; the one Probe, which
            // overrides OnUpdate, accounts for the 1.
            Assert.Equal(1, runtime.UpdateListCount);
        }
    }

    [Fact]
    public void LowerExecutionOrderRunsFirstWhateverTheCreationOrder()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            // Created first on purpose: if creation order decided, "late.update" would come first
            // and the test would fail.
            var late = scene.Create("Late").AddComponent<Probe>();
            late.Journal = journal;
            late.Label = "late";
            var early = scene.Create("Early").AddComponent<EarlyProbe>();
            early.Journal = journal;
            runtime.Step(TestScenes.FRAME);
            Assert.Equal("early.update", journal.First(e => e.EndsWith(".update", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void PauseResumeAndQuitReachListeningBehavioursAndQuitPausesFirst()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var p = scene.Create("P").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "p";
            journal.Clear();
            runtime.SetPaused(true);
            runtime.SetPaused(false);
            runtime.Quit();
            // The third entry comes from Quit itself, which pauses the running application before
            // it sends the quit hook.
            Assert.Equal(["p.pause:True", "p.pause:False", "p.pause:True", "p.quit"], journal);
        }
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndTheOthersStillRun()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var bad = scene.Create("Bad").AddComponent<Probe>();
            bad.Journal = journal;
            // Bad is created first and so updates before Good; an exception that escaped the loop
            // would keep Good from updating. Its empty label makes its entries ".update", which
            // the count of "good.update" below leaves out.
            bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
            var good = scene.Create("Good").AddComponent<Probe>();
            good.Journal = journal;
            good.Label = "good";
            var errors = new List<Exception>();
            runtime.OnException = (e, _) => errors.Add(e);
            runtime.RunFrames(2);
            // Two errors in two frames: a behaviour that throws is not dropped from the update
            // list.
            Assert.Equal(2, errors.Count);
            Assert.Equal(2, journal.Count(e => e == "good.update"));
        }
    }

    private sealed class EarlyProbe : Behaviour
    {
        public List<string> Journal = [];

        /// <summary>
        /// Below the order of Probe, which keeps the base class's value, so this behaviour goes
        /// first.
        /// </summary>
        public override int ExecutionOrder => -100;

        protected internal override void OnUpdate() => Journal.Add("early.update");
    }
}
