using Platform;

namespace VTGameplay;

/// <summary>Local stand-in for the social-network SDK: it keeps the calls of each game run and their order and sends nothing anywhere.</summary>
public static class SocialSdk
{
    public static bool IsInitialized => Runtime.Current?.Services.Find<State>()?.m_initialized ?? false;

    /// <summary>Calls made so far in the current run, in order ("Init", "ActivateApp").</summary>
    public static IReadOnlyList<string> Calls => Runtime.Current?.Services.Find<State>()?.m_calls ?? [];

    /// <summary>Initialises at once and then calls <paramref name="onInitComplete"/>.</summary>
    public static void Init(Action? onInitComplete)
    {
        if (Runtime.Current is { } runtime)
        {
            State state = runtime.Services.Get<State>();
            state.m_calls.Add("Init");
            state.m_initialized = true;
        }
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => Runtime.Current?.Services.Get<State>().m_calls.Add("ActivateApp");

    private sealed class State
    {
        public readonly List<string> m_calls = [];
        public bool m_initialized;
    }
}
