/*
 * Keeps two subscriber lists per game run, and sends a popup count to one or the other.
 * Subscribing needs a current runtime and throws without one; unsubscribing and sending are then
 * silent no-ops. No count is stored here, so the caller passes the total as it stands after the
 * popup has opened or closed.
 */
namespace VTCore.Events;

/// <summary>Broadcasts of popups opening and closing, with the number of popups open afterwards.</summary>
public static class UIEvents
{
    public delegate void IntDelegate(int totalActivePopUps);

    public static event IntDelegate PopUpShown
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_popUpShown, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_popUpShown, value);
            }
        }
    }

    public static event IntDelegate PopUpClosed
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_popUpClosed, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_popUpClosed, value);
            }
        }
    }

    public static void SendPopUpShownEvent(int totalActivePopUps) => Send((RunHubs.Find<RunHandlers>()?.m_popUpShown ?? []), totalActivePopUps);

    public static void SendPopUpClosedEvent(int totalActivePopUps) => Send((RunHubs.Find<RunHandlers>()?.m_popUpClosed ?? []), totalActivePopUps);

    /// <summary>
    /// Walks the array captured when the send began: a handler that unsubscribes another one during
    /// the loop does not stop that one from being called this time.
    /// </summary>
    private static void Send(IntDelegate[] handlers, int totalActivePopUps)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](totalActivePopUps);
        }
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public IntDelegate[] m_popUpShown = [];
        public IntDelegate[] m_popUpClosed = [];
    }
}
