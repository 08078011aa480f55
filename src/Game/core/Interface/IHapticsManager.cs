using VTHaptics.Haptics;

namespace VTCore.Interface;

/// <summary>What the haptics facade forwards to; the haptics manager implements it and registers through <see cref="Canopy.InitialiseHapticsCanopy"/>.</summary>
public interface IHapticsManager
{
    bool GetSupported();

    bool GetEnabled();

    void SetEnabled(bool enabled);

    void Trigger(HapticsManager.HapticType hapticType)
    {
    }

    void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticsManager.HapticType hapticType, bool useRealTime)
    {
    }
}
