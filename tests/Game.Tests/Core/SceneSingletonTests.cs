/*
 * Checks how SceneSingleton finds or creates one manager per Runtime, and how SequenceRunner and
 * SingletonRef behave beside it. The constructor gives each test a new Runtime and resets s_inits
 * and Log.Captured, which are static and would carry counts over from earlier tests. Tests either
 * place a manager in the active scene with AddObject or let Instance create one. They then step
 * the runtime with RunFrames, since duplicates and destroyed objects are checked only after a
 * frame has run.
 */
using System.Collections;
using Platform;
using VTCore.Utils;

namespace Game.Tests.Core;

public class SceneSingletonTests : IDisposable
{
    private readonly Runtime m_runtime;

    public SceneSingletonTests()
    {
        Log.Captured.Clear();
        CountingManager.s_inits = 0;
        m_runtime = new Runtime(new RuntimeOptions { Seed = 1 });
    }

    public void Dispose()
    {
        m_runtime.Dispose();
    }

    internal sealed class CountingManager : SceneSingleton<CountingManager>
    {
        /// <summary>
        /// Static, so that the count spans all instances and outlives a destroyed one.
        /// </summary>
        public static int s_inits;

        public override void Init() => s_inits++;
    }

    /// <summary>
    /// The active state and the component are set before the object joins the scene, so the scene
    /// first meets it complete.
    /// </summary>
    private SceneObject AddObject(string name, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        obj.AddComponent<CountingManager>();
        m_runtime.Scenes.ActiveScene.Add(obj);
        return obj;
    }

    [Fact]
    public void ASecondComponentOfTheSameClassLosesItsComponentButKeepsItsObject()
    {
        SceneObject first = AddObject("First");
        SceneObject second = AddObject("Second");
        m_runtime.RunFrames(1);

        // The object added first wins. Only the other's component is removed, and Init has run
        // once for the two.
        Assert.Same(first.GetComponent<CountingManager>(), CountingManager.Instance);
        Assert.Null(second.GetComponent<CountingManager>());
        Assert.False(second.IsDestroyed);
        Assert.Equal(1, CountingManager.s_inits);
        Assert.False(CountingManager.isTemporaryInstance);
    }

    [Fact]
    public void WithoutAComponentInstanceCreatesAPersistentObjectNamedAfterTheClassOnce()
    {
        CountingManager? instance = CountingManager.Instance;

        Assert.NotNull(instance);
        // FullName includes the namespace and the outer class:
        // Game.Tests.Core.SceneSingletonTests+CountingManager.
        Assert.Equal(typeof(CountingManager).FullName, instance.Name);
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, instance.SceneObject.Scene!.Name);
        Assert.True(CountingManager.isTemporaryInstance);
        // A second read returns the same object and leaves the Init count at 1.
        Assert.Same(instance, CountingManager.Instance);
        Assert.Equal(1, CountingManager.s_inits);
    }

    [Fact]
    public void RunsMadeCurrentInTurnEachKeepTheirOwnManager()
    {
        using var other = new Runtime(new RuntimeOptions { Seed = 2 });
        // Made current explicitly, so the test does not depend on which runtime construction left
        // current.
        m_runtime.MakeCurrent();
        CountingManager? mine = CountingManager.Instance;
        other.MakeCurrent();
        CountingManager? theirs = CountingManager.Instance;

        Assert.NotNull(mine);
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        // Switching back must find the earlier manager again, so the lookup cannot rest on one
        // reference shared by both runtimes.
        m_runtime.MakeCurrent();
        Assert.Same(mine, CountingManager.Instance);
        other.MakeCurrent();
        Assert.Same(theirs, CountingManager.Instance);
        Assert.Same(theirs.SceneObject.Scene!.Runtime, other);
    }

    [Fact]
    public void SwitchedOffObjectsAreNotFound()
    {
        SceneObject hidden = AddObject("Hidden", active: false);
        CountingManager? instance = CountingManager.Instance;
        // The inactive object is passed over, so Instance falls back to creating a manager, which
        // isTemporaryInstance confirms.
        Assert.NotSame(hidden.GetComponent<CountingManager>(), instance);
        Assert.True(CountingManager.isTemporaryInstance);
    }

    [Fact]
    public void AReplacementAfterADestroyIsNotInitialisedAgain()
    {
        CountingManager first = CountingManager.Instance!;
        SceneObject.Destroy(first.SceneObject);
        m_runtime.RunFrames(1);
        CountingManager second = CountingManager.Instance!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        // Two instances have existed but Init ran only for the first, so a replacement cannot rely
        // on its own Init having run.
        Assert.Equal(1, CountingManager.s_inits);
    }

    [Fact]
    public void DuringQuitInstanceCreatesNothing()
    {
        CountingManager first = CountingManager.Instance!;
        m_runtime.Quit();
        // Removed at once, as no frame runs after Quit. A manager still alive could be returned
        // and hide whether a new one is created.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Null(CountingManager.Instance);
    }

    /// <summary>
    /// Adds its number before each yield, so the list shows exactly how many steps have run.
    /// </summary>
    private static IEnumerator Steps(List<int> seen)
    {
        for (int i = 0; i < 3; i++)
        {
            seen.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void TheSequenceRunnerRunsAndStopsSequencesForPlainObjects()
    {
        var seen = new List<int>();
        IEnumerator routine = Steps(seen);
        SequenceRunner.Instance!.Run(routine);
        // Run carries the routine to its first yield at once, so 0 is there before any frame. Each
        // frame then adds one step.
        Assert.Equal([0], seen);
        m_runtime.RunFrames(1);
        Assert.Equal([0, 1], seen);
        // Stop needs the same enumerator object that was given to Run; another call to Steps would
        // make a different one.
        SequenceRunner.Instance.Stop(routine);
        m_runtime.RunFrames(3);
        Assert.Equal([0, 1], seen);

        var other = new List<int>();
        SequenceRunner.Instance.Run(Steps(other));
        // More frames than needed: 0 comes from Run, 1 and 2 from the next two frames, and then
        // the routine ends by itself.
        m_runtime.RunFrames(5);
        Assert.Equal([0, 1, 2], other);
    }

    [Fact]
    public void TheSequenceRunnerRejectsAMissingRoutine()
    {
        Assert.Null(SequenceRunner.Instance!.Run(null));
        SequenceRunner.Instance.Stop(null);
        // One message from Run and one from Stop; neither throws on null.
        Assert.Equal(2, Log.Captured.Count("routine is null"));
    }

    [Fact]
    public void AKeptReferenceAnswersAsTheLookUpDoesAlsoAfterTheManagerIsDestroyed()
    {
        SceneObject first = AddObject("First");
        m_runtime.RunFrames(1);
        // Starts out holding nothing, so the first Get has to do the lookup itself.
        SingletonRef<CountingManager> kept = default;
        Assert.Same(first.GetComponent<CountingManager>(), kept.Get());

        // Gone at the end of the frame: the next read finds the one that took its place.
        SceneObject.Destroy(first);
        m_runtime.RunFrames(1);
        // Added after the destroyed one is gone and before the next read, so Get must find this
        // one and not create its own.
        SceneObject second = AddObject("Second");

        CountingManager? now = kept.Get();
        Assert.NotNull(now);
        Assert.Same(CountingManager.Instance, now);
        Assert.Same(second.GetComponent<CountingManager>(), now);
    }
}
