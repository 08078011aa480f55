using Platform;

namespace VTCore;

/// <summary>What the engine knows of the network.</summary>
public sealed class NetworkSettings
{
    /// <summary>True when neither carrier data nor a local network is reachable.</summary>
    public bool IsOffline() => !(Runtime.Current?.Facts.NetworkReachable ?? true);
}
