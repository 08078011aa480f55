namespace VTGameplay;

/// <summary>Local stand-in for the analytics SDK: it only remembers that it was initialised.</summary>
public static class AnalyticsSdk
{
    private static int s_initializeCount;

    public static bool IsInitialized => s_initializeCount > 0;

    public static int InitializeCount => s_initializeCount;

    public static void Initialize() => s_initializeCount++;

    internal static void ResetForTests() => s_initializeCount = 0;
}
