using Platform;

namespace VTCore;

/// <summary>
/// The native message bridge: re-raises operating-system messages as events. On the desktop nothing
/// sends any; <see cref="ReceiveMessage"/> is the entry point a platform layer would call.
/// </summary>
public sealed class AppDelegateLoudspeaker : Component
{
    public const string MESSAGE_MEMORY_WARNING = "memory_warning";

    private bool m_readyForMessages;

    /// <summary>The operating system reports that memory is low.</summary>
    public event Action? MemoryWarning;

    public bool ReadyForMessages => m_readyForMessages;

    /// <summary>Messages that arrive before this are dropped, since their listeners do not exist yet.</summary>
    public void SetReadyForMessages() => m_readyForMessages = true;

    public void ReceiveMessage(string message)
    {
        if (!m_readyForMessages)
        {
            return;
        }
        if (message == MESSAGE_MEMORY_WARNING)
        {
            MemoryWarning?.Invoke();
        }
    }
}
