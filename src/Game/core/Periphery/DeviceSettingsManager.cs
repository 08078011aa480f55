using System.Globalization;
using Platform;

namespace VTCore;

/// <summary>The device's language and region, from the system locale, and its storage permission.</summary>
public sealed class DeviceSettingsManager : Component
{
    public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>Two-letter language code ("en"), or empty when the locale names none.</summary>
    public string GetLanguageCode()
    {
        string locale = Locale();
        int dash = locale.IndexOfAny(['-', '_']);
        return (dash < 0 ? locale : locale[..dash]).ToLowerInvariant();
    }

    /// <summary>Region code ("US"), or empty when the locale names none.</summary>
    public string GetRegion()
    {
        string locale = Locale();
        int dash = locale.LastIndexOfAny(['-', '_']);
        return dash < 0 ? "" : locale[(dash + 1)..].ToUpperInvariant();
    }

    /// <summary>Whether the application may already write to external storage; a desktop always may.</summary>
    public bool HasStoragePermission()
    {
        PlatformFacts facts = Engine.Facts;
        return facts.Kind == PlatformKind.DESKTOP || facts.IsPermissionGranted(STORAGE_PERMISSION);
    }

    private static string Locale() => Runtime.Current?.Facts.Locale ?? CultureInfo.CurrentCulture.Name;
}
