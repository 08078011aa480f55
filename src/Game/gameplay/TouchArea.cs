using Platform;
using Platform.UI;
using VTCore.Events;

namespace VTGameplay;

/// <summary>
/// An area of the UI that reports every press and release on it through one static event shared by
/// all touch areas; a subscriber cannot tell two areas apart.
/// </summary>
public sealed class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    public delegate void InputEvent(PressType press);

    public static event InputEvent Input
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_input, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_input, value);
            }
        }
    }

    internal static int InputSubscriberCount => (RunHubs.Find<RunHandlers>()?.m_input ?? []).Length;

    /// <summary>Calls every subscriber with <paramref name="press"/>, in subscription order.</summary>
    public static void SendInputEvent(PressType press)
    {
        InputEvent[] handlers = RunHubs.Find<RunHandlers>()?.m_input ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](press);
        }
    }

    /// <summary>The player touched the area (frame step 1).</summary>
    public void OnPointerDown(PointerEventData eventData) => SendInputEvent(PressType.DOWN);

    /// <summary>The player released a touch that began on the area.</summary>
    public void OnPointerUp(PointerEventData eventData) => SendInputEvent(PressType.UP);

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public InputEvent[] m_input = [];
    }
}
