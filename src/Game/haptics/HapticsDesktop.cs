using Platform;

namespace VTHaptics.Haptics;

/// <summary>
/// The desktop backend: feedback goes to a gamepad's rumble motors, so it is supported while a pad
/// that rumbles is connected (and, as on a phone, from 1024 MB of system memory). Each type has its
/// own strength and length, from a faint tick for a selection to a long, heavy shake for a failure.
/// </summary>
public sealed class HapticsDesktop : HapticsBase
{
    private const int MIN_SUPPORTED_MEMORY_MB = 1024;

    /// <summary>Per <see cref="HapticsManager.HapticType"/> value: the heavy motor, the light motor (0 to 1) and the length in milliseconds.</summary>
    public static readonly (float Low, float High, int Milliseconds)[] PATTERNS =
    [
        (0f, 0.3f, 30),      // SELECTION
        (0f, 0.5f, 40),      // LIGHT
        (0.5f, 0.5f, 60),    // MEDIUM
        (1f, 0.7f, 90),      // HEAVY
        (0.3f, 0.6f, 100),   // NOTIFICATION
        (0.4f, 0.8f, 140),   // SUCCESS
        (0.7f, 0.5f, 180),   // WARNING
        (1f, 1f, 260),       // FAIL
    ];

    public override bool SupportCanChange => true;

    public override bool IsSupported()
    {
        PlatformFacts? facts = Runtime.Current?.Facts;
        return facts != null && facts.SystemMemoryMB >= MIN_SUPPORTED_MEMORY_MB && facts.CanRumble;
    }

    public override void Trigger(int type)
    {
        (float low, float high, int ms) = PATTERNS[Math.Clamp(type, 0, PATTERNS.Length - 1)];
        Runtime.Current?.Facts.Rumble(low, high, ms);
    }
}
