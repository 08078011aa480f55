/*
 * Pins down how Runtime.Current is chosen and what hangs on it. Creating, stepping or entering a
 * runtime makes it current on the calling thread, and disposing one or leaving a scope must give
 * the right one back. The later tests check that services and captured logs belong to one runtime
 * and do not leak into another.
 */
namespace Platform.Tests.Core;

/// <summary>Which game the static entry points reach: the runtime of this thread, never another thread's, never a disposed one.</summary>
public class CurrentRuntimeTests
{
    private sealed class Counter
    {
        public int m_count;
    }

    /// <summary>Records the runtime that is current while its destroy hook runs.</summary>
    private sealed class CurrentAtDestroy : Behaviour
    {
        public Runtime? Seen { get; private set; }

        protected internal override void OnDestroy() => Seen = Runtime.Current;
    }

    [Fact]
    public void ARuntimeIsCurrentOnlyOnTheThreadThatCreatedOrSteppedIt()
    {
        using var mine = new Runtime();
        // Starts as non-null, so the later null check can pass only if the thread really ran and
        // saw no runtime.
        Runtime? seenElsewhere = mine;
        Runtime? other = null;
        var thread = new Thread(() =>
        {
            seenElsewhere = Runtime.Current;
            other = new Runtime();
            // Stepping takes over from the runtime just created on this thread, yet must leave the
            // creating thread's current runtime alone.
            mine.Step(1f / 60f);
            Assert.Same(mine, Runtime.Current);
            other.Dispose();
        });
        thread.Start();
        thread.Join();

        Assert.Null(seenElsewhere);
        Assert.Same(mine, Runtime.Current);
    }

    [Fact]
    public void ADisposedRuntimeIsNeverCurrentAndDisposingRunsItsHooksAsItsOwnGame()
    {
        var first = new Runtime();
        var probe = new SceneObject("Probe").AddComponent<CurrentAtDestroy>();
        // Puts the probe in the first runtime's scene, so that disposing that runtime reaches its
        // destroy hook.
        first.Scenes.ActiveScene.Add(probe.SceneObject);
        using var second = new Runtime();
        Assert.Same(second, Runtime.Current);

        // The second runtime is current here. The hook must still see the first one, and the
        // second must be current again afterwards.
        first.Dispose();

        Assert.Same(first, probe.Seen);
        Assert.Same(second, Runtime.Current);
        second.Dispose();
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void EnteringARuntimeLastsForTheScopeAndLoadingASceneEntersItsRuntime()
    {
        using var outer = new Runtime();
        using var inner = new Runtime();
        // Creating the inner runtime last made it current, so the outer one is put back before the
        // scope is tested.
        outer.MakeCurrent();
        using (inner.Enter())
        {
            Assert.Same(inner, Runtime.Current);
        }
        Assert.Same(outer, Runtime.Current);

        Runtime? duringBuild = null;
        // The builder runs inside LoadNow and records the current runtime. The load must switch to
        // the inner runtime and then restore the outer one.
        inner.Scenes.Register("Probe", _ => duringBuild = Runtime.Current);
        inner.Scenes.LoadNow("Probe");
        Assert.Same(inner, duringBuild);
        Assert.Same(outer, Runtime.Current);
    }

    [Fact]
    public void EachRuntimeStartsWithItsOwnServicesAndKeepsThemPerType()
    {
        using var a = new Runtime();
        using var b = new Runtime();
        // Get supplies a Counter that nobody has set, whereas Find returns null for a missing
        // type. Setting null removes the entry.
        a.Services.Get<Counter>().m_count = 3;

        Assert.Same(a.Services.Get<Counter>(), a.Services.Get<Counter>());
        Assert.Equal(0, b.Services.Get<Counter>().m_count);
        Assert.Null(b.Services.Find<List<int>>());
        var list = new List<int> { 1 };
        b.Services.Set(list);
        Assert.Same(list, b.Services.Find<List<int>>());
        b.Services.Set<List<int>>(null);
        Assert.Null(b.Services.Find<List<int>>());
    }

    [Fact]
    public void EachRuntimeLogsToItsOwnCaptureAndCodeOutsideAnyRuntimeToItsThreads()
    {
        using var a = new Runtime();
        Log.Info("said in a");
        using var b = new Runtime();
        Log.Info("said in b");
        // The capture of b stays readable after Dispose, but messages logged from here on must not
        // reach it.
        b.Dispose();
        Log.Info("said outside");

        Assert.True(a.RunLog.Captured.Contains("said in a"));
        Assert.False(a.RunLog.Captured.Contains("said in b"));
        Assert.True(b.RunLog.Captured.Contains("said in b"));
        Assert.False(b.RunLog.Captured.Contains("said outside"));
        Assert.True(Log.Captured.Contains("said outside"));
    }
}
