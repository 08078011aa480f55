/*
 * Checks the boot, session, play, install and version figures that UseStatsManager takes from a
 * clock and keeps in a SaveDataManager. Launch stands for an app start: it builds a new store and
 * manager over the same in-memory settings. Quit has to come before the next Launch, so that the
 * figures reach the settings which the new store reads. Time moves only through
 * ManualClock.Advance, which makes the expected durations exact.
 */
using Platform.Settings;
using VTCore.SaveData;
using VTCore.Stats;

namespace Game.Tests.Core;

public class UseStatsManagerTests
{
    /// <summary>
    /// The start value only seeds Now, which the tests then move forward.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// Falls back to UTC, so results do not depend on the time zone of the machine running the
        /// tests.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;

        public void Advance(TimeSpan by) => Now += by;
    }

    private static readonly DateTimeOffset s_start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Shared by all launches within one test, in the role of the device's storage.
    /// </summary>
    private readonly StoredSettings m_settings = StoredSettings.InMemory();
    private readonly ManualClock m_clock = new(s_start);

    /// <summary>
    /// The store is initialised before the manager receives it. Initialising the manager counts a
    /// boot, so each call raises the total by one. After a relaunch, use the new pair, not the old
    /// one.
    /// </summary>
    private (UseStatsManager Stats, SaveDataManager Store) Launch()
    {
        var store = new SaveDataManager(m_settings);
        store.Initialise(new ProjectSaveDataInterface());
        var stats = new UseStatsManager(m_clock);
        stats.Initialise(store);
        return (stats, store);
    }

    private static void Quit(SaveDataManager store) => store.SaveToDisk();

    [Fact]
    public void TheFirstLaunchSetsTheInstallTimeAndBothVersions()
    {
        (UseStatsManager stats, SaveDataManager store) = Launch();
        Assert.Equal(s_start.ToUnixTimeMilliseconds(), stats.GetInstallTime());
        Assert.Equal(1, stats.GetNumberOfBoots());
        // The count for a version starts at 0 on its first launch, while the total starts at 1.
        // Three launches of one version therefore give 3 and 2.
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal("0.0.1.0", store.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null));
        Assert.Equal("0.0.1.0", store.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null));
        Assert.False(stats.GetHasBeenUpdated());
        // Returns the UTC moment of the install, not a duration.
        Assert.Equal(s_start.UtcDateTime, stats.DateTimeSinceInstall());
    }

    [Fact]
    public void LaterLaunchesCountAndKeepTheInstallTime()
    {
        (_, SaveDataManager store) = Launch();
        Quit(store);
        m_clock.Advance(TimeSpan.FromDays(3));
        (UseStatsManager stats, store) = Launch();
        Assert.Equal(2, stats.GetNumberOfBoots());
        Assert.Equal(1, stats.GetNumberOfBootsThisVersion());
        Assert.Equal(s_start.ToUnixTimeMilliseconds(), stats.GetInstallTime());
        Assert.Equal(3, stats.NumberOfDaysSinceInstall());
        // In milliseconds: 3 days are 259,200,000.
        Assert.Equal(TimeSpan.FromDays(3).TotalMilliseconds, stats.GetTimeSinceInstallTime());
        Quit(store);
        (stats, _) = Launch();
        // The clock has not moved since the last launch; boots are counted by launch, not by day.
        Assert.Equal(2, stats.GetNumberOfBootsThisVersion());
    }

    [Fact]
    public void ANewVersionRestartsTheVersionCountsAndReportsTheUpdate()
    {
        (_, SaveDataManager store) = Launch();
        store.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, "0.0.0.9");
        store.SetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, "0.0.0.9");
        store.SetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, null, 5);
        store.SetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, null, 5);
        Quit(store);
        (UseStatsManager stats, store) = Launch();
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal(0, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(2, stats.GetNumberOfBoots());
        Assert.Equal("0.0.1.0", store.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null));
        Assert.True(stats.GetHasBeenUpdated());
    }

    [Fact]
    public void SessionTimeAddsUpOverPausesAndResumesCountSessions()
    {
        (UseStatsManager stats, SaveDataManager store) = Launch();
        // A starting value shows that pausing adds to the stored time and does not replace it:
        // 1,000 + 10,000 = 11,000 ms.
        store.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 1000);
        m_clock.Advance(TimeSpan.FromSeconds(10));
        stats.DoOnPause(true);
        Assert.Equal(11_000L, store.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));
        Assert.Equal(m_clock.Now.ToUnixTimeMilliseconds(), stats.GetLastSessionFinishedTimeStamp());

        m_clock.Advance(TimeSpan.FromMinutes(30));
        stats.DoOnPause(false);
        // The launch itself is not counted as a session; the first resume makes it 1 and restarts
        // the session clock.
        Assert.Equal(1, stats.GetNumberOfSessions());
        Assert.Equal(1, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(m_clock.Now.ToUnixTimeMilliseconds(), stats.GetSessionStartTime());

        m_clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(5000L, stats.GetTimeSinceSessionStartTime());
        stats.DoOnPause(true);
        // Only the 5 seconds since the resume are added, not the 30 minutes of pause: 11,000 +
        // 5,000 = 16,000 ms.
        Assert.Equal(16_000L, store.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));
        Assert.Equal(16L, stats.GetAccumulativeSessionTimeSeconds());

        // While paused (and on a repeated pause) the finished session is not counted twice.
        m_clock.Advance(TimeSpan.FromSeconds(7));
        Assert.Equal(16_000L, stats.GetAccumulativeSessionTime());
        stats.DoOnPause(true);
        Assert.Equal(16_000L, store.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));
    }

    [Fact]
    public void PlaysAreCountedForTheBootAndInTotal()
    {
        (UseStatsManager stats, SaveDataManager store) = Launch();
        stats.RecordANewPlay();
        stats.RecordANewPlay();
        Quit(store);
        (stats, _) = Launch();
        stats.RecordANewPlay();
        // The boot's count starts again with each manager, while the total is carried over by the
        // store: 2 + 1 = 3.
        Assert.Equal(1, stats.GetNumberOfPlaysThisBoot());
        Assert.Equal(3, stats.GetTotalNumberOfPlays());
        Assert.Equal(0, stats.GetInterstitialsWatched());
    }

    [Fact]
    public void CalendarDaysIgnoreTheTimeOfDayInTheDevicesZone()
    {
        // A fixed offset without daylight saving, which needs no zone data from the system.
        TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("Test+10", TimeSpan.FromHours(10), "Test+10", "Test+10");
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 13, 30, 0, TimeSpan.Zero), zone);
        var store = new SaveDataManager(m_settings);
        // No project interface is given; the install time is kept without one.
        store.Initialise(null);
        var stats = new UseStatsManager(clock);
        stats.Initialise(store);
        // 23:30 local on 1 March; two hours later it is 2 March locally but not yet a whole day.
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(0, stats.NumberOfDaysSinceInstall());
        // In UTC both moments fall on 1 March and the result would be 0, so the 1 proves that the
        // clock's zone is used.
        Assert.Equal(1, stats.NumberOfDaysSinceInstallIgnoringTime());
    }

    [Fact]
    public void WithoutAStoreEveryFigureIsZeroOrEmpty()
    {
        // Initialise is left out on purpose of the test: pausing, resuming and recording a play
        // must not throw without a store.
        var stats = new UseStatsManager(m_clock);
        stats.DoOnPause(true);
        stats.DoOnPause(false);
        stats.RecordANewPlay();
        Assert.Equal(0, stats.GetNumberOfBoots());
        Assert.Equal(0, stats.GetTotalNumberOfPlays());
        Assert.Equal(0L, stats.GetInstallTime());
        // This count lives in the manager itself, so it rises even with no store to hold the
        // total.
        Assert.Equal(1, stats.GetNumberOfPlaysThisBoot());
        // True here, unlike on a first launch with a store, where it is false.
        Assert.True(stats.GetHasBeenUpdated());
    }
}
