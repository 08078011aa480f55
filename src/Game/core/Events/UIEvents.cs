namespace VTCore.Events;

/// <summary>Broadcasts of popups opening and closing, with the number of popups open afterwards.</summary>
public static class UIEvents
{
    public delegate void IntDelegate(int totalActivePopUps);

    private static IntDelegate[] s_popUpShown = [];
    private static IntDelegate[] s_popUpClosed = [];

    public static event IntDelegate PopUpShown
    {
        add => HandlerList.Add(ref s_popUpShown, value);
        remove => HandlerList.Remove(ref s_popUpShown, value);
    }

    public static event IntDelegate PopUpClosed
    {
        add => HandlerList.Add(ref s_popUpClosed, value);
        remove => HandlerList.Remove(ref s_popUpClosed, value);
    }

    public static void SendPopUpShownEvent(int totalActivePopUps) => Send(Volatile.Read(ref s_popUpShown), totalActivePopUps);

    public static void SendPopUpClosedEvent(int totalActivePopUps) => Send(Volatile.Read(ref s_popUpClosed), totalActivePopUps);

    /// <summary>Drops every subscriber; tests share one process.</summary>
    internal static void ResetForTests()
    {
        s_popUpShown = [];
        s_popUpClosed = [];
    }

    private static void Send(IntDelegate[] handlers, int totalActivePopUps)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](totalActivePopUps);
        }
    }
}
