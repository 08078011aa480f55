/*
 * Checks the start-up component from boot to quit: the order in which services and game objects
 * come up, what is saved on pause, the storage permission request and recovery from damaged data.
 * Each test sets up a CoreWorld, whose Boot method loads a scene holding a Bootstrap and
 * switched-off game objects, and then inspects the registry, the persistent scene or the stored
 * settings. Options and stored values must be in place before Boot, because start-up reads them.
 * ServiceProbe records into a static list, so the tests that use it clear it first.
 */
using Platform;
using VTCore;
using VTCore.Events;
using VTCore.SaveData;

namespace Game.Tests.Core;

public class BootstrapTests
{
    /// <summary>Records what it could reach when it was created.</summary>
    private sealed class ServiceProbe : Behaviour
    {
        public static readonly List<string> s_created = [];

        /// <summary>
        /// Adds an entry such as "Game0:core:1": object name, whether the core services were
        /// registered, and the boot count. A count of -1 would mean that the count could not be
        /// read yet.
        /// </summary>
        protected override void OnCreate()
        {
            bool core = Canopy.Instance.Core != null;
            s_created.Add($"{Name}:{(core ? "core" : "none")}:{Vantor.GetInt(BucketUseStats.BOOT_COUNT, -1)}");
        }
    }

    [Fact]
    public void GamePartsAreSwitchedOnInOrderAfterTheServicesExist()
    {
        ServiceProbe.s_created.Clear();
        using var world = new CoreWorld { GamePartCount = 3, OnBuildGamePart = o => o.AddComponent<ServiceProbe>() };
        Bootstrap boot = world.Boot();

        // The count of 1 in each entry shows that the boot had been counted before the first game
        // object was created.
        Assert.Equal(["Game0:core:1", "Game1:core:1", "Game2:core:1"], ServiceProbe.s_created);
        Assert.All(world.GameParts, o => Assert.True(o.ActiveSelf));
        Assert.NotNull(boot.SaveDataManager);
        Assert.Same(boot.UseStatsManager, Canopy.Instance.Core!.GetUseStats());
        Scene persistent = world.Runtime.Scenes.GetSceneByName(SceneManager.PERSISTENT_SCENE_NAME)!;
        // The order matters as well as the names: the next check finds the loudspeaker by its
        // index, 1.
        Assert.Equal(["Bootstrap", "AppDelegateLoudspeaker", "DeviceSettingsManager", "Haptics"], persistent.RootObjects.Select(o => o.Name));
        Assert.True(persistent.RootObjects[1].GetComponent<AppDelegateLoudspeaker>()!.ReadyForMessages);
    }

    [Fact]
    public void ASecondStartUpObjectRemovesItselfAndNothingIsRebuilt()
    {
        using var world = new CoreWorld();
        Bootstrap boot = world.Boot();
        Canopy.CoreAccess core = Canopy.Instance.Core!;
        // Builds the boot scene a second time, with a second Bootstrap object, while the first one
        // lives on in the persistent scene.
        world.Runtime.Scenes.LoadAdditive(CoreWorld.BOOT_SCENE);
        world.Runtime.RunFrames(2);

        Assert.Same(boot, Bootstrap.Instance);
        Assert.Same(core, Canopy.Instance.Core);
        // Both loaded scenes have the same name, so the later one is taken from the end of the
        // list.
        Scene second = world.Runtime.Scenes.LoadedScenes.Last(s => s.Name == CoreWorld.BOOT_SCENE);
        Assert.DoesNotContain(second.RootObjects, o => o.Name == "Bootstrap");
        Assert.Equal(1, Vantor.GetInt(BucketUseStats.BOOT_COUNT, 0));
    }

    [Fact]
    public void PausingWritesTheStoreAndFlushesResumingWritesNothing()
    {
        // Needs a real directory because the end of the test reopens the saved settings from it.
        using var world = new CoreWorld(onDisk: true);
        world.Boot();
        world.Runtime.RunFrames(1);
        var settings = world.Runtime.Settings;
        // Taken after the first frame so that writes made during start-up are not counted.
        int writes = settings.WriteCount;

        Vantor.SetBool(BucketAudio.MUSIC_ENABLED, false);
        world.Runtime.SetPaused(true);
        // Exactly one more write covers both the changed setting and the pause, so setting a value
        // does not write by itself.
        Assert.Equal(writes + 1, settings.WriteCount);
        string audio = settings.GetString("Audio");
        string stats = settings.GetString("BUCKET_USE_STATS");
        Assert.NotEqual("", audio);

        // Memory now holds true while the store holds false, so a resume that saved would change
        // the stored text.
        Vantor.SetBool(BucketAudio.MUSIC_ENABLED, true);
        world.Runtime.SetPaused(false);
        Assert.Equal(writes + 1, settings.WriteCount);
        Assert.Equal(audio, settings.GetString("Audio"));
        Assert.Equal(stats, settings.GetString("BUCKET_USE_STATS"));

        var reopened = new SaveDataManager(Platform.Settings.StoredSettings.Open(world.DataDirectory!));
        reopened.Initialise(new ProjectSaveDataInterface());
        // The default is true, so false can only come from the saved file.
        Assert.False(reopened.GetBool(BucketAudio.MUSIC_ENABLED, null, true));
    }

    [Fact]
    public void PauseAndQuitEventsSurroundTheWrite()
    {
        using var world = new CoreWorld();
        world.Boot();
        var seen = new List<string>();
        var settings = world.Runtime.Settings;
        // Each handler notes whether the statistics bucket is in the settings yet, which places
        // the write between the high and low priority pause events. Quitting raises the pause
        // events first, then the quit events.
        CoreEvents.highPriorityPause += p => seen.Add($"high pause {p} written={settings.HasKey("BUCKET_USE_STATS")}");
        CoreEvents.lowPriorityPause += p => seen.Add($"low pause {p} written={settings.HasKey("BUCKET_USE_STATS")}");
        CoreEvents.highPriorityQuit += () => seen.Add("high quit");
        CoreEvents.lowPriorityQuit += () => seen.Add("low quit");

        world.Runtime.Quit();

        Assert.Equal(["high pause True written=False", "low pause True written=True", "high quit", "low quit"], seen);
    }

    [Fact]
    public void TheUseStatisticsOfAPauseAreInItsWrite()
    {
        using var world = new CoreWorld();
        world.Boot();
        world.Runtime.SetPaused(true);
        // A second manager over the same settings sees only what the pause wrote, not the first
        // manager's values in memory.
        var reopened = new SaveDataManager(world.Runtime.Settings);
        reopened.Initialise(null);
        Assert.NotEqual(0L, reopened.GetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP, null));
        Assert.Equal(1, reopened.GetInt(BucketUseStats.BOOT_COUNT, null));
    }

    /// <summary>
    /// Desktop, and Android with the permission granted, make no request and store no flag. Android
    /// without it makes one request and stores 1; if the flag was already 1, it makes none.
    /// </summary>
    public static TheoryData<PlatformKind, bool, bool, int, int> PermissionCases => new()
    {
        // kind, granted, asked before, expected flag, expected requests
        { PlatformKind.DESKTOP, true, false, 0, 0 },
        { PlatformKind.ANDROID, true, false, 0, 0 },
        { PlatformKind.ANDROID, false, false, 1, 1 },
        { PlatformKind.ANDROID, false, true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(PermissionCases))]
    public void TheStoragePermissionIsAskedForOnceWhenMissing(PlatformKind kind, bool granted, bool askedBefore, int flag, int requests)
    {
        using var world = new CoreWorld(facts: f =>
        {
            f.Kind = kind;
            if (!granted)
            {
                f.DeniedPermissions.Add(DeviceSettingsManager.STORAGE_PERMISSION);
            }
        });
        if (askedBefore)
        {
            world.Runtime.Settings.SetInt(Bootstrap.PERMISSIONS_ASKED_KEY, 1);
        }
        world.Boot();
        // Boot alone requests nothing; the request comes in the first frame.
        Assert.Empty(world.Runtime.Facts.RequestedPermissions);
        world.Runtime.RunFrames(1);

        Assert.Equal(flag, world.Runtime.Settings.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY, 0));
        // Reading the flag with default 0 cannot tell a stored 0 from a missing key, so the key
        // itself is checked: an expected 0 means it must be absent, an expected 1 that it must
        // exist.
        Assert.Equal(flag == 0, !world.Runtime.Settings.HasKey(Bootstrap.PERMISSIONS_ASKED_KEY));
        Assert.Equal(requests, world.Runtime.Facts.RequestedPermissions.Count);
        Assert.All(world.Runtime.Facts.RequestedPermissions, p => Assert.Equal("android.permission.WRITE_EXTERNAL_STORAGE", p));
    }

    [Fact]
    public void StartUpCompletesOverADamagedBucket()
    {
        ServiceProbe.s_created.Clear();
        using var world = new CoreWorld { GamePartCount = 1, OnBuildGamePart = o => o.AddComponent<ServiceProbe>() };
        // The first bucket cannot be read. The second is plain JSON and must still load, with 0
        // read as false.
        world.Runtime.Settings.SetString("BUCKET_USE_STATS", "{\"compressed\": true, \"data\": \"AAAA\"}");
        world.Runtime.Settings.SetString("Audio", "{\"MUSIC_ENABLED\": 0}");
        world.Boot();

        // With the old statistics unreadable, the count starts again and this boot makes it 1.
        Assert.Equal(["Game0:core:1"], ServiceProbe.s_created);
        Assert.False(Vantor.GetBool(BucketAudio.MUSIC_ENABLED, true));
        // The unreadable text is kept unchanged under a key ending in ".damaged", and the log
        // mentions it once.
        Assert.Equal("{\"compressed\": true, \"data\": \"AAAA\"}", world.Runtime.Settings.GetString("BUCKET_USE_STATS.damaged"));
        Assert.Equal(1, Log.Captured.Count("could not be read"));
    }

    [Fact]
    public void AMemoryWarningFromTheBridgeIsHandled()
    {
        using var world = new CoreWorld();
        Bootstrap boot = world.Boot();
        boot.AppDelegateLoudspeaker!.ReceiveMessage(AppDelegateLoudspeaker.MESSAGE_MEMORY_WARNING);
        Assert.True(Log.Captured.Contains("Memory warning"));
    }
}
