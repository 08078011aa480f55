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

    private static BasicDelegate[] s_dummyEvent = [];
    private static BoolDelegate[] s_gamePaused = [];
    private static BasicDelegate[] s_levelComplete = [];
    private static BasicDelegate[] s_gameOver = [];
    private static BasicDelegate[] s_restartedGame = [];
    private static BasicDelegate[] s_gameStarted = [];

    public static event BasicDelegate DummyEvent
    {
        add => HandlerList.Add(ref s_dummyEvent, value);
        remove => HandlerList.Remove(ref s_dummyEvent, value);
    }

    public static event BoolDelegate GamePaused
    {
        add => HandlerList.Add(ref s_gamePaused, value);
        remove => HandlerList.Remove(ref s_gamePaused, value);
    }

    public static event BasicDelegate LevelComplete
    {
        add => HandlerList.Add(ref s_levelComplete, value);
        remove => HandlerList.Remove(ref s_levelComplete, value);
    }

    public static event BasicDelegate GameOver
    {
        add => HandlerList.Add(ref s_gameOver, value);
        remove => HandlerList.Remove(ref s_gameOver, value);
    }

    public static event BasicDelegate RestartedGame
    {
        add => HandlerList.Add(ref s_restartedGame, value);
        remove => HandlerList.Remove(ref s_restartedGame, value);
    }

    public static event BasicDelegate GameStarted
    {
        add => HandlerList.Add(ref s_gameStarted, value);
        remove => HandlerList.Remove(ref s_gameStarted, value);
    }

    public static void SendDummyEvent() => Send(Volatile.Read(ref s_dummyEvent));

    public static void SendGamePausedEvent(bool paused)
    {
        BoolDelegate[] handlers = Volatile.Read(ref s_gamePaused);
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](paused);
        }
    }

    /// <summary>Sent once the level number has been advanced and stored.</summary>
    public static void SendLevelCompleteEvent() => Send(Volatile.Read(ref s_levelComplete));

    public static void SendGameOverEvent() => Send(Volatile.Read(ref s_gameOver));

    public static void SendRestartGameEvent() => Send(Volatile.Read(ref s_restartedGame));

    /// <summary>Sent before the state becomes in-game, so listeners still see the start screen state.</summary>
    public static void SendGameStartedEvent() => Send(Volatile.Read(ref s_gameStarted));

    /// <summary>Subscriber counts, for checks that a level's objects left no handler behind.</summary>
    internal static int LevelCompleteCount => Volatile.Read(ref s_levelComplete).Length;

    internal static int RestartedGameCount => Volatile.Read(ref s_restartedGame).Length;

    internal static int GameStartedCount => Volatile.Read(ref s_gameStarted).Length;

    // The slot is read once (the array passed in), so a handler that subscribes or unsubscribes
    // changes later sends only; an exception propagates and skips the handlers after it.
    private static void Send(BasicDelegate[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }
}
