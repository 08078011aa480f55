using Platform;
using VTAudio;
using VTAudio.Interface;
using VTCore.Events;
using VTCore.Interface;
using VTCore.SaveData;
using VTCore.Stats;
using VTCore.UI;
using VTHaptics.Haptics;

namespace VTCore;

/// <summary>
/// The start-up component of the first scene. When created it builds every core service once, in a
/// fixed order, registers them with <see cref="Canopy"/>, and only then switches on the scene
/// objects that hold the game, so every game component starts after the services exist. It also
/// writes the save store on pause and quit.
/// </summary>
public sealed class Bootstrap : Behaviour
{
    public const string PERMISSIONS_ASKED_KEY = "permissions_asked";

    internal CoreUIInterface? m_coreUIInterface;
    internal SaveDataInterface? m_saveDataInterface;
    internal AudioInterface? m_audioInterface;
    internal SceneObject?[] m_sceneExecutionOrder = [];

    private SaveDataManager? m_saveDataManager;
    private UseStatsManager? m_useStatsManager;
    private AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
    private DeviceSettingsManager? m_deviceSettingsManager;
    private LocalPushNotification? m_localPushNotification;
    private CoreUI? m_coreUI;
    private NetworkSettingsManager? m_networkSettingsManager;
    private AudioManager? m_audioManager;
    private HapticsManager? m_hapticsManager;

    /// <summary>The one live start-up component, or null before start-up.</summary>
    public static Bootstrap? Instance => IsLive(Registered) ? Registered : null;

    public SaveDataManager? SaveDataManager => m_saveDataManager;

    public UseStatsManager? UseStatsManager => m_useStatsManager;

    public AppDelegateLoudspeaker? AppDelegateLoudspeaker => m_appDelegateLoudspeaker;

    public AudioManager? AudioManager => m_audioManager;

    public HapticsManager? HapticsManager => m_hapticsManager;

    protected override void OnCreate()
    {
        // A later copy of the first scene brings a second start-up object; the services are never rebuilt.
        if (IsLive(Registered) && Registered != this)
        {
            Destroy(SceneObject);
            return;
        }
        Registered = this;
        Persist(SceneObject);

        DebugLogger.Initialise<SharedSystems.Systems>();

        // Save data first: the use statistics and the audio and haptics switches read from it.
        m_saveDataManager = new SaveDataManager();
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = new UseStatsManager();
        m_useStatsManager.Initialise(m_saveDataManager);

        SceneObject bridge = CreateServiceObject("AppDelegateLoudspeaker", withParent: false);
        m_appDelegateLoudspeaker = bridge.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        m_appDelegateLoudspeaker.MemoryWarning += OnMemoryWarning;

        SceneObject device = CreateServiceObject("DeviceSettingsManager", withParent: true);
        m_deviceSettingsManager = device.AddComponent<DeviceSettingsManager>();

        m_localPushNotification = new LocalPushNotification();

        m_coreUI = new CoreUI();
        m_coreUI.Initialise(m_coreUIInterface);

        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.Initialise(m_coreUIInterface, new NetworkSettings());

        Canopy.Instance.InitialiseCoreCanopy(
            m_saveDataManager, m_useStatsManager, m_deviceSettingsManager, m_localPushNotification, m_coreUI, m_networkSettingsManager);

        // The audio manager reads its two switches through Canopy.Core, so the core services above come first.
        m_audioManager = new AudioManager();
        m_audioManager.Initialise(m_audioInterface);
        Canopy.Instance.InitialiseAudioCanopy(m_audioManager);

        SceneObject haptics = CreateServiceObject("Haptics", withParent: true);
        m_hapticsManager = haptics.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        Canopy.Instance.InitialiseHapticsCanopy(m_hapticsManager);

        foreach (SceneObject? obj in m_sceneExecutionOrder)
        {
            obj?.SetActive(true);
        }
    }

    /// <summary>Before the first frame: asks once for the storage permission when the device lacks it.</summary>
    protected override void OnStart()
    {
        if (Registered != this)
        {
            return;
        }
        Platform.Settings.StoredSettings settings = Engine.Settings;
        if (settings.GetInt(PERMISSIONS_ASKED_KEY, 0) != 0)
        {
            return;
        }
        if (m_deviceSettingsManager == null || m_deviceSettingsManager.HasStoragePermission())
        {
            // Left unset, so the check repeats at the next launch.
            return;
        }
        // Stored before asking, so a refusal is never asked about again.
        settings.SetInt(PERMISSIONS_ASKED_KEY, 1);
        PlatformFacts facts = Engine.Facts;
        if (!facts.IsPermissionGranted(DeviceSettingsManager.STORAGE_PERMISSION))
        {
            facts.RequestPermission(DeviceSettingsManager.STORAGE_PERMISSION);
        }
    }

    /// <summary>Pausing writes the changed buckets and flushes the stored settings; resuming writes nothing.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (Registered != this)
        {
            return;
        }
        CoreEvents.SendHighPriorityPause(paused);
        m_useStatsManager?.DoOnPause(paused);
        if (m_saveDataManager != null && paused)
        {
            m_saveDataManager.Save();
        }
        CoreEvents.SendLowPriorityPause(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (Registered != this)
        {
            return;
        }
        CoreEvents.SendHighPriorityQuit();
        m_saveDataManager?.Save();
        CoreEvents.SendLowPriorityQuit();
    }

    protected override void OnDestroy()
    {
        if (m_appDelegateLoudspeaker != null)
        {
            m_appDelegateLoudspeaker.MemoryWarning -= OnMemoryWarning;
        }
    }

    private SceneObject CreateServiceObject(string name, bool withParent)
    {
        var obj = new SceneObject(name);
        (SceneObject.Scene ?? Engine.Scenes.ActiveScene).Add(obj);
        obj.SurviveSceneLoads();
        if (withParent && Transform.Parent != null)
        {
            obj.Transform.SetParent(Transform.Parent, false);
        }
        return obj;
    }

    private static void OnMemoryWarning()
    {
        Log.Info("Memory warning: releasing unused assets.");
        GC.Collect();
    }

    private static bool IsLive(Bootstrap? b) =>
        b != null && !b.IsDestroyed && !b.SceneObject.IsDestroyPending && b.SceneObject.Scene?.Runtime == Runtime.Current;

    // The current run's start-up component; outside a run there is none.
    private static Bootstrap? Registered
    {
        get => Runtime.Current?.Services.Find<Holder>()?.m_instance;
        set
        {
            if (Runtime.Current is { } runtime)
            {
                runtime.Services.Get<Holder>().m_instance = value;
            }
        }
    }

    private sealed class Holder
    {
        public Bootstrap? m_instance;
    }

    private static void Persist(SceneObject obj)
    {
        // Only a root can outlive its scene; a nested start-up object lives as long as its root.
        if (obj.Transform.Parent == null)
        {
            obj.SurviveSceneLoads();
        }
    }
}
