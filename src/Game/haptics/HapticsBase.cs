namespace VTHaptics.Haptics;

/// <summary>A way to give haptic feedback on one kind of device.</summary>
public abstract class HapticsBase
{
    /// <summary>Asked once, when the manager initialises.</summary>
    public virtual bool IsSupported() => false;

    /// <summary>One pulse; <paramref name="type"/> is a <see cref="HapticsManager.HapticType"/> value.</summary>
    public virtual void Trigger(int type)
    {
    }
}
