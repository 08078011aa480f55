using VTCore.UI;

namespace VTCore;

/// <summary>The connection check before play. Play is never blocked.</summary>
public sealed class NetworkSettingsManager
{
    private CoreUI.IDelegate? m_delegate;
    private NetworkSettings m_settings = new();

    public void Initialise(CoreUI.IDelegate? del, NetworkSettings settings)
    {
        m_delegate = del;
        m_settings = settings;
    }

    public NetworkSettings Settings => m_settings;

    /// <summary>Offline, the force-connection popup's template is looked up but nothing is shown; always true.</summary>
    public bool CheckCanPlay(Action? closeCallback)
    {
        if (m_settings.IsOffline())
        {
            _ = m_delegate?.GetForceConnectionPopUp();
            _ = closeCallback;
        }
        return true;
    }
}
