namespace VTHaptics.Haptics;

/// <summary>A way to give haptic feedback on one kind of device.</summary>
public abstract class HapticsBase
{
    /// <summary>Asked once, when the manager initialises.</summary>
    public virtual bool IsSupported() => false;

    /// <summary>True when support can come and go while the game runs (a gamepad plugged in or out), so it is asked every time.</summary>
    public virtual bool SupportCanChange => false;

    /// <summary>One pulse; <paramref name="type"/> is a <see cref="HapticsManager.HapticType"/> value.</summary>
    public virtual void Trigger(int type)
    {
    }
}
