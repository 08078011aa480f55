/*
 * Checks the static Vantor facade and the Canopy registry behind it: the answers given while
 * services are missing, the order in which arguments reach the store, and which registrations can
 * be replaced. xUnit creates the class anew for each test, so each starts with its own runtime and
 * an empty registry. Tests of the store register a SaveDataManager in memory by hand, while those
 * that need device services boot a CoreWorld instead.
 */
using Platform;
using VTCore;
using VTCore.Interface;
using VTCore.SaveData;

namespace Game.Tests.Core;

public sealed class FacadeTests : IDisposable
{
    // The registry belongs to a game run; this one has no start-up, so nothing is registered until a test does it.
    private readonly Runtime m_runtime = new();

    public void Dispose() => m_runtime.Dispose();

    [Fact]
    public void WithoutServicesReadsGiveDefaultsAndWritesDoNothing()
    {
        Assert.Null(Canopy.Instance.Core);
        Assert.Equal(7, Vantor.GetInt(BucketAudio.MUSIC_ENABLED, 7));
        Vantor.SetInt(BucketAudio.MUSIC_ENABLED, 1);
        // Without a store the count starts from 0, so adding 3 gives 3. Had the SetInt above been
        // kept, the result would be 4.
        Assert.Equal(3, Vantor.IncrementAndSetInt(BucketAudio.MUSIC_ENABLED, null, 3));
        Assert.Equal("d", Vantor.GetString(BucketDevice.VENDOR_ID, "d"));
        Assert.Equal(5L, Vantor.GetLong(BucketUseStats.INSTALL_TIME, 5));
        Assert.True(Vantor.GetBool(BucketAudio.SFX_ENABLED, true));
        Assert.Equal(0.5f, Vantor.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0.5f));
        Assert.Empty(Vantor.GetList<int>(BucketGameplay.SAMPLE_KEY));
        Assert.True(Vantor.CheckCanPlay());
        // These two calls have no result to check; they only have to return without throwing.
        Vantor.Save();
        Vantor.ShowPopUpInfo(null);

        // From here the core is registered but each of its services is null. Reads must still give
        // defaults, empty strings or null, and the calls at the end must not throw.
        Canopy.Instance.InitialiseCoreCanopy(null, null, null, null, null, null);
        Canopy.CoreAccess core = Canopy.Instance.Core!;
        Assert.Equal(9, core.GetInt(BucketAudio.MUSIC_ENABLED, 9));
        Assert.Equal("", core.DeviceGetLanguageCode());
        Assert.Equal("", core.DeviceGetRegion());
        Assert.Null(core.GetUseStats());
        Assert.Null(core.GetCanvas());
        Assert.True(core.CheckForConnectionToPlay());
        core.CreateLocalPushNotification(1000, "t", "b", "k");
        core.SaveBucketData();
    }

    [Fact]
    public void IncrementAndSetIntStartsFromZero()
    {
        var store = new SaveDataManager(Platform.Settings.StoredSettings.InMemory());
        store.Initialise(new ProjectSaveDataInterface());
        Canopy.Instance.InitialiseCoreCanopy(store, null, null, null, null, null);

        // The missing entry counts as 0, so the default step gives 1, and the step of 2 then gives
        // 3.
        Assert.Equal(1, Vantor.IncrementAndSetInt(BucketGameplaySubmodule.UPGRADE_PURCHASED, "Speed"));
        Assert.Equal(3, Vantor.IncrementAndSetInt(BucketGameplaySubmodule.UPGRADE_PURCHASED, "Speed", 2));
        Assert.Equal(3, store.GetInt(BucketGameplaySubmodule.UPGRADE_PURCHASED, "Speed"));
        // The same key without "Speed" is a separate entry, still unset, so the default comes
        // back.
        Assert.Equal(0, Vantor.GetInt(BucketGameplaySubmodule.UPGRADE_PURCHASED, 0));
    }

    [Fact]
    public void TheFacadePassesArgumentsInTheStoreOrder()
    {
        var store = new SaveDataManager(Platform.Settings.StoredSettings.InMemory());
        store.Initialise(new ProjectSaveDataInterface());
        Canopy.Instance.InitialiseCoreCanopy(store, null, null, null, null, null);

        // This value does not fit in 32 bits, so a narrowing to int on the way would show.
        Vantor.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 1L << 40, "a");
        // Value and qualifier are both strings here, so swapping them would compile and only the
        // read below would reveal it.
        Vantor.SetString(BucketDevice.VENDOR_ID, "id", "x");
        Vantor.SetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 2.5f);
        Vantor.SetBool(BucketHaptic.HAPTIC_ENABLED, true);
        Vantor.SetDictionary(BucketGameplay.SAMPLE_KEY, new Dictionary<string, int> { ["k"] = 1 });

        // Reads the store directly, because the same swap in the facade's setter and getter would
        // cancel out.
        Assert.Equal(1L << 40, store.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, "a"));
        Assert.Equal("id", store.GetString(BucketDevice.VENDOR_ID, "x"));
        Assert.Equal(2.5f, Vantor.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0f));
        Assert.True(Vantor.GetBool(BucketHaptic.HAPTIC_ENABLED, false));
        Assert.Equal(1, Vantor.GetDictionary<string, int>(BucketGameplay.SAMPLE_KEY)["k"]);
        Canopy.Instance.Core!.DeleteKey(BucketDevice.VENDOR_ID, "x");
        // The default is null, so null here shows that the entry stored under "x" is gone.
        Assert.Null(Vantor.GetString(BucketDevice.VENDOR_ID, null, "x"));
    }

    /// <summary>
    /// Records calls so that a test can tell which of two managers received them. Music starts on
    /// and effects start off, so each property can be seen to pass through.
    /// </summary>
    private sealed class FakeAudio : IAudioManager
    {
        public bool SFXEnabled { get; set; }

        public bool MusicEnabled { get; set; } = true;

        public List<int> Stopped { get; } = [];

        public List<(int Channel, float Volume, float Pitch)> OneShots { get; } = [];

        public void Stop(int channel) => Stopped.Add(channel);

        /// <summary>
        /// Keeps the channel, volume and pitch but drops the clip, so the assertions compare only
        /// those three.
        /// </summary>
        public void PlayOneShot(VTAudio.AudioClipReference? clip, int channel, float volume, float pitch) => OneShots.Add((channel, volume, pitch));
    }

    /// <summary>
    /// The constructor parameter doubles as the state: SetEnabled changes what GetEnabled returns.
    /// </summary>
    private sealed class FakeHaptics(bool enabled) : IHapticsManager
    {
        public bool GetSupported() => true;

        public bool GetEnabled() => enabled;

        public void SetEnabled(bool value) => enabled = value;
    }

    [Fact]
    public void CoreAndHapticsRegisterOnceAudioIsReplaced()
    {
        var firstStore = new SaveDataManager(Platform.Settings.StoredSettings.InMemory());
        Canopy.Instance.InitialiseCoreCanopy(firstStore, null, null, null, null, null);
        Canopy.CoreAccess core = Canopy.Instance.Core!;
        // The core is already registered, so this second manager is ignored and the first core
        // object stays.
        Canopy.Instance.InitialiseCoreCanopy(new SaveDataManager(), null, null, null, null, null);
        Assert.Same(core, Canopy.Instance.Core);

        Canopy.Instance.InitialiseHapticsCanopy(new FakeHaptics(true));
        Canopy.Instance.InitialiseHapticsCanopy(new FakeHaptics(false));
        // The first fake answers true and the second false, so true shows that the first
        // registration stood.
        Assert.True(Canopy.Instance.Haptics!.GetEnabled());

        var first = new FakeAudio();
        var second = new FakeAudio();
        Canopy.Instance.InitialiseAudioCanopy(first);
        // Audio differs from the core and haptics: the latest manager replaces the earlier one and
        // receives the calls that follow.
        Canopy.Instance.InitialiseAudioCanopy(second);
        Canopy.Instance.Audio!.Stop(2);
        Canopy.Instance.Audio.SFXEnabled = true;
        Assert.Equal([2], second.Stopped);
        Assert.Empty(first.Stopped);
        Assert.True(second.SFXEnabled);
        Assert.True(Canopy.Instance.Audio.MusicEnabled);
        Vantor.PlayOneShotSFX(new VTAudio.AudioClipReference(Platform.Audio.AudioClip.Create("click", [0f, 0f], 1, 44100)), 0.5f);
        // The facade chose channel 2 and pitch 1 itself; the caller gave only the clip and the
        // volume.
        Assert.Equal([(2, 0.5f, 1f)], second.OneShots);

        // Registering null takes the manager away, yet Audio can still be used: music reads as
        // off, although the last manager had it on, and Stop must not throw.
        Canopy.Instance.InitialiseAudioCanopy(null);
        Assert.False(Canopy.Instance.Audio.MusicEnabled);
        Canopy.Instance.Audio.Stop(1);
    }

    [Fact]
    public void CheckCanPlayIsTrueAlsoOfflineAndAirplaneModeFollowsTheNetwork()
    {
        using var world = new CoreWorld();
        world.Boot();
        Assert.False(Vantor.IsInAirplaneMode());
        // The network is cut after start-up, so the next query has to look at the current state
        // and not at one remembered from the boot.
        world.Runtime.Facts.NetworkReachable = false;
        Assert.True(Vantor.IsInAirplaneMode());
        Assert.True(Vantor.CheckCanPlay(() => { }));
    }

    /// <summary>
    /// The language is the first part of the locale and the region the last, so the script in
    /// "zh-Hans-CN" is skipped. A locale with a single part, such as "de", has an empty region
    /// instead of repeating the language.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en", "US")]
    [InlineData("fr-CA", "fr", "CA")]
    [InlineData("zh-Hans-CN", "zh", "CN")]
    [InlineData("de", "de", "")]
    [InlineData("", "", "")]
    public void LanguageAndRegionComeFromTheSystemLocale(string locale, string language, string region)
    {
        using var world = new CoreWorld(facts: f => f.Locale = locale);
        world.Boot();
        Assert.Equal(language, Canopy.Instance.Core!.DeviceGetLanguageCode());
        Assert.Equal(region, Canopy.Instance.Core.DeviceGetRegion());
    }
}
