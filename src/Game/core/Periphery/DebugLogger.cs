using Platform;

namespace VTCore;

/// <summary>Channel-switched logging over the engine log; every channel starts switched on.</summary>
public static class DebugLogger
{
    private static bool[] s_enabled = [];
    private static string[] s_prefixes = [];

    public static bool IsInitialised => s_enabled.Length > 0;

    /// <summary>Sets up one switch per channel of <typeparamref name="TSystems"/> (up to its <c>MAX_SYSTEMS</c> value).</summary>
    public static void Initialise<TSystems>() where TSystems : struct, Enum
    {
        TSystems[] values = Enum.GetValues<TSystems>();
        int count = 0;
        foreach (TSystems v in values)
        {
            count = Math.Max(count, Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        }
        s_enabled = new bool[count];
        s_prefixes = new string[count];
        Array.Fill(s_enabled, true);
        foreach (TSystems v in values)
        {
            int i = Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            if (i < count)
            {
                s_prefixes[i] = "[" + v + "] ";
            }
        }
    }

    public static void SetEnabled(SharedSystems.Systems system, bool enabled)
    {
        if ((uint)system < (uint)s_enabled.Length)
        {
            s_enabled[(int)system] = enabled;
        }
    }

    public static bool IsEnabled(SharedSystems.Systems system) => (uint)system < (uint)s_enabled.Length && s_enabled[(int)system];

    public static void Log(SharedSystems.Systems system, string message) => Write(system, LogLevel.INFO, message);

    public static void LogWarning(SharedSystems.Systems system, string message) => Write(system, LogLevel.WARNING, message);

    /// <summary>Errors are written even on a switched-off channel.</summary>
    public static void LogError(SharedSystems.Systems system, string message) => Write(system, LogLevel.ERROR, message);

    private static void Write(SharedSystems.Systems system, LogLevel level, string message)
    {
        if (level != LogLevel.ERROR && !IsEnabled(system))
        {
            return;
        }
        string prefix = (uint)system < (uint)s_prefixes.Length ? s_prefixes[(int)system] : "";
        Platform.Log.Write(level, prefix + message, null);
    }
}
