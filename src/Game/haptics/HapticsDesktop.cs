using Platform;

namespace VTHaptics.Haptics;

/// <summary>
/// The desktop backend: it keeps the phone's rules (supported from 1024 MB of system memory, the
/// same feedback for every type) and hands each pulse to the platform's haptic output, which on a
/// desktop vibrates nothing.
/// </summary>
public sealed class HapticsDesktop : HapticsBase
{
    /// <summary>Length of the one kind of pulse, in milliseconds.</summary>
    public const int PULSE_MILLISECONDS = 20;

    private const int MIN_SUPPORTED_MEMORY_MB = 1024;

    public override bool IsSupported() => (Runtime.Current?.Facts.SystemMemoryMB ?? 0) >= MIN_SUPPORTED_MEMORY_MB;

    public override void Trigger(int type)
    {
        _ = type;
        Runtime.Current?.Facts.Vibrate(PULSE_MILLISECONDS);
    }
}
