/*
 * Filters and prefixes log messages by channel, then passes them to the engine log. The switches
 * and prefixes are two arrays indexed by the channel's numeric value and held in the current run's
 * services. Initialise has to run within a run before information and warnings appear; until then
 * the arrays are empty and errors alone get through, without a prefix.
 */
using Platform;

namespace VTCore;

/// <summary>Channel-switched logging over the engine log; every channel starts switched on.</summary>
public static class DebugLogger
{
    /// <summary>
    /// Stays false after Initialise if the enum's largest value is 0, since that makes zero
    /// switches.
    /// </summary>
    public static bool IsInitialised => Enabled.Length > 0;

    /// <summary>Sets up one switch per channel of <typeparamref name="TSystems"/> (up to its <c>MAX_SYSTEMS</c> value).</summary>
    public static void Initialise<TSystems>() where TSystems : struct, Enum
    {
        TSystems[] values = Enum.GetValues<TSystems>();
        int count = 0;
        foreach (TSystems v in values)
        {
            // The largest value becomes the array length, so it gets no slot itself: values 0, 1
            // and 2 give a count of 2, with slots 0 and 1.
            count = Math.Max(count, Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        }
        Channels? channels = Platform.Runtime.Current?.Services.Get<Channels>();
        if (channels == null)
        {
            return;
        }
        bool[] enabled = new bool[count];
        string[] prefixes = new string[count];
        // The run's object and the locals refer to the same arrays, so the filling below reaches
        // it. Calling Initialise again switches each channel back on.
        channels.m_enabled = enabled;
        channels.m_prefixes = prefixes;
        Array.Fill(enabled, true);
        foreach (TSystems v in values)
        {
            int i = Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            // Skips the largest value, whose index would be one past the end.
            if (i < count)
            {
                prefixes[i] = "[" + v + "] ";
            }
        }
    }

    public static void SetEnabled(SharedSystems.Systems system, bool enabled)
    {
        bool[] switches = Enabled;
        // The unsigned cast turns a negative value into a huge one, so one comparison rejects both
        // ends of the range.
        if ((uint)system < (uint)switches.Length)
        {
            switches[(int)system] = enabled;
        }
    }

    public static bool IsEnabled(SharedSystems.Systems system)
    {
        bool[] switches = Enabled;
        return (uint)system < (uint)switches.Length && switches[(int)system];
    }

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
        string[] prefixes = Platform.Runtime.Current?.Services.Find<Channels>()?.m_prefixes ?? [];
        string prefix = (uint)system < (uint)prefixes.Length ? prefixes[(int)system] : "";
        Platform.Log.Write(level, prefix + message, null);
    }

    // The switches belong to the run whose start-up set them up; outside a run every channel is off.
    private static bool[] Enabled => Platform.Runtime.Current?.Services.Find<Channels>()?.m_enabled ?? [];

    private sealed class Channels
    {
        public bool[] m_enabled = [];
        public string[] m_prefixes = [];
    }
}
