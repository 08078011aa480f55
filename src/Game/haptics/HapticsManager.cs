using System.Collections;
using Platform;
using Platform.UI;
using VTCore;
using VTCore.Interface;
using VTCore.SaveData;
using VTCore.Utils;

namespace VTHaptics.Haptics;

/// <summary>
/// Short vibration feedback: one pulse on every press of a UI control, single pulses and bursts on
/// request. Whether the device can give feedback is asked once; the on/off switch lives in the
/// save store and is read there every time.
/// </summary>
public sealed class HapticsManager : BaseBehaviour, IHapticsManager
{
    public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";

    private const int BURST_SEED_SALT = 0x48415054;

    private HapticsBase? m_haptics;
    private bool m_supported;
    private GameRandom? m_burstRandom;

    /// <summary>The kinds of feedback a caller can ask for; the value reaches the backend as an int.</summary>
    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

    /// <summary>Makes the backend at <see cref="Initialise()"/>; the desktop one unless a host installs another.</summary>
    public static Func<HapticsBase> CreateBackend { get; set; } = static () => new HapticsDesktop();

    /// <summary>The user's switch, read from and written to the store every time. (The component's own <c>Enabled</c> stays the engine's.)</summary>
    public bool HapticsEnabled
    {
        get => Canopy.Instance.Core?.GetBool(BucketHaptic.HAPTIC_ENABLED, true) ?? true;
        set => Canopy.Instance.Core?.SetBool(BucketHaptic.HAPTIC_ENABLED, value);
    }

    /// <summary>Asked of the backend once, or every time for a backend whose device can come and go.</summary>
    public bool Supported => m_haptics is { SupportCanChange: true } ? m_haptics.IsSupported() : m_supported;

    /// <summary>Creates the backend and asks it once whether this device can give feedback.</summary>
    public void Initialise() => Initialise(CreateBackend());

    public void Initialise(HapticsBase backend)
    {
        m_haptics = backend;
        m_supported = backend.IsSupported();
    }

    /// <summary>One pulse, when there is a backend, the device is supported and the switch is on.</summary>
    public void Trigger(HapticType type)
    {
        if (m_haptics != null && Supported && HapticsEnabled)
        {
            m_haptics.Trigger((int)type);
        }
    }

    /// <summary>Pulses <paramref name="hapticBurstAmount"/> times, each followed by a random wait of up to <paramref name="timeBetweenHapticsBurst"/> seconds (real or game time). Every pulse checks the switch again.</summary>
    public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM, bool useRealTime = false)
    {
        StartSequence(Burst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime));
    }

    public bool GetSupported() => Supported;

    public bool GetEnabled() => HapticsEnabled;

    public void SetEnabled(bool enabled) => HapticsEnabled = enabled;

    /// <summary>A pulse for every press of a selectable UI control not tagged to stay still.</summary>
    protected override void OnUpdate()
    {
        // The press comes first: it is the cheap test, and the switch is a store read.
        if (!Engine.Input.GetMouseButtonDown(0) || !HapticsEnabled)
        {
            return;
        }
        SceneObject? selected = EventSystem.Current?.CurrentSelectedObject;
        if (selected != null && selected.GetComponent<Selectable>() != null && !selected.CompareTag(DONT_TRIGGER_HAPTIC_TAG))
        {
            Canopy.Instance.Haptics?.Trigger(HapticType.SELECTION);
        }
    }

    private IEnumerator Burst(int amount, float timeBetween, HapticType type, bool useRealTime)
    {
        // The gaps are feel, not game logic: a generator of their own keeps them off the game's
        // sequence of numbers, and seeding it from the run's seed keeps replays exact.
        m_burstRandom ??= new GameRandom(unchecked(Engine.Runtime.Options.Seed ^ BURST_SEED_SALT));
        for (int i = 0; i < amount; i++)
        {
            Trigger(type);
            float wait = timeBetween * m_burstRandom.Value;
            yield return useRealTime ? Wait.RealSeconds(wait) : Wait.Seconds(wait);
        }
    }
}
