using VTCore.Events;

/// <summary>
/// The game's broadcast hub. Subscribers add themselves when created and remove themselves with the
/// same handler when destroyed, so objects of an unloaded level never hear an event.
/// Handlers run synchronously on the sending thread, in subscription order.
/// </summary>
public static class GameplayEvents
{
    public delegate void BasicDelegate();

    public delegate void BoolDelegate(bool boolean);

    public delegate void IntDelegate(int integer);

    public delegate void FloatDelegate(float floatValue);

    public delegate void LongDelegate(long longInteger);

    public delegate void StringDelegate(string text);

    public static event BasicDelegate DummyEvent
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_dummyEvent, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_dummyEvent, value);
            }
        }
    }

    public static event BoolDelegate GamePaused
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_gamePaused, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_gamePaused, value);
            }
        }
    }

    public static event BasicDelegate LevelComplete
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_levelComplete, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_levelComplete, value);
            }
        }
    }

    public static event BasicDelegate GameOver
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_gameOver, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_gameOver, value);
            }
        }
    }

    public static event BasicDelegate RestartedGame
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_restartedGame, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_restartedGame, value);
            }
        }
    }

    public static event BasicDelegate GameStarted
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_gameStarted, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_gameStarted, value);
            }
        }
    }

    public static void SendDummyEvent() => Send((RunHubs.Find<RunHandlers>()?.m_dummyEvent ?? []));

    public static void SendGamePausedEvent(bool paused)
    {
        BoolDelegate[] handlers = RunHubs.Find<RunHandlers>()?.m_gamePaused ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](paused);
        }
    }

    /// <summary>Sent once the level number has been advanced and stored.</summary>
    public static void SendLevelCompleteEvent() => Send((RunHubs.Find<RunHandlers>()?.m_levelComplete ?? []));

    public static void SendGameOverEvent() => Send((RunHubs.Find<RunHandlers>()?.m_gameOver ?? []));

    public static void SendRestartGameEvent() => Send((RunHubs.Find<RunHandlers>()?.m_restartedGame ?? []));

    /// <summary>Sent before the state becomes in-game, so listeners still see the start screen state.</summary>
    public static void SendGameStartedEvent() => Send((RunHubs.Find<RunHandlers>()?.m_gameStarted ?? []));

    /// <summary>Subscriber counts, for checks that a level's objects left no handler behind.</summary>
    internal static int LevelCompleteCount => (RunHubs.Find<RunHandlers>()?.m_levelComplete ?? []).Length;

    internal static int RestartedGameCount => (RunHubs.Find<RunHandlers>()?.m_restartedGame ?? []).Length;

    internal static int GameStartedCount => (RunHubs.Find<RunHandlers>()?.m_gameStarted ?? []).Length;

    // The slot is read once (the array passed in), so a handler that subscribes or unsubscribes
    // changes later sends only; an exception propagates and skips the handlers after it.
    private static void Send(BasicDelegate[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public BasicDelegate[] m_dummyEvent = [];
        public BoolDelegate[] m_gamePaused = [];
        public BasicDelegate[] m_levelComplete = [];
        public BasicDelegate[] m_gameOver = [];
        public BasicDelegate[] m_restartedGame = [];
        public BasicDelegate[] m_gameStarted = [];
    }
}
