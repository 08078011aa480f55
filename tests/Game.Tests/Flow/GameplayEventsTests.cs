/*
 * Checks the static GameplayEvents hub: the order in which handlers run, duplicate subscriptions,
 * removal, changes made during a send, exceptions and concurrent use. A typical test subscribes
 * small handlers to one event, sends it, and compares what the handlers recorded with the expected
 * list. The subscriptions live in the run held by m_runtime. xUnit builds a new instance of the
 * class for each test case and disposes it afterwards, so a case starts with a run of its own.
 */
namespace Game.Tests.Flow;

public sealed class GameplayEventsTests : IDisposable
{
    // The hub's lists belong to a game run.
    private readonly Platform.Runtime m_runtime = new();

    public void Dispose() => m_runtime.Dispose();

    /// <summary>
    /// Listeners that share one list record the order of calls across all of them. Writing
    /// a.OnEvent twice creates two delegates, but they are equal because target and method are the
    /// same, which is what lets a later -= find the earlier subscription.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public void OnEvent() => calls.Add(name);
    }

    [Fact]
    public void SendWithoutSubscribersDoesNothing()
    {
        // There is nothing to assert: the test passes when none of the sends throws on an empty
        // list.
        GameplayEvents.SendDummyEvent();
        GameplayEvents.SendGameOverEvent();
        GameplayEvents.SendGamePausedEvent(true);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndTwiceWhenSubscribedTwice()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // Listener a goes in on both sides of b, so the record a, b, a rules out both grouping by
        // listener and dropping the duplicate.
        GameplayEvents.LevelComplete += a.OnEvent;
        GameplayEvents.LevelComplete += b.OnEvent;
        GameplayEvents.LevelComplete += a.OnEvent;
        try
        {
            GameplayEvents.SendLevelCompleteEvent();
            Assert.Equal(["a", "b", "a"], calls);
        }
        finally
        {
            GameplayEvents.LevelComplete -= a.OnEvent;
            GameplayEvents.LevelComplete -= b.OnEvent;
            // Each -= takes out one entry, so a needs two removals. The send after this block
            // would still record a name if one were left.
            GameplayEvents.LevelComplete -= a.OnEvent;
        }
        calls.Clear();
        GameplayEvents.SendLevelCompleteEvent();
        Assert.Empty(calls);
    }

    [Fact]
    public void UnsubscribeRemovesTheLastOccurrenceOfTheSameTargetAndMethod()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        var otherA = new Listener(calls, "a2");
        GameplayEvents.GameStarted += a.OnEvent;
        GameplayEvents.GameStarted += b.OnEvent;
        GameplayEvents.GameStarted += a.OnEvent;
        try
        {
            // Same method, other target: not in the list, nothing changes.
            GameplayEvents.GameStarted -= otherA.OnEvent;
            // The list is a, b, a at this point. Taking out the last a leaves a, b; taking out the
            // first would leave b, a and fail the assertion.
            GameplayEvents.GameStarted -= a.OnEvent;
            GameplayEvents.SendGameStartedEvent();
            Assert.Equal(["a", "b"], calls);
        }
        finally
        {
            // One a is already gone, so a single removal empties the list and the count below is
            // 0.
            GameplayEvents.GameStarted -= a.OnEvent;
            GameplayEvents.GameStarted -= b.OnEvent;
        }
        Assert.Equal(0, GameplayEvents.GameStartedCount);
    }

    [Fact]
    public void ChangesDuringASendAffectOnlyLaterSends()
    {
        var calls = new List<string>();
        var late = new Listener(calls, "late");
        var added = new Listener(calls, "added");
        // Declared before it is assigned because the lambda names itself. It captures the variable
        // and so reads the finished delegate when it runs.
        GameplayEvents.BasicDelegate? first = null;
        first = () =>
        {
            calls.Add("first");
            GameplayEvents.RestartedGame -= first;
            GameplayEvents.RestartedGame -= late.OnEvent;
            GameplayEvents.RestartedGame += added.OnEvent;
        };
        GameplayEvents.RestartedGame += first;
        GameplayEvents.RestartedGame += late.OnEvent;
        try
        {
            GameplayEvents.SendRestartGameEvent();
            // The first handler has already removed late and subscribed added, yet this send still
            // runs late and skips added. The second send shows the changed list: added alone.
            Assert.Equal(["first", "late"], calls);
            calls.Clear();
            GameplayEvents.SendRestartGameEvent();
            Assert.Equal(["added"], calls);
        }
        finally
        {
            GameplayEvents.RestartedGame -= first;
            GameplayEvents.RestartedGame -= late.OnEvent;
            GameplayEvents.RestartedGame -= added.OnEvent;
        }
    }

    [Fact]
    public void AThrowingHandlerStopsTheSendAndReachesTheSender()
    {
        var calls = new List<string>();
        var after = new Listener(calls, "after");
        GameplayEvents.BasicDelegate thrower = () => throw new InvalidOperationException("boom");
        GameplayEvents.GameOver += thrower;
        GameplayEvents.GameOver += after.OnEvent;
        try
        {
            // Assert.Throws accepts this exact exception type only, so a send that wrapped the
            // exception would fail here. The empty record then shows that the handler behind the
            // thrower did not run.
            Assert.Throws<InvalidOperationException>(GameplayEvents.SendGameOverEvent);
            Assert.Empty(calls);
        }
        finally
        {
            GameplayEvents.GameOver -= thrower;
            GameplayEvents.GameOver -= after.OnEvent;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PausedCarriesItsArgument(bool paused)
    {
        var seen = new List<bool>();
        GameplayEvents.BoolDelegate handler = seen.Add;
        GameplayEvents.GamePaused += handler;
        try
        {
            GameplayEvents.SendGamePausedEvent(paused);
        }
        finally
        {
            GameplayEvents.GamePaused -= handler;
        }
        Assert.Equal([paused], seen);
    }

    [Fact]
    public void ConcurrentSubscribersAreNeitherLostNorDuplicated()
    {
        const int THREADS = 8;
        const int PER_THREAD = 500;
        // 8 × 500 = 4000 separate targets, so a removal can match its own subscription only.
        // Thread t handles indices t × 500 to t × 500 + 499; thread 2, for example, takes 1000 to
        // 1499.
        var listeners = Enumerable.Range(0, THREADS * PER_THREAD).Select(i => new Listener([], i.ToString())).ToArray();
        // The run's lists exist before the threads race on them; each thread subscribes into this run.
        GameplayEvents.SendDummyEvent();
        Parallel.For(0, THREADS, t =>
        {
            using Platform.CurrentRuntimeScope scope = m_runtime.Enter();
            for (int i = 0; i < PER_THREAD; i++)
            {
                GameplayEvents.DummyEvent += listeners[t * PER_THREAD + i].OnEvent;
            }
        });
        int count = 0;
        GameplayEvents.BasicDelegate counter = () => count++;
        // Subscribed between the two races, the counter has to survive 4000 concurrent removals
        // and then run exactly once.
        GameplayEvents.DummyEvent += counter;
        Parallel.For(0, THREADS, t =>
        {
            using Platform.CurrentRuntimeScope scope = m_runtime.Enter();
            for (int i = 0; i < PER_THREAD; i++)
            {
                GameplayEvents.DummyEvent -= listeners[t * PER_THREAD + i].OnEvent;
            }
        });
        GameplayEvents.SendDummyEvent();
        GameplayEvents.DummyEvent -= counter;
        Assert.Equal(1, count);
    }
}
