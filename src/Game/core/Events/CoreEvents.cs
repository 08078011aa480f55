namespace VTCore.Events;

/// <summary>
/// The framework's broadcast hub for the system back button, pause and quit. High-priority
/// listeners hear a pause or quit before the save store is written, low-priority ones after.
/// </summary>
public static class CoreEvents
{
    public delegate void BasicDelegate();

    public delegate void BoolDelegate(bool paused);

    private static BasicDelegate[] s_systemBackPressed = [];
    private static BoolDelegate[] s_highPriorityPause = [];
    private static BoolDelegate[] s_lowPriorityPause = [];
    private static BasicDelegate[] s_highPriorityQuit = [];
    private static BasicDelegate[] s_lowPriorityQuit = [];

    public static event BasicDelegate SystemBackPressed
    {
        add => HandlerList.Add(ref s_systemBackPressed, value);
        remove => HandlerList.Remove(ref s_systemBackPressed, value);
    }

    // The framework's own event names; modules subscribe to them by these names.
#pragma warning disable IDE1006
    public static event BoolDelegate highPriorityPause
    {
        add => HandlerList.Add(ref s_highPriorityPause, value);
        remove => HandlerList.Remove(ref s_highPriorityPause, value);
    }

    public static event BoolDelegate lowPriorityPause
    {
        add => HandlerList.Add(ref s_lowPriorityPause, value);
        remove => HandlerList.Remove(ref s_lowPriorityPause, value);
    }

    public static event BasicDelegate highPriorityQuit
    {
        add => HandlerList.Add(ref s_highPriorityQuit, value);
        remove => HandlerList.Remove(ref s_highPriorityQuit, value);
    }

    public static event BasicDelegate lowPriorityQuit
    {
        add => HandlerList.Add(ref s_lowPriorityQuit, value);
        remove => HandlerList.Remove(ref s_lowPriorityQuit, value);
    }
#pragma warning restore IDE1006

    public static void SendSystemBackPressed() => Send(Volatile.Read(ref s_systemBackPressed));

    public static void SendHighPriorityPause(bool paused) => Send(Volatile.Read(ref s_highPriorityPause), paused);

    public static void SendLowPriorityPause(bool paused) => Send(Volatile.Read(ref s_lowPriorityPause), paused);

    public static void SendHighPriorityQuit() => Send(Volatile.Read(ref s_highPriorityQuit));

    public static void SendLowPriorityQuit() => Send(Volatile.Read(ref s_lowPriorityQuit));

    /// <summary>Drops every subscriber; tests share one process.</summary>
    internal static void ResetForTests()
    {
        s_systemBackPressed = [];
        s_highPriorityPause = [];
        s_lowPriorityPause = [];
        s_highPriorityQuit = [];
        s_lowPriorityQuit = [];
    }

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
}
