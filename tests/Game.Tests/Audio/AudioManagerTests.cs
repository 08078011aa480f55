/*
 * Checks how the audio manager turns switches, plays, pauses and fades into mixer snapshots,
 * source state and rendered sound. Calls go in through the manager, the Canopy's audio or Vantor,
 * and results are read from the mixer, a channel's source, the stored values or the recorder. The
 * clips hold one constant value, so a recorded peak is that value times the gains applied.
 * Assertions placed before the next run of frames see what a call did at once. The relaunch tests
 * share one data directory between two worlds and delete it at the end.
 */
using Platform;
using Platform.Audio;
using VTAudio;
using VTCore;
using VTCore.SaveData;

namespace Game.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void StartUpBuildsOnePersistentChannelPerMixerGroupInMixerOrder()
    {
        using var world = new AudioWorld();
        Assert.Equal(5, world.Manager.ChannelCount);
        Scene persistent = world.Runtime.Scenes.GetSceneByName(SceneManager.PERSISTENT_SCENE_NAME)!;
        string[] names = ["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)", "Example Channel (3)", "Example2 Channel (4)"];
        // The sequences are compared in order, so a channel's number must match both its place
        // among the scene's roots and its mixer group's index.
        Assert.Equal(names, persistent.RootObjects.Where(o => o.Name.Contains("Channel", StringComparison.Ordinal)).Select(o => o.Name));
        Assert.Equal("Music", world.Manager.GetChannel(AudioManager.CHANNEL_MUSIC).GetAudioMixerGroup()!.Name);
        Assert.Equal("SFX", world.Manager.GetSourceForChannel(AudioManager.CHANNEL_SFX)!.OutputAudioMixerGroup!.Name);
        Assert.Equal("Example2", world.Manager.GetChannel(ProjectAudioChannels.CHANNEL_EXAMPLE2).GetAudioMixerGroup()!.Name);
        Assert.Same(world.Interface!.GetAudioSoundList(), Canopy.Instance.Audio!.AudioSoundList);
    }

    [Theory]
    [InlineData(true, true, "All", 1f, 1f)]
    [InlineData(true, false, "Music", 1f, 0f)]
    [InlineData(false, true, "SFX", 0f, 1f)]
    [InlineData(false, false, "None", 0f, 0f)]
    public void EachSwitchPairSelectsItsSnapshotAtOnceAndStoresBothSwitches(bool music, bool sfx, string snapshot, float musicVolume, float sfxVolume)
    {
        using var world = new AudioWorld();
        Canopy.Instance.Audio!.MusicEnabled = music;
        Canopy.Instance.Audio.SFXEnabled = sfx;
        // No frame has run since the switches were set, so the snapshot must change inside the
        // setters and not in a later update.
        Assert.Equal(snapshot, world.Mixer.CurrentSnapshot!.Name);
        Assert.Equal(musicVolume, world.Mixer.FindGroup("Music")!.Volume);
        Assert.Equal(sfxVolume, world.Mixer.FindGroup("SFX")!.Volume);
        // The default passed is the opposite of the expected value, so a switch that was never
        // stored fails here instead of passing by its default.
        Assert.Equal(music, Vantor.GetBool(BucketAudio.MUSIC_ENABLED, !music));
        Assert.Equal(sfx, Vantor.GetBool(BucketAudio.SFX_ENABLED, !sfx));
    }

    [Fact]
    public void TurningMusicBackOnWithBothOffSelectsMusicAndStoresThePair()
    {
        using var world = new AudioWorld();
        world.Manager.MusicEnabled = false;
        world.Manager.SFXEnabled = false;
        Assert.Equal("None", world.Mixer.CurrentSnapshot!.Name);
        // Music must be combined with the effects switch that is still off: the result is the
        // Music snapshot, not All.
        world.Manager.SetMusicEnable(true);
        Assert.Equal("Music", world.Mixer.CurrentSnapshot!.Name);
        Assert.True(Vantor.GetBool(BucketAudio.MUSIC_ENABLED, false));
        Assert.False(Vantor.GetBool(BucketAudio.SFX_ENABLED, true));
    }

    [Fact]
    public void StoredSwitchesComeBackAtTheNextLaunch()
    {
        string dir = AudioWorld.NewDataDirectory();
        try
        {
            // The first world quits and is disposed before the second starts on the same
            // directory, so the second can know the switches only from what was stored.
            using (var first = new AudioWorld(dataDirectory: dir))
            {
                Assert.Equal("All", first.Mixer.CurrentSnapshot!.Name);
                first.Manager.SFXEnabled = false;
                first.Runtime.Quit();
            }
            // Declared inside the try, so this world is disposed before the finally block deletes
            // its directory.
            using var second = new AudioWorld(dataDirectory: dir);
            Assert.False(second.Manager.SFXEnabled);
            Assert.True(second.Manager.MusicEnabled);
            Assert.Equal("Music", second.Mixer.CurrentSnapshot!.Name);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WithoutAnAudioInterfaceTheStoredSwitchesAreReadAndAWriteKeepsTheOther()
    {
        string dir = AudioWorld.NewDataDirectory();
        try
        {
            using (var first = new AudioWorld(dataDirectory: dir))
            {
                first.Manager.SFXEnabled = false;
                first.Runtime.Quit();
            }
            // Without an interface there are no channels and the world's Mixer property can't be
            // used, so only the getters and the stored values can be checked.
            using var second = new AudioWorld(withAudio: false, dataDirectory: dir);
            Assert.Equal(0, second.Manager.ChannelCount);
            Assert.False(Canopy.Instance.Audio!.SFXEnabled);
            Canopy.Instance.Audio.MusicEnabled = false;
            // Writing the music switch must not put the effects switch back on; the default of
            // true would also expose a lost entry.
            Assert.False(Vantor.GetBool(BucketAudio.SFX_ENABLED, true));
            Assert.False(Vantor.GetBool(BucketAudio.MUSIC_ENABLED, true));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void PlayWithoutForceOnABusyChannelChangesNothingNotEvenTheCallback()
    {
        using var world = new AudioWorld();
        var first = new AudioClipReference(AudioWorld.Constant(0.5f, 0.5f));
        var second = new AudioClipReference(AudioWorld.Constant(0.25f, 2f));
        int firstCalls = 0, secondCalls = 0;
        Vantor.PlaySFX(first, callback: () => firstCalls++);
        world.Run(0.1f);
        // The first clip is 0.1 s into its 0.5 s, so the channel is busy and the whole request is
        // dropped, callback included.
        Vantor.PlaySFX(second, force: false, callback: () => secondCalls++);
        Assert.Same(first.audioClip, world.Manager.GetSourceForChannel(AudioManager.CHANNEL_SFX)!.Clip);
        world.Run(1f);
        Assert.Equal(1, firstCalls);
        Assert.Equal(0, secondCalls);
    }

    [Fact]
    public void ASecondClipBeforeTheFirstEndsGetsItsCallbackFromBothWaits()
    {
        using var world = new AudioWorld();
        int firstCalls = 0, secondCalls = 0;
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 0.5f)), callback: () => firstCalls++);
        world.Run(0.1f);
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 1f)), callback: () => secondCalls++);
        // At 0.55 s the first clip's wait of 0.5 s is over, but the second play has replaced the
        // callback, so that wait calls the second one while its clip still plays.
        world.Run(0.45f);
        Assert.Equal((0, 1), (firstCalls, secondCalls));
        // At 1.25 s the wait of the second clip, due at 1.1 s, has ended too and calls the same
        // callback again. The first callback is lost.
        world.Run(0.7f);
        Assert.Equal((0, 2), (firstCalls, secondCalls));
    }

    [Fact]
    public void ChannelMinusOnePlaysAtTheOriginAtFullVolumeIgnoringVolumeAndPitch()
    {
        using var world = new AudioWorld();
        // The reference volume of 0.3 would lower the peak from 0.5 to 0.15 if this path used it.
        var clip = new AudioClipReference(AudioWorld.Constant(0.5f, 0.5f), 0.3f);
        int calls = 0;
        Vantor.PlaySFX(clip, callback: () => calls++, channel: AudioManager.CHANNEL_ONESHOT, pitch: 2f);
        AudioSource temp = world.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "One shot audio").GetComponent<AudioSource>()!;
        Assert.Equal((1f, 1f), (temp.Volume, temp.Pitch));
        Assert.Null(temp.OutputAudioMixerGroup);
        Assert.Equal(System.Numerics.Vector3.Zero, temp.Transform.Position);
        world.Run(0.7f);
        Assert.Equal(0.5f, world.Recorder.Peak(), 4);
        // Pitch 2 would have ended it after 0.25 s.
        Assert.InRange(world.Recorder.LastAudibleFrame(), AudioWorld.RATE / 2 - 2, AudioWorld.RATE / 2 + 1);
        // The clip has ended by now, yet this path does not report it: a caller can't rely on the
        // callback with CHANNEL_ONESHOT.
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(AudioManager.CHANNEL_SFX, 0f)]
    [InlineData(AudioManager.CHANNEL_ONESHOT, 0.5f)]
    [InlineData(99, 0.5f)]
    public void WithSoundEffectsOffTheChannelIsSilencedByItsSnapshotButTheOriginIsHeard(int channel, float expectedPeak)
    {
        using var world = new AudioWorld();
        Canopy.Instance.Audio!.SFXEnabled = false;
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 0.3f)), channel: channel);
        world.Run(0.2f);
        Assert.Equal(expectedPeak, world.Recorder.Peak(), 4);
    }

    [Fact]
    public void MusicPlaysOnItsOwnChannelAtTheReferenceVolumeTimesTheBaseVolume()
    {
        using var world = new AudioWorld();
        world.Manager.GetChannel(AudioManager.CHANNEL_MUSIC).SetVolume(0.5f);
        Vantor.PlayMusic(new AudioClipReference(AudioWorld.Constant(0.5f, 1f), 0.8f), looping: true);
        AudioSource music = world.Manager.GetSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        Assert.True(music.Loop);
        // Reference volume 0.8 times channel base volume 0.5 gives 0.4; the clip's value of 0.5
        // then comes out as 0.2 in the recording.
        Assert.Equal(0.4f, music.Volume, 5);
        // Longer than the 1 s clip, so sound in the last recorded frame shows that it looped.
        world.Run(1.5f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.2f, world.Recorder.Sample(world.Recorder.FrameCount - 1), 4);
        Canopy.Instance.Audio!.Stop(AudioManager.CHANNEL_MUSIC);
        // Neither -1 nor 17 names a channel; stopping them must pass without an exception.
        Canopy.Instance.Audio.Stop(-1);
        Canopy.Instance.Audio.Stop(17);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void ADelayCountsSamplesAt441KHz()
    {
        using var world = new AudioWorld();
        // 22050 samples at 44.1 kHz are half a second, so the first sound is expected half a
        // second's worth of frames into the recording, give or take one.
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 0.2f)), delay: 22050);
        world.Run(0.6f);
        Assert.InRange(world.Recorder.FirstAudibleFrame(), AudioWorld.RATE / 2 - 1, AudioWorld.RATE / 2 + 1);
    }

    [Fact]
    public void PauseAndResumeOverHalfASecondFadeOutPauseThenResumeAndFadeBack()
    {
        using var world = new AudioWorld();
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 5f)));
        AudioChannel channel = world.Manager.GetChannel(AudioManager.CHANNEL_SFX);
        AudioSource source = channel.GetSource()!;
        world.Run(0.1f);

        world.Manager.PauseChannel(AudioManager.CHANNEL_SFX, 0.5f);
        // The paused flag changes with the call, while the source plays on until the fade has
        // reached zero. Code that needs real silence must look at the source, not the flag.
        Assert.True(channel.GetChannelPaused());
        world.Run(0.25f);
        // Half of the 0.5 s fade has passed, so the volume is near 0.5; the range allows for frame
        // steps.
        Assert.InRange(source.Volume, 0.4f, 0.6f);
        Assert.True(source.IsPlaying);
        Assert.True(world.Runtime.RunUntil(() => !source.IsPlaying, 30));
        Assert.Equal(0f, source.Volume);
        // The fade itself was audible, so the peak is taken only from the frame where the source
        // stopped.
        int pausedAt = world.Recorder.FrameCount;
        world.Run(0.2f);
        Assert.Equal(0f, world.Recorder.Peak(pausedAt));

        world.Manager.UnpauseChannel(AudioManager.CHANNEL_SFX, 0.5f);
        Assert.False(channel.GetChannelPaused());
        // Resuming works the other way round from pausing: the source starts at once and the
        // volume then climbs back from zero.
        Assert.True(source.IsPlaying);
        world.Run(0.25f);
        Assert.InRange(source.Volume, 0.4f, 0.6f);
        Assert.True(world.Runtime.RunUntil(() => source.Volume == 1f, 30));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ATimedResumeAfterAnInstantPauseResumesTheSource()
    {
        using var world = new AudioWorld();
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 5f)));
        AudioSource source = world.Manager.GetSourceForChannel(AudioManager.CHANNEL_SFX)!;
        // With no duration given, the pause takes effect within the call and no fade runs. The
        // timed resume must cope with that as well as with a faded pause.
        world.Manager.PauseChannel(AudioManager.CHANNEL_SFX);
        Assert.False(source.IsPlaying);
        world.Manager.UnpauseChannel(AudioManager.CHANNEL_SFX, 0.5f);
        world.Run(0.6f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void AFadeToABaseVolumeBetweenFramesEndsOnIt()
    {
        using var world = new AudioWorld();
        AudioChannel channel = world.Manager.GetChannel(AudioManager.CHANNEL_SFX);
        channel.SetVolume(0.37f);
        Vantor.PlaySFX(new AudioClipReference(AudioWorld.Constant(0.5f, 5f)));
        // The fades of 0.3 s and 0.23 s may run out between two frames. The comparison below has
        // no tolerance, so the last step must land on the base volume itself, neither short of it
        // nor past it.
        channel.Pause(0.3f);
        world.Run(0.5f);
        channel.Unpause(0.23f);
        world.Run(0.5f);
        Assert.Equal(0.37f, channel.GetSource()!.Volume);
    }

    [Fact]
    public void SettingAChannelVolumeInTimeZeroIsImmediateOtherwiseLinear()
    {
        using var world = new AudioWorld();
        AudioSource source = world.Manager.GetSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        world.Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.25f, 0f);
        Assert.Equal(0.25f, source.Volume);
        // Runs from the current 0.25 to 0.75 over one second, so it stands at 0.5 after half of it
        // and stays at exactly 0.75 once the time is over.
        world.Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.75f, 1f);
        world.Run(0.5f);
        Assert.Equal(0.5f, source.Volume, 2);
        world.Run(0.6f);
        Assert.Equal(0.75f, source.Volume);
    }

    [Fact]
    public void AOneShotOnAChannelUsesItsOwnVolumeAndSetsTheSourcePitch()
    {
        using var world = new AudioWorld();
        world.Manager.GetChannel(AudioManager.CHANNEL_SFX).SetVolume(0.1f);
        Vantor.PlayOneShotSFX(new AudioClipReference(AudioWorld.Constant(0.5f, 0.2f), 0.5f), 0.8f, pitch: 1.5f);
        Assert.Equal(1.5f, world.Manager.GetSourceForChannel(AudioManager.CHANNEL_SFX)!.Pitch);
        world.Run(0.1f);
        // 0.5 from the clip, times 0.5 from the reference, times 0.8 from the call is 0.2. The
        // channel's base volume of 0.1 would have made it 0.02.
        Assert.Equal(0.2f, world.Recorder.Peak(), 4);
    }

    [Fact]
    public void EmptyReferencesPlayNothingOnEveryPath()
    {
        using var world = new AudioWorld();
        // A reference without a clip, and a null reference for music, must be ignored without an
        // exception, on a channel as well as at the origin.
        var empty = new AudioClipReference();
        Vantor.PlaySFX(empty);
        Vantor.PlaySFX(empty, channel: -1);
        Vantor.PlayMusic(null);
        Vantor.PlayOneShotSFX(empty);
        Vantor.PlayOneShotSFX(empty, channel: -1);
        world.Run(0.1f);
        Assert.Equal(0f, world.Recorder.Peak());
        Assert.DoesNotContain(world.Runtime.Scenes.ActiveScene.RootObjects, o => o.Name == "One shot audio");
    }

    [Fact]
    public void PopupClicksPlayTheSoundListEntriesOnTheSoundEffectsChannel()
    {
        using var world = new AudioWorld();
        AudioSource sfx = world.Manager.GetSourceForChannel(AudioManager.CHANNEL_SFX)!;
        VTCore.UI.UISounds.PlayNegative();
        Assert.Same(GameSounds.ButtonNegative, sfx.Clip);
        Assert.True(sfx.IsPlaying);
        // No frame has run since the negative click, so it still holds the channel; the positive
        // one replaces it instead of being dropped.
        VTCore.UI.UISounds.PlayPositive();
        Assert.Same(GameSounds.ButtonPositive, sfx.Clip);
        Assert.Equal(0.8f, sfx.Volume);
    }
}
