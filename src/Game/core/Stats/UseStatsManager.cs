using VTCore.SaveData;

namespace VTCore.Stats;

/// <summary>
/// Counts launches and sessions (overall and for this version), remembers the install time and
/// versions, and adds up the time spent in the application. Times are Unix milliseconds; every
/// figure lives in the use-statistics bucket, and reads give 0 or empty without a store.
/// </summary>
public sealed class UseStatsManager
{
    private readonly TimeProvider m_clock;
    private SaveDataManager? m_saveDataManager;
    private int m_gamesPlayedThisBoot;
    private long m_sessionStartTime;
    private bool m_sessionRunning = true;

    /// <summary>Starts the session clock now; <paramref name="clock"/> stands in for the system clock in tests.</summary>
    public UseStatsManager(TimeProvider? clock = null)
    {
        m_clock = clock ?? TimeProvider.System;
        m_sessionStartTime = Now();
    }

    /// <summary>Counts this launch. Call once per launch, after the store has loaded.</summary>
    public void Initialise(SaveDataManager saveDataManager)
    {
        m_saveDataManager = saveDataManager;
        if (GetLong(BucketUseStats.INSTALL_TIME) == 0)
        {
            SetLong(BucketUseStats.INSTALL_TIME, Now());
        }
        Increment(BucketUseStats.BOOT_COUNT);
        Increment(BucketUseStats.BOOT_COUNT_THIS_VERSION);
        // After the increments, so the first launch of a version leaves its count at 0.
        if (GetString(BucketUseStats.CURRENT_INSTALL_VERSION) != EmbededVersion.Version)
        {
            SetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, 0);
            SetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, 0);
            SetString(BucketUseStats.CURRENT_INSTALL_VERSION, EmbededVersion.Version);
        }
        if (GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION).Length == 0)
        {
            SetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, EmbededVersion.Version);
        }
    }

    /// <summary>Pausing stores the time and the running total; resuming counts a session and restarts the session clock.</summary>
    public void DoOnPause(bool paused)
    {
        if (paused)
        {
            SetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP, Now());
            SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, GetAccumulativeSessionTime());
            // The stored total now holds this session; counting it again while paused would double it.
            m_sessionRunning = false;
        }
        else
        {
            Increment(BucketUseStats.SESSION_COUNT);
            Increment(BucketUseStats.SESSION_COUNT_THIS_VERSION);
            m_sessionStartTime = Now();
            m_sessionRunning = true;
        }
    }

    public void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        Increment(BucketUseStats.TOTAL_NUMBER_OF_PLAYS);
    }

    public int GetNumberOfBoots() => GetInt(BucketUseStats.BOOT_COUNT);

    public int GetNumberOfBootsThisVersion() => GetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION);

    public int GetNumberOfSessions() => GetInt(BucketUseStats.SESSION_COUNT);

    public int GetNumberOfSessionsThisVersion() => GetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION);

    public int GetTotalNumberOfPlays() => GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS);

    public int GetInterstitialsWatched() => GetInt(BucketUseStats.INTERSTITIALS_WATCHED);

    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;

    public long GetInstallTime() => GetLong(BucketUseStats.INSTALL_TIME);

    public long GetLastSessionFinishedTimeStamp() => GetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP);

    public long GetSessionStartTime() => m_sessionStartTime;

    /// <summary>Milliseconds since the current session started.</summary>
    public long GetTimeSinceSessionStartTime() => Now() - m_sessionStartTime;

    /// <summary>Milliseconds since the first launch.</summary>
    public long GetTimeSinceInstallTime() => Now() - GetInstallTime();

    /// <summary>Milliseconds in the application up to the last pause, plus the current session while one runs.</summary>
    public long GetAccumulativeSessionTime() =>
        GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME) + (m_sessionRunning ? Now() - m_sessionStartTime : 0);

    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    public bool GetHasBeenUpdated() => GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION) != EmbededVersion.Version;

    /// <summary>The install time in UTC.</summary>
    public DateTime DateTimeSinceInstall() => DateTime.UnixEpoch.AddMilliseconds(GetInstallTime());

    /// <summary>Whole days elapsed since the install; elapsed time does not depend on the time zone.</summary>
    public int NumberOfDaysSinceInstall() => (m_clock.GetUtcNow().UtcDateTime - DateTimeSinceInstall()).Days;

    /// <summary>Calendar days between the install and today, both as dates in the device's time zone.</summary>
    public int NumberOfDaysSinceInstallIgnoringTime()
    {
        TimeZoneInfo zone = m_clock.LocalTimeZone;
        DateTime installed = TimeZoneInfo.ConvertTimeFromUtc(DateTimeSinceInstall(), zone).Date;
        DateTime today = TimeZoneInfo.ConvertTimeFromUtc(m_clock.GetUtcNow().UtcDateTime, zone).Date;
        return (today - installed).Days;
    }

    private long Now() => m_clock.GetUtcNow().ToUnixTimeMilliseconds();

    private int GetInt(string key) => m_saveDataManager?.GetInt(key, null, 0) ?? 0;

    private long GetLong(string key) => m_saveDataManager?.GetLong(key, null, 0) ?? 0;

    private string GetString(string key) => m_saveDataManager?.GetString(key, null, "") ?? "";

    private void SetInt(string key, int value) => m_saveDataManager?.SetInt(key, null, value);

    private void SetLong(string key, long value) => m_saveDataManager?.SetLong(key, null, value);

    private void SetString(string key, string value) => m_saveDataManager?.SetString(key, null, value);

    private void Increment(string key) => SetInt(key, GetInt(key) + 1);
}
