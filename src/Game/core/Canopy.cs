/*
 * Gives game code one place to reach storage, device, popup, network, sound and haptics services.
 * Bootstrap hands the managers over in a fixed order: core first, because the audio manager reads
 * its two switches through Core, then audio, then haptics. Each hand-over wraps its managers in an
 * access object, and a request travels from Instance through that object to the manager that does
 * the work. The access properties are null before their hand-over, so callers need a null test
 * there; an access object built around a null manager answers with defaults instead.
 */
using Platform;
using Platform.UI;
using VTAudio;
using VTCore.Interface;
using VTCore.SaveData;
using VTCore.Stats;
using VTCore.UI;
using VTHaptics.Haptics;

namespace VTCore;

/// <summary>
/// The registry of the core services, reached through three access objects. Each access object
/// is empty until start-up registers its services; without a service an operation returns its
/// default and does nothing.
/// </summary>
public sealed class Canopy
{
    private AudioAccess? m_audioAccess;
    private CoreAccess? m_coreAccess;
    private HapticsAccess? m_hapticsAccess;

    /// <summary>The current run's registry, created on first use; outside a run an empty one that keeps nothing registered.</summary>
    public static Canopy Instance => Runtime.Current?.Services.Get<Canopy>() ?? new Canopy();

    /// <summary>
    /// Null until InitialiseCoreCanopy has run; from then on the same object for the life of this
    /// registry.
    /// </summary>
    public CoreAccess? Core => m_coreAccess;

    /// <summary>
    /// Read this at each use instead of keeping the result: a later InitialiseAudioCanopy swaps the
    /// object, and a kept one goes on driving the earlier manager.
    /// </summary>
    public AudioAccess? Audio => m_audioAccess;

    public HapticsAccess? Haptics => m_hapticsAccess;

    /// <summary>Registers the core services; a second call changes nothing.</summary>
    public void InitialiseCoreCanopy(
        SaveDataManager? saveDataManager,
        UseStatsManager? useStatsManager,
        DeviceSettingsManager? deviceSettingsManager,
        LocalPushNotification? localPushNotification,
        CoreUI? coreUI,
        NetworkSettingsManager? networkSettingsManager)
    {
        // The first call wins as a whole: a service passed as null here stays missing, because a
        // later call cannot fill the gap.
        m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, deviceSettingsManager, localPushNotification, coreUI, networkSettingsManager);
    }

    /// <summary>Registers the audio manager, replacing any registered before.</summary>
    public void InitialiseAudioCanopy(IAudioManager? audioManager)
    {
        // Plain assignment, unlike the core and haptics registrations, so the newest manager takes
        // over, and passing null leaves an access object whose operations do nothing.
        m_audioAccess = new AudioAccess(audioManager);
    }

    /// <summary>Registers the haptics manager; a second call changes nothing.</summary>
    public void InitialiseHapticsCanopy(IHapticsManager? hapticsManager)
    {
        m_hapticsAccess ??= new HapticsAccess(hapticsManager);
    }

    /// <summary>Storage, use statistics, device facts, the info popup and the connection check.</summary>
    public sealed class CoreAccess
    {
        /// <summary>
        /// The services are set once in the constructor, and any of them may be null. Each method
        /// therefore tests its own service, so one missing service does not disable the others.
        /// </summary>
        private readonly SaveDataManager? m_saveDataManager;
        private readonly UseStatsManager? m_useStatsManager;
        private readonly DeviceSettingsManager? m_deviceSettingsManager;
        private readonly LocalPushNotification? m_localPushNotification;
        private readonly CoreUI? m_coreUI;
        private readonly NetworkSettingsManager? m_networkSettingsManager;

        internal CoreAccess(
            SaveDataManager? saveDataManager,
            UseStatsManager? useStatsManager,
            DeviceSettingsManager? deviceSettingsManager,
            LocalPushNotification? localPushNotification,
            CoreUI? coreUI,
            NetworkSettingsManager? networkSettingsManager)
        {
            m_saveDataManager = saveDataManager;
            m_useStatsManager = useStatsManager;
            m_deviceSettingsManager = deviceSettingsManager;
            m_localPushNotification = localPushNotification;
            m_coreUI = coreUI;
            m_networkSettingsManager = networkSettingsManager;
        }

        /// <summary>
        /// The optional subKey comes last here but second in the manager's methods, so the
        /// arguments change places on the way through. The default is used twice: the manager
        /// receives it for its own lookup, and it is returned directly when there is no manager.
        /// </summary>
        public int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetInt(bucketKey, subKey, defaultValue) ?? defaultValue;

        /// <summary>
        /// Without a manager the value is dropped silently, so a following GetInt returns its
        /// caller's default and not the value set here. The other setters behave the same way.
        /// </summary>
        public void SetInt(string bucketKey, int value, string? subKey = null) => m_saveDataManager?.SetInt(bucketKey, subKey, value);

        public long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetLong(bucketKey, subKey, defaultValue) ?? defaultValue;

        public void SetLong(string bucketKey, long value, string? subKey = null) => m_saveDataManager?.SetLong(bucketKey, subKey, value);

        /// <summary>
        /// Tests the manager explicitly instead of using ?? on the result. A null string returned
        /// by the manager thus reaches the caller as null, where ?? would have turned it into the
        /// default.
        /// </summary>
        public string? GetString(string bucketKey, string? defaultValue, string? subKey = null) =>
            m_saveDataManager != null ? m_saveDataManager.GetString(bucketKey, subKey, defaultValue) : defaultValue;

        public void SetString(string bucketKey, string? value, string? subKey = null) => m_saveDataManager?.SetString(bucketKey, subKey, value);

        public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetBool(bucketKey, subKey, defaultValue) ?? defaultValue;

        public void SetBool(string bucketKey, bool value, string? subKey = null) => m_saveDataManager?.SetBool(bucketKey, subKey, value);

        public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetFloat(bucketKey, subKey, defaultValue) ?? defaultValue;

        public void SetFloat(string bucketKey, float value, string? subKey = null) => m_saveDataManager?.SetFloat(bucketKey, subKey, value);

        /// <summary>
        /// Falls back to a new empty list, so callers can loop without a null test. Items added to
        /// that fallback are stored nowhere unless the list is passed to SetList.
        /// </summary>
        public List<T> GetList<T>(string bucketKey, string? subKey = null) => m_saveDataManager?.GetList<T>(bucketKey, subKey) ?? [];

        public void SetList<T>(string bucketKey, List<T> list, string? subKey = null) => m_saveDataManager?.SetList(bucketKey, subKey, list);

        /// <summary>
        /// Same fallback as GetList: a new, empty dictionary that belongs to the caller and is not
        /// linked to storage.
        /// </summary>
        public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null) where TKey : notnull =>
            m_saveDataManager?.GetDictionary<TKey, TValue>(bucketKey, subKey) ?? [];

        public void SetDictionary<TKey, TValue>(string bucketKey, Dictionary<TKey, TValue> dict, string? subKey = null) where TKey : notnull =>
            m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

        public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);

        /// <summary>Writes changed buckets and flushes the stored settings to disk.</summary>
        public void SaveBucketData() => m_saveDataManager?.Save();

        /// <summary>
        /// Hands out the manager itself, or null when none was registered, so the caller must do
        /// the null test that the other methods do internally.
        /// </summary>
        public UseStatsManager? GetUseStats() => m_useStatsManager;

        /// <summary>
        /// An empty string means that no device manager is registered or that it gave null; callers
        /// should handle it as an unknown language.
        /// </summary>
        public string DeviceGetLanguageCode() => m_deviceSettingsManager?.GetLanguageCode() ?? "";

        public string DeviceGetRegion() => m_deviceSettingsManager?.GetRegion() ?? "";

        public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey) =>
            m_localPushNotification?.CreateLocalPushNotification(inMilisecons, title, messageBody, cancelKey);

        /// <summary>
        /// Without a UI service no popup appears and closedCallback is not run, so do not let
        /// essential progress depend on it alone.
        /// </summary>
        public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);

        public Canvas? GetCanvas() => m_coreUI?.GetCanvas();

        /// <summary>Runs the connection check; play is never refused.</summary>
        public bool CheckForConnectionToPlay(Action? closedCallback = null)
        {
            // The outcome of the check is not used for the return value. The callback is only
            // passed on, so with no network manager it does not run although the method still
            // returns true.
            m_networkSettingsManager?.CheckCanPlay(closedCallback);
            return true;
        }

        /// <summary>True when the engine reports the network unreachable.</summary>
        public bool IsAirplaneMode() => !(Runtime.Current?.Facts.NetworkReachable ?? true);
    }

    /// <summary>Sound on the mixer channels.</summary>
    public sealed class AudioAccess
    {
        private readonly IAudioManager? m_audioManager;

        internal AudioAccess(IAudioManager? audioManager)
        {
            m_audioManager = audioManager;
        }

        public IAudioManager? Manager => m_audioManager;

        public void Stop(int channel) => m_audioManager?.Stop(channel);

        /// <summary>Holds the channel where it is (at once, or fading out over <paramref name="time"/> seconds of game time); a channel that does not exist is left alone.</summary>
        public void PauseChannel(int channel, float time = 0f)
        {
            // Valid channels run from 0 to ChannelCount - 1: with four channels, 3 passes and both
            // 4 and -1 are ignored.
            if (m_audioManager != null && channel >= 0 && channel < m_audioManager.ChannelCount)
            {
                m_audioManager.PauseChannel(channel, time);
            }
        }

        /// <summary>Resumes a channel held by <see cref="PauseChannel"/>; a channel that does not exist is left alone.</summary>
        public void UnpauseChannel(int channel, float time = 0f)
        {
            // Keep this range test the same as in PauseChannel, so that each channel that can be
            // held can also be released.
            if (m_audioManager != null && channel >= 0 && channel < m_audioManager.ChannelCount)
            {
                m_audioManager.UnpauseChannel(channel, time);
            }
        }

        /// <summary>Plays on a channel (sound effects by default); delay in samples at 44.1 kHz.</summary>
        public void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
            m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>As <see cref="PlaySFX"/>, on the music channel by default.</summary>
        public void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f) =>
            m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>
        /// Takes no delay, loop or callback, unlike PlaySFX, but adds a volume. Volume and channel
        /// change places in the manager's call.
        /// </summary>
        public void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
            m_audioManager?.PlayOneShot(clip, channel, volume, pitch);

        public AudioSoundList? AudioSoundList => m_audioManager?.AudioSoundList;

        public bool SFXEnabled
        {
            // False can mean switched off or no manager registered. In the second case the setter
            // does nothing, so setting true still reads back false.
            get => m_audioManager?.SFXEnabled ?? false;
            set
            {
                if (m_audioManager != null)
                {
                    m_audioManager.SFXEnabled = value;
                }
            }
        }

        public bool MusicEnabled
        {
            get => m_audioManager?.MusicEnabled ?? false;
            set
            {
                if (m_audioManager != null)
                {
                    m_audioManager.MusicEnabled = value;
                }
            }
        }
    }

    /// <summary>Haptic feedback.</summary>
    public sealed class HapticsAccess
    {
        private readonly IHapticsManager? m_hapticsManager;

        internal HapticsAccess(IHapticsManager? hapticsManager)
        {
            m_hapticsManager = hapticsManager;
        }

        public IHapticsManager? Manager => m_hapticsManager;

        public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager?.Trigger(hapticType);

        /// <summary>
        /// The default count, spacing and type are fixed here, and the manager receives all four
        /// values explicitly on each call.
        /// </summary>
        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false) =>
            m_hapticsManager?.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime);

        /// <summary>
        /// A missing manager looks the same as a device without haptics, so callers can hide haptic
        /// options on this one answer.
        /// </summary>
        public bool GetSupported() => m_hapticsManager?.GetSupported() ?? false;

        public bool GetEnabled() => m_hapticsManager?.GetEnabled() ?? false;

        public void SetEnabled(bool enabled) => m_hapticsManager?.SetEnabled(enabled);
    }
}
