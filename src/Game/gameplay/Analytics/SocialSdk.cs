namespace VTGameplay;

/// <summary>Local stand-in for the social-network SDK: it keeps the calls and their order and sends nothing anywhere.</summary>
public static class SocialSdk
{
    private static bool s_initialized;
    private static readonly List<string> s_calls = [];

    public static bool IsInitialized => s_initialized;

    /// <summary>Calls made so far, in order ("Init", "ActivateApp").</summary>
    public static IReadOnlyList<string> Calls => s_calls;

    /// <summary>Initialises at once and then calls <paramref name="onInitComplete"/>.</summary>
    public static void Init(Action? onInitComplete)
    {
        s_calls.Add("Init");
        s_initialized = true;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => s_calls.Add("ActivateApp");

    internal static void ResetForTests()
    {
        s_initialized = false;
        s_calls.Clear();
    }
}
