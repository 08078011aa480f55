using System.Globalization;
using Platform;

namespace VTGameplay;

/// <summary>Longs and booleans in the engine's stored settings directly (not in the save store's buckets).</summary>
public static class StoredSettingsExtension
{
    /// <summary>Stores the decimal text of <paramref name="value"/>.</summary>
    public static void SetLong(string key, long value) => Engine.Settings.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Absent or empty text gives <paramref name="defaultValue"/>; text that is not a decimal integer gives 0.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        string text = Engine.Settings.GetString(key, "");
        if (text.Length == 0)
        {
            return defaultValue;
        }
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    /// <summary>Stores int 1 or 0.</summary>
    public static void SetBool(string key, bool value) => Engine.Settings.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue) => Engine.Settings.GetInt(key, defaultValue ? 1 : 0) == 1;
}
