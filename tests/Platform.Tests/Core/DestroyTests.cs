/*
 * Checks when destruction takes effect and what it takes along. Destroy only marks an object or
 * component and the removal comes at the end of a frame, while DestroyImmediate acts at once. Most
 * tests step a runtime from TestScenes and read the journal in which Probe components note their
 * callbacks, clearing it before a further step to show that nothing destroyed is still called.
 */
using Platform;

namespace Platform.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndThenRunsDisableAndDestroyOnce()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var p = scene.Create("P").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "p";
            p.OnUpdateAction = self =>
            {
                // Asked twice on purpose: the journal must still hold a single destroy entry.
                // Until the frame ends the object is pending, not destroyed.
                SceneObject.Destroy(self.SceneObject);
                SceneObject.Destroy(self.SceneObject);
                Assert.False(self.SceneObject.IsDestroyed);
                Assert.True(self.SceneObject.IsDestroyPending);
            };
            runtime.Step(TestScenes.FRAME);
            Assert.True(p.SceneObject.IsDestroyed);
            Assert.True(p.IsDestroyed);
            Assert.Equal(1, journal.Count(e => e == "p.destroy"));
            // The late callback still comes after the request made in update, which shows that
            // destruction waits until the frame's callbacks are done.
            Assert.Equal(["p.late", "p.disable", "p.destroy"], journal.TakeLast(3));
            Assert.Empty(scene.RootObjects);
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            Assert.Empty(journal);
        }
    }

    [Fact]
    public void DestroyingOthersDuringAnUpdatePassDoesNotSkipOrRepeatAnyone()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            var probes = new List<Probe>();
            for (int i = 0; i < 5; i++)
            {
                var p = scene.Create("P" + i).AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "p" + i;
                probes.Add(p);
            }
            // Runs in the middle of the update pass. p1 goes at once and loses its turn, while p3
            // is only marked and still updates in this frame. If removing p1 shifted the list
            // under the loop, p2 would be skipped.
            probes[0].OnUpdateAction = _ =>
            {
                SceneObject.DestroyImmediate(probes[1].SceneObject);
                SceneObject.Destroy(probes[3].SceneObject);
            };
            runtime.Step(TestScenes.FRAME);
            string[] updates = journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)).ToArray();
            Assert.Equal(["p0.update", "p2.update", "p3.update", "p4.update"], updates);
            journal.Clear();
            // The action of p0 runs again here, on objects that are already destroyed, and that
            // must not disturb the pass.
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(["p0.update", "p2.update", "p4.update"], journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void DestroyAfterADelayHappensAtTheFirstFrameEndPastTheDelay()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            SceneObject obj = scene.Create("Timed");
            SceneObject.Destroy(obj, 0.5f);
            int frames = 0;
            // The cap of 100 ends the loop if the object is never destroyed. The expected 30 steps
            // for 0.5 s correspond to 1/60 s a step.
            while (!obj.IsDestroyed && frames < 100)
            {
                runtime.Step(TestScenes.FRAME);
                frames++;
            }
            Assert.Equal(30, frames);
        }
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObjectAndTheOtherComponents()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            SceneObject obj = scene.Create("Both");
            var journal = new List<string>();
            var a = obj.AddComponent<Probe>();
            a.Journal = journal;
            a.Label = "a";
            var b = obj.AddComponent<Inert>();
            runtime.Step(TestScenes.FRAME);
            SceneObject.Destroy(a);
            // A component marked for destruction is still found until the frame ends. Only after
            // the next step does the lookup return null.
            Assert.Same(a, obj.GetComponent<Probe>());
            runtime.Step(TestScenes.FRAME);
            Assert.True(a.IsDestroyed);
            Assert.False(obj.IsDestroyed);
            Assert.Null(obj.GetComponent<Probe>());
            Assert.Same(b, obj.GetComponent<Inert>());
            // Drops the entries written by the destruction itself, so anything that appears later
            // would be a callback on a dead component.
            journal.Clear();
            runtime.Step(TestScenes.FRAME);
            Assert.Empty(journal);
        }
    }

    [Fact]
    public void DestroyingAParentDestroysItsSubtreeAndStopsTheirSequences()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            SceneObject parent = scene.Create("Parent");
            var child = new SceneObject("Child", parent.Transform);
            var p = child.AddComponent<Probe>();
            int ticks = 0;
            // The sequence never ends by itself, so only the destruction of the parent can stop
            // it. The first three frames give three ticks, which means the run up to the first
            // yield does not use up a frame.
            SequenceHandle handle = p.StartSequence(Counter());
            runtime.RunFrames(3);
            SceneObject.Destroy(parent);
            runtime.RunFrames(3);
            Assert.True(child.IsDestroyed);
            Assert.False(handle.IsRunning);
            // The destroy lands at the end of the frame it was asked before, so that frame still resumed it once.
            Assert.Equal(4, ticks);

            System.Collections.IEnumerator Counter()
            {
                while (true)
                {
                    yield return null;
                    ticks++;
                }
            }
        }
    }

    [Fact]
    public void FindingTheFirstActiveComponentSkipsInactiveAndDestroyedObjects()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            // The inactive and the destroyed object are created before the wanted one, so a search
            // that ignored their state would meet them first.
            SceneObject off = scene.Create("Off");
            off.AddComponent<Inert>();
            off.SetActive(false);
            SceneObject gone = scene.Create("Gone");
            gone.AddComponent<Inert>();
            SceneObject.DestroyImmediate(gone);
            SceneObject on = scene.Create("On");
            var wanted = on.AddComponent<Inert>();
            Assert.Same(wanted, runtime.FindFirst<Inert>());
        }
    }
}
