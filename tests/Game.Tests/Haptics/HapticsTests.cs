/*
 * Checks when a haptic request turns into a pulse: support on the device, the saved switch,
 * bursts, presses on UI controls and the rumble sent to a gamepad. The tests build an AudioWorld,
 * trigger through Canopy, Vantor or a manager of their own, and count pulses in the runtime's
 * facts or read the recorded rumbles. A single trigger pulses within the call, while the rest of a
 * burst needs the runtime to step.
 */
using Game.Tests.Audio;
using Platform;
using VTAudio;
using VTCore;
using VTCore.SaveData;
using VTHaptics.Haptics;
using static VTHaptics.Haptics.HapticsManager;

namespace Game.Tests.Haptics;

public class HapticsTests
{
    private static int Pulses(AudioWorld world) => world.Runtime.Facts.HapticPulseCount;

    /// <summary>
    /// The limit itself counts as supported. Without support a trigger is dropped quietly and
    /// leaves the count at 0.
    /// </summary>
    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    [InlineData(8192, true)]
    public void SupportStartsAt1024MBOfSystemMemory(int memoryMB, bool supported)
    {
        using var world = new AudioWorld(memoryMB: memoryMB);
        Assert.Equal(supported, Canopy.Instance.Haptics!.GetSupported());
        Vantor.TriggerHaptics(HapticType.LIGHT);
        Assert.Equal(supported ? 1 : 0, Pulses(world));
    }

    [Fact]
    public void StartUpPutsTheManagerOnAPersistentObjectNamedHaptics()
    {
        using var world = new AudioWorld();
        Scene persistent = world.Runtime.Scenes.GetSceneByName(SceneManager.PERSISTENT_SCENE_NAME)!;
        // Single also fails if start-up made a second object of that name.
        SceneObject haptics = persistent.RootObjects.Single(o => o.Name == "Haptics");
        Assert.Same(Bootstrap.Instance!.HapticsManager, haptics.GetComponent<HapticsManager>());
    }

    [Theory]
    [InlineData(HapticType.SELECTION)]
    [InlineData(HapticType.HEAVY)]
    [InlineData(HapticType.FAIL)]
    public void EveryTypeGivesTheSameSinglePulse(HapticType type)
    {
        using var world = new AudioWorld();
        Canopy.Instance.Haptics!.Trigger(type);
        Assert.Equal(1, Pulses(world));
    }

    [Fact]
    public void TheSwitchLivesInTheHapticsBucketAndIsReadThereEveryTime()
    {
        using var world = new AudioWorld();
        Assert.True(Canopy.Instance.Haptics!.GetEnabled());
        Canopy.Instance.Haptics.SetEnabled(false);
        // The default passed here is true, so false can only come from the value SetEnabled
        // stored.
        Assert.False(Vantor.GetBool(BucketHaptic.HAPTIC_ENABLED, true));
        Vantor.TriggerHaptics(HapticType.MEDIUM);
        // Writes to the bucket without going through the manager, which would miss the change if
        // it kept a copy. Of the two triggers, only the one after this line pulses.
        Vantor.SetBool(BucketHaptic.HAPTIC_ENABLED, true);
        Assert.True(Canopy.Instance.Haptics.GetEnabled());
        Vantor.TriggerHaptics(HapticType.MEDIUM);
        Assert.Equal(1, Pulses(world));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstGivesEveryPulseWithinItsGaps(bool useRealTime)
    {
        using var world = new AudioWorld();
        if (useRealTime)
        {
            // Stops scaled time, so a burst on real time has to advance without it.
            world.Runtime.Time.TimeScale = 0f;
        }
        Canopy.Instance.Haptics!.TriggerBurst(hapticBurstAmount: 15, timeBetweenHapticsBurst: 0.1f, useRealTime: useRealTime);
        Assert.Equal(1, Pulses(world));
        // The first pulse came within the call. A gap of 0.1 seconds is 6 frames at 60 a second,
        // so the limit of 15 * 6 + 2 = 92 frames leaves room for the 14 gaps left (84). The extra
        // half second afterwards shows that no sixteenth pulse follows.
        Assert.True(world.Runtime.RunUntil(() => Pulses(world) == 15, 15 * 6 + 2));
        world.Run(0.5f);
        Assert.Equal(15, Pulses(world));
    }

    [Fact]
    public void ABurstOfZeroGivesNoPulseAndEndsAtOnce()
    {
        using var world = new AudioWorld();
        // A frame runs before the count is taken, so that it can serve as the baseline for
        // sequences the empty burst might leave behind.
        world.Runtime.Step(AudioWorld.FRAME);
        int sequences = world.Runtime.Sequences.Count;
        Canopy.Instance.Haptics!.TriggerBurst(0);
        world.Runtime.Step(AudioWorld.FRAME);
        Assert.Equal(sequences, world.Runtime.Sequences.Count);
        Assert.Equal(0, Pulses(world));
    }

    [Fact]
    public void SwitchingOffMidBurstSilencesTheRestOfIt()
    {
        using var world = new AudioWorld();
        Canopy.Instance.Haptics!.TriggerBurst(10, 0.1f);
        Assert.Equal(1, Pulses(world));
        // The burst is already running, so the switch has to be looked at again for later pulses.
        // The 2 seconds below outlast the 0.9 that all ten would take.
        Canopy.Instance.Haptics.SetEnabled(false);
        world.Run(2f);
        Assert.Equal(1, Pulses(world));
    }

    [Fact]
    public void BeforeInitialisingThereIsNoBackendAndNoPulse()
    {
        using var world = new AudioWorld();
        // Added by hand and so without a backend until Initialise. The first trigger must neither
        // throw nor count, which leaves the second as the single pulse.
        HapticsManager bare = world.Runtime.Scenes.ActiveScene.Create("Bare").AddComponent<HapticsManager>();
        bare.Trigger(HapticType.HEAVY);
        bare.Initialise(new HapticsDesktop());
        bare.Trigger(HapticType.HEAVY);
        Assert.Equal(1, Pulses(world));
    }

    /// <summary>
    /// The tag that mutes a control's automatic sound has no say over haptics; only the haptic tag
    /// or the switch stops the pulse.
    /// </summary>
    [Theory]
    [InlineData("Untagged", true, 1)]
    [InlineData(AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG, true, 1)]
    [InlineData(DONT_TRIGGER_HAPTIC_TAG, true, 0)]
    [InlineData("Untagged", false, 0)]
    public void APressOnAControlPulsesUnlessTaggedOrSwitchedOff(string tag, bool enabled, int expected)
    {
        using var world = new AudioWorld();
        world.Button.Tag = tag;
        Canopy.Instance.Haptics!.SetEnabled(enabled);
        world.PressButton();
        world.Run(0.2f);
        Assert.Equal(expected, Pulses(world));
    }

    [Theory]
    [InlineData(HapticType.SELECTION, 0f, 0.3f, 30)]
    [InlineData(HapticType.LIGHT, 0f, 0.5f, 40)]
    [InlineData(HapticType.MEDIUM, 0.5f, 0.5f, 60)]
    [InlineData(HapticType.HEAVY, 1f, 0.7f, 90)]
    [InlineData(HapticType.FAIL, 1f, 1f, 260)]
    public void EachTypeRumblesThePadWithItsOwnStrengthAndLength(HapticType type, float low, float high, int milliseconds)
    {
        using var world = new AudioWorld();

        Canopy.Instance.Haptics!.Trigger(type);

        Assert.Equal([(low, high, milliseconds)], world.Rumble.Rumbles);
    }

    [Fact]
    public void LightMediumAndHeavyGrowInStrengthAndLength()
    {
        // The enum's number is the index into PATTERNS, so the table must keep the order of
        // HapticType. Strength is compared as low plus high: 0.5, 1 and 1.7 for the three types.
        var light = HapticsDesktop.PATTERNS[(int)HapticType.LIGHT];
        var medium = HapticsDesktop.PATTERNS[(int)HapticType.MEDIUM];
        var heavy = HapticsDesktop.PATTERNS[(int)HapticType.HEAVY];

        Assert.True(light.Low + light.High < medium.Low + medium.High && medium.Low + medium.High < heavy.Low + heavy.High);
        Assert.True(light.Milliseconds < medium.Milliseconds && medium.Milliseconds < heavy.Milliseconds);
    }

    [Fact]
    public void SupportFollowsThePadBeingPluggedInAndOut()
    {
        using var world = new AudioWorld();
        // The connection is looked up at each call, not once at start-up, so the same manager
        // loses and regains support. Only the trigger made while connected is recorded.
        world.Rumble.IsConnected = false;
        Assert.False(Canopy.Instance.Haptics!.GetSupported());
        Canopy.Instance.Haptics.Trigger(HapticType.HEAVY);

        world.Rumble.IsConnected = true;
        Assert.True(Canopy.Instance.Haptics.GetSupported());
        Canopy.Instance.Haptics.Trigger(HapticType.HEAVY);

        Assert.Single(world.Rumble.Rumbles);
    }

    [Fact]
    public void WithoutAnythingThatRumblesADesktopHasNoHaptics()
    {
        using var world = new AudioWorld();
        // Here there is no rumble output at all, unlike a pad that is merely disconnected, and
        // support must come out false without an exception.
        world.Runtime.Facts.RumbleOutput = null;

        Assert.False(Canopy.Instance.Haptics!.GetSupported());
        Vantor.TriggerHaptics(HapticType.HEAVY);
        Assert.Equal(0, Pulses(world));
    }
}
