namespace Platform;

/// <summary>Facts about the device the game runs on; tests set them to stand in for other devices.</summary>
public sealed class PlatformFacts
{
    public PlatformKind Kind { get; set; } = PlatformKind.DESKTOP;

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemoryMB { get; set; } = ReadSystemMemoryMB();

    public bool NetworkReachable { get; set; } = true;

    /// <summary>The system locale name ("en-US"); the game reads language and region from it.</summary>
    public string Locale { get; set; } = System.Globalization.CultureInfo.CurrentCulture.Name;

    /// <summary>Run-time permissions the user has refused; a desktop refuses none. Tests add to it to stand in for a phone.</summary>
    public HashSet<string> DeniedPermissions { get; } = new(StringComparer.Ordinal);

    /// <summary>Permissions asked of the user, in order; nothing on a desktop answers them.</summary>
    public List<string> RequestedPermissions { get; } = [];

    /// <summary>Whether the operating system has granted <paramref name="permission"/> (an Android permission name).</summary>
    public bool IsPermissionGranted(string permission) => !DeniedPermissions.Contains(permission);

    /// <summary>Asks the user for <paramref name="permission"/>; the answer is not reported back.</summary>
    public void RequestPermission(string permission) => RequestedPermissions.Add(permission);

    /// <summary>Pulses handed to the haptic output; a desktop has no vibration motor, so they are only counted.</summary>
    public int HapticPulseCount { get; private set; }

    public void Vibrate(long milliseconds, int amplitude = -1)
    {
        _ = milliseconds;
        _ = amplitude;
        HapticPulseCount++;
    }

    private static int ReadSystemMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }
}
