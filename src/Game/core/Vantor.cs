using VTAudio;
using VTHaptics.Haptics;

namespace VTCore;

/// <summary>
/// One-line access to the core services. Note the argument order: (bucket key, value or default,
/// sub-key). Before start-up has registered a service, reads give their default and writes do nothing.
/// </summary>
public static class Vantor
{
    /// <summary>Runs the connection check; always true.</summary>
    public static bool CheckCanPlay(Action? closeCallback = null) => Canopy.Instance.Core?.CheckForConnectionToPlay(closeCallback) ?? true;

    public static bool IsInAirplaneMode() => Canopy.Instance.Core?.IsAirplaneMode() ?? false;

    /// <summary>Plays on a channel (sound effects by default); delay in samples at 44.1 kHz; an out-of-range channel plays once at the world origin.</summary>
    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        Canopy.Instance.Audio?.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    /// <summary>As <see cref="PlaySFX"/>, on the music channel by default.</summary>
    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f) =>
        Canopy.Instance.Audio?.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        Canopy.Instance.Audio?.PlayOneShotSFX(clip, volume, channel, pitch);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Canopy.Instance.Haptics?.Trigger(type);

    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
        Canopy.Instance.Core?.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>Writes changed buckets and flushes the stored settings to disk.</summary>
    public static void Save() => Canopy.Instance.Core?.SaveBucketData();

    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
        Canopy.Instance.Core?.GetInt(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetInt(string bucketKey, int value, string? subKey = null) => Canopy.Instance.Core?.SetInt(bucketKey, value, subKey);

    /// <summary>Adds <paramref name="increment"/> to the stored int (0 when absent) and returns the new value.</summary>
    public static int IncrementAndSetInt(string bucketKey, string? subKey = null, int increment = 1)
    {
        int value = GetInt(bucketKey, 0, subKey) + increment;
        SetInt(bucketKey, value, subKey);
        return value;
    }

    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
        Canopy.Instance.Core?.GetFloat(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetFloat(string bucketKey, float value, string? subKey = null) => Canopy.Instance.Core?.SetFloat(bucketKey, value, subKey);

    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
        Canopy.Instance.Core?.GetBool(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetBool(string bucketKey, bool value, string? subKey = null) => Canopy.Instance.Core?.SetBool(bucketKey, value, subKey);

    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
        Canopy.Instance.Core?.GetLong(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetLong(string bucketKey, long value, string? subKey = null) => Canopy.Instance.Core?.SetLong(bucketKey, value, subKey);

    public static string? GetString(string bucketKey, string? defaultValue, string? subKey = null)
    {
        Canopy.CoreAccess? core = Canopy.Instance.Core;
        return core != null ? core.GetString(bucketKey, defaultValue, subKey) : defaultValue;
    }

    public static void SetString(string bucketKey, string? value, string? subKey = null) => Canopy.Instance.Core?.SetString(bucketKey, value, subKey);

    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Canopy.Instance.Core?.GetList<T>(bucketKey, subKey) ?? [];

    public static void SetList<T>(string bucketKey, List<T> value, string? subKey = null) => Canopy.Instance.Core?.SetList(bucketKey, value, subKey);

    public static Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null) where TKey : notnull =>
        Canopy.Instance.Core?.GetDictionary<TKey, TValue>(bucketKey, subKey) ?? [];

    public static void SetDictionary<TKey, TValue>(string bucketKey, Dictionary<TKey, TValue> value, string? subKey = null) where TKey : notnull =>
        Canopy.Instance.Core?.SetDictionary(bucketKey, value, subKey);
}
