using Platform;

namespace VTGameplay;

/// <summary>Local stand-in for the analytics SDK: it only remembers, per game run, that it was initialised.</summary>
public static class AnalyticsSdk
{
    public static bool IsInitialized => InitializeCount > 0;

    public static int InitializeCount => Runtime.Current?.Services.Find<State>()?.m_initializeCount ?? 0;

    /// <summary>Counts one initialisation in the current run; outside a run it does nothing.</summary>
    public static void Initialize()
    {
        if (Runtime.Current is { } runtime)
        {
            runtime.Services.Get<State>().m_initializeCount++;
        }
    }

    private sealed class State
    {
        public int m_initializeCount;
    }
}
