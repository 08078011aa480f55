using Platform;
using VTCore;
using VTCore.Events;
using VTCore.UI;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>
/// Levelled upgrades with their tables; levels live in the save store. One upgrade may pay for the
/// time spent away: once configured, the manager stamps the time on every pause (before the store
/// is written) and, on return after more than a minute, offers that upgrade's rate per minute for
/// at most two hours.
/// </summary>
public sealed class UpgradeManager : SceneSingleton<UpgradeManager>
{
    public delegate void StringDelegate(string upgradeName);

    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;

    internal readonly Dictionary<string, int> m_upgradeIndex = new(StringComparer.Ordinal);
    internal readonly List<int> m_upgradeLevel = [];
    internal readonly List<UpgradeData> m_upgradeData = [];
    internal bool m_useLocalisedStrings;
    internal int m_nUpgrades;
    internal string? m_offlineEarningsKey;
    internal bool m_initialised;
    internal float m_minTimeAway;
    internal float m_maxTimeAway;
    private bool m_subscribed;

    /// <summary>Raised with the upgrade's name after every level-up.</summary>
    public static event StringDelegate UpgradeUpgraded
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_upgradeUpgraded, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_upgradeUpgraded, value);
            }
        }
    }

    public bool Localised => m_useLocalisedStrings;

    /// <summary>Goes up whenever an upgrade is registered or levelled up, so a reader can keep a value worked out from the levels until it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The wall clock for the time-away stamp; tests set their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public override void Init()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A second manager is switched off by the base and removed at the end of the frame; it must not listen.
        if (Enabled && !m_subscribed)
        {
            CoreEvents.highPriorityPause += HandlePause;
            m_subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            CoreEvents.highPriorityPause -= HandlePause;
            m_subscribed = false;
        }
    }

    /// <summary>Registers an upgrade under <paramref name="name"/> and loads its level; a name is registered once.</summary>
    public void Register(string name, UpgradeData upgradeData)
    {
        m_upgradeIndex.Add(name, m_nUpgrades);
        m_upgradeLevel.Add(Vantor.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 0, name));
        m_upgradeData.Add(upgradeData);
        m_nUpgrades++;
        Version++;
    }

    /// <summary>Registers the upgrade whose value is the money paid per minute away.</summary>
    public void RegisterOfflineEarnings(string name, UpgradeData upgradeData)
    {
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        m_offlineEarningsKey = name;
        Register(name, upgradeData);
    }

    /// <summary>Switches on pause stamps and return checks, and checks once now.</summary>
    public void Configure(bool useLocalisedStrings = false)
    {
        m_useLocalisedStrings = useLocalisedStrings;
        m_initialised = true;
        CheckOfflineEarnings();
    }

    public bool IsRegistered(string upgradeName) => m_upgradeIndex.ContainsKey(upgradeName);

    public int GetLevel(string upgradeName) => m_upgradeLevel[IndexOf(upgradeName)];

    /// <summary>The price of the next level; a negative <paramref name="level"/> means the current one.</summary>
    public long GetCost(string upgradeName, int level = -1) => DataOf(upgradeName).GetCost(LevelOrCurrent(upgradeName, level));

    public float GetValue(string upgradeName, int level = -1) => DataOf(upgradeName).GetValue(LevelOrCurrent(upgradeName, level));

    public string GetCostFormatted(string upgradeName, int level = -1) => DataOf(upgradeName).GetCostFormatted(LevelOrCurrent(upgradeName, level));

    public string GetValueFormatted(string upgradeName, int level = -1) => DataOf(upgradeName).GetValueFormatted(LevelOrCurrent(upgradeName, level));

    public string GetName(string upgradeName) => DataOf(upgradeName).GetName();

    /// <summary>Raises the level by one (there is no maximum), stores it and announces it.</summary>
    public void Upgrade(string upgradeName)
    {
        int index = IndexOf(upgradeName);
        int level = m_upgradeLevel[index] + 1;
        m_upgradeLevel[index] = level;
        Version++;
        Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, level, upgradeName);
        SendUpgradeUpgraded(upgradeName);
    }

    /// <summary>
    /// Shows the offline-earnings popup when more than the minimum time has passed since the last
    /// pause stamp and that time pays something: an offer of nothing (the upgrade not bought yet,
    /// or a rate under a coin a minute) is not shown.
    /// </summary>
    public void CheckOfflineEarnings()
    {
        int time = SecondsToPay();
        if (time < 0)
        {
            return;
        }
        float rate = GetValue(m_offlineEarningsKey!);
        if (OfflineEarningsPopUp.Amount(time, rate) <= 0)
        {
            return;
        }
        OfflineEarningsPopUp? popup = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_NAME);
        popup?.Configure(time, rate);
    }

    /// <summary>Seconds of absence to pay for, capped; -1 when nothing is due (too short, no stamp, a stamp in the future, or no offline upgrade).</summary>
    internal int SecondsToPay()
    {
        // Without an offline-earnings upgrade there is no rate to pay at.
        if (m_offlineEarningsKey == null)
        {
            return -1;
        }
        long now = UnixSeconds();
        long last = LeftAt(now);
        long away = now - last;
        if (away <= m_minTimeAway)
        {
            return -1;
        }
        return away > m_maxTimeAway ? (int)m_maxTimeAway : (int)away;
    }

    internal long UnixSeconds() => Clock.GetUtcNow().ToUnixTimeMilliseconds() / 1000;

    /// <summary>
    /// When the player last left, in Unix seconds. Stamps are stored as 64-bit decimal text; older
    /// saves hold a 32-bit int, which is read as unsigned so that one written after January 2038
    /// (wrapped below zero) still tells the right time.
    /// </summary>
    private static long LeftAt(long now)
    {
        const long ABSENT = long.MinValue;
        long stamp = Vantor.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, ABSENT);
        if (stamp != ABSENT)
        {
            return stamp;
        }
        // Two reads with different defaults tell an absent stamp from any stored int.
        int old = Vantor.GetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 0);
        return old == Vantor.GetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 1) ? (uint)old : now;
    }

    private void HandlePause(bool paused)
    {
        if (!m_initialised)
        {
            return;
        }
        if (paused)
        {
            Vantor.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, UnixSeconds());
        }
        else
        {
            CheckOfflineEarnings();
        }
    }

    private static void SendUpgradeUpgraded(string upgradeName)
    {
        StringDelegate[] handlers = RunHubs.Find<RunHandlers>()?.m_upgradeUpgraded ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](upgradeName);
        }
    }

    private int IndexOf(string upgradeName) =>
        m_upgradeIndex.TryGetValue(upgradeName, out int index)
            ? index
            : throw new ArgumentException($"Upgrade '{upgradeName}' is not registered.", nameof(upgradeName));

    private UpgradeData DataOf(string upgradeName) => m_upgradeData[IndexOf(upgradeName)];

    private int LevelOrCurrent(string upgradeName, int level) => level < 0 ? GetLevel(upgradeName) : level;

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public StringDelegate[] m_upgradeUpgraded = [];
    }
}
