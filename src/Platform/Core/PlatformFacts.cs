namespace Platform;

/// <summary>Facts about the device the game runs on; tests set them to stand in for other devices.</summary>
public sealed class PlatformFacts
{
    /// <summary>What kind of device the game runs on; desktop unless a test stands in for a phone.</summary>
    public PlatformKind Kind { get; set; } = PlatformKind.DESKTOP;

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemoryMB { get; set; } = ReadSystemMemoryMB();

    /// <summary>False when the device reports no network; read when the game checks its connection.</summary>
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

    /// <summary>Pulses handed to the haptic output, counted also when nothing rumbles.</summary>
    public int HapticPulseCount { get; private set; }

    /// <summary>What rumbles on this machine (the window installs a gamepad's motors); null for nothing.</summary>
    public IRumbleOutput? RumbleOutput { get; set; }

    /// <summary>True while a device that can rumble is connected.</summary>
    public bool CanRumble => RumbleOutput?.IsConnected ?? false;

    /// <summary>One pulse of the phone's kind: <paramref name="amplitude"/> 1 to 255, or -1 for the device's default (full).</summary>
    public void Vibrate(long milliseconds, int amplitude = -1)
    {
        float strength = amplitude < 0 ? 1f : Math.Clamp(amplitude / 255f, 0f, 1f);
        Rumble(strength, strength, (int)Math.Clamp(milliseconds, 0, int.MaxValue));
    }

    /// <summary>One pulse on the rumble output (see <see cref="IRumbleOutput.Rumble"/>); counted even without one.</summary>
    public void Rumble(float lowMotor, float highMotor, int milliseconds)
    {
        HapticPulseCount++;
        RumbleOutput?.Rumble(Math.Clamp(lowMotor, 0f, 1f), Math.Clamp(highMotor, 0f, 1f), Math.Max(0, milliseconds));
    }

    private static int ReadSystemMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }
}
