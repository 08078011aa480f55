/*
 * Keeps five subscriber lists in one object per game run and calls each list's handlers in the
 * order they subscribed. Subscribing goes through RunHubs.Of, which throws when no runtime is
 * current, while unsubscribing and sending go through RunHubs.Find and then do nothing.
 * HandlerList installs a new array on each change, so a handler may subscribe or unsubscribe
 * during a send without disturbing the loop. High and low priority are separate lists with
 * separate send methods, and nothing here links them: the caller must send high, write the save
 * store, then send low.
 */
namespace VTCore.Events;

/// <summary>
/// The framework's broadcast hub for the system back button, pause and quit. High-priority
/// listeners hear a pause or quit before the save store is written, low-priority ones after.
/// </summary>
public static class CoreEvents
{
    public delegate void BasicDelegate();

    public delegate void BoolDelegate(bool paused);

    public static event BasicDelegate SystemBackPressed
    {
        // The field is passed by reference so that the compare-and-exchange replaces the array
        // inside the run's own object; passing the array itself would lose the new list.
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_systemBackPressed, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_systemBackPressed, value);
            }
        }
    }

    // The framework's own event names; modules subscribe to them by these names.
#pragma warning disable IDE1006
    public static event BoolDelegate highPriorityPause
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_highPriorityPause, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_highPriorityPause, value);
            }
        }
    }

    public static event BoolDelegate lowPriorityPause
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_lowPriorityPause, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_lowPriorityPause, value);
            }
        }
    }

    public static event BasicDelegate highPriorityQuit
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_highPriorityQuit, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_highPriorityQuit, value);
            }
        }
    }

    public static event BasicDelegate lowPriorityQuit
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_lowPriorityQuit, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_lowPriorityQuit, value);
            }
        }
    }
#pragma warning restore IDE1006

    public static void SendSystemBackPressed() => Send((RunHubs.Find<RunHandlers>()?.m_systemBackPressed ?? []));

    /// <summary>
    /// Pausing and resuming share this one list, so a handler has to look at the flag.
    /// </summary>
    public static void SendHighPriorityPause(bool paused) => Send((RunHubs.Find<RunHandlers>()?.m_highPriorityPause ?? []), paused);

    public static void SendLowPriorityPause(bool paused) => Send((RunHubs.Find<RunHandlers>()?.m_lowPriorityPause ?? []), paused);

    public static void SendHighPriorityQuit() => Send((RunHubs.Find<RunHandlers>()?.m_highPriorityQuit ?? []));

    public static void SendLowPriorityQuit() => Send((RunHubs.Find<RunHandlers>()?.m_lowPriorityQuit ?? []));

    /// <summary>
    /// The array is read once by the caller, before the first handler runs. An exception from a
    /// handler leaves the loop, so the handlers after it are not called.
    /// </summary>
    private static void Send(BasicDelegate[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    private static void Send(BoolDelegate[] handlers, bool paused)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](paused);
        }
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        /// <summary>
        /// These start as empty arrays, not null, because HandlerList reads the length of the
        /// current array straight away.
        /// </summary>
        public BasicDelegate[] m_systemBackPressed = [];
        public BoolDelegate[] m_highPriorityPause = [];
        public BoolDelegate[] m_lowPriorityPause = [];
        public BasicDelegate[] m_highPriorityQuit = [];
        public BasicDelegate[] m_lowPriorityQuit = [];
    }
}
