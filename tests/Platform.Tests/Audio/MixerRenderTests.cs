/*
 * Checks mixing and playback by reading the rendered output sample by sample. Most tests play
 * constant clips through an AudioFixture, so a recorded sample is simply the sum of the gains at
 * work, and positions in the recording are frames at the output rate. The last two tests run a
 * second game without a recorder beside the first and demand the same playback state on each
 * frame.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class MixerRenderTests
{
    /// <summary>
    /// The first name is the mixer's own and the rest are its groups in index order. Tests change
    /// volumes and snapshots, so each builds a fresh one.
    /// </summary>
    private static AudioMixer GameMixer() => new("Main", "Master", "Music", "SFX", "Example", "Example2");

    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.0625f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void SourceGroupAndMasterVolumesMultiply(float sourceVolume, float groupVolume, float masterVolume, float expected)
    {
        using var f = new AudioFixture();
        AudioMixer mixer = GameMixer();
        mixer.FindGroup("SFX")!.Volume = groupVolume;
        mixer.Master.Volume = masterVolume;
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, 1f), mixer.FindGroup("SFX"));
        source.Volume = sourceVolume;
        source.Play();
        f.Run(0.25f);
        // Frame 6000 is 0.125 s in, the middle of the run. With all three volumes halved the
        // clip's 0.5 becomes 0.5 * 0.125 = 0.0625, and a mono clip must reach both channels alike.
        Assert.Equal(expected, f.Recorder.Sample(6000, 0), 4);
        Assert.Equal(expected, f.Recorder.Sample(6000, 1), 4);
    }

    [Fact]
    public void AOneShotOverlapsTheMainClipAtItsOwnVolume()
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, 1f));
        source.Volume = 0.2f;
        source.Play();
        source.PlayOneShot(AudioFixture.Constant(0.25f, 0.1f), 1f);
        f.Run(0.25f);
        // The main clip gives 0.5 * 0.2 = 0.1 and the one-shot its full 0.25. If the source's
        // volume applied to the one-shot as well, it would add just 0.05.
        Assert.Equal(0.1f + 0.25f, f.Recorder.Sample(100), 4);
        // A fifth of a second in, the 0.1 s one-shot is over and only the main clip is left.
        Assert.Equal(0.1f, f.Recorder.Sample(AudioFixture.RATE / 5), 4);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The output length is clip frames / clip rate / pitch * 48000, so 22050 frames at 22050 Hz
    /// and pitch 2 last half a second, or 24000 frames.
    /// </summary>
    [Theory]
    [InlineData(48000, 48000, 1f, 48000)]
    [InlineData(48000, 48000, 2f, 24000)]
    [InlineData(48000, 48000, 0.5f, 96000)]
    [InlineData(24000, 24000, 1f, 48000)]
    [InlineData(22050, 22050, 2f, 24000)]
    public void PitchAndClipRateSetHowLongAClipSounds(int clipRate, int clipFrames, float pitch, int expectedOutputFrames)
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, (float)clipFrames / clipRate, clipRate));
        source.Pitch = pitch;
        source.Play();
        f.Run(expectedOutputFrames / (float)AudioFixture.RATE + 0.2f);
        Assert.Equal(0, f.Recorder.FirstAudibleFrame());
        // The last audible frame may be a few frames off, since a resampled clip need not end
        // right on an output frame.
        Assert.InRange(f.Recorder.LastAudibleFrame(), expectedOutputFrames - 3, expectedOutputFrames + 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipHasNoJumpAtItsSeamAndKeepsPlaying()
    {
        using var f = new AudioFixture();
        // At pitch 1.3 the seam falls between two of the clip's samples, so interpolation has to wrap to the first one.
        // Starting at a peak, any gap or wrong restart at the seam shows as a jump.
        AudioClip clip = AudioFixture.Sine(480f, 24, phase: MathF.PI / 2f);
        AudioSource source = f.Source(clip);
        source.Loop = true;
        source.Pitch = 1.3f;
        source.Play();
        // The clip is 2400 frames long, about 1846 at this pitch, so half a second crosses the
        // seam some 13 times.
        f.Run(0.5f);
        Assert.True(source.IsPlaying);
        // The steepest step of a sine between two samples is amplitude * 2 * pi * frequency /
        // rate, here about 0.041.
        float maxStep = 0.5f * 2f * MathF.PI * 480f * 1.3f / AudioFixture.RATE;
        float worst = 0f;
        for (int i = 1; i < f.Recorder.FrameCount; i++)
        {
            worst = Math.Max(worst, Math.Abs(f.Recorder.Sample(i) - f.Recorder.Sample(i - 1)));
        }
        // The upper bound catches a jump at the seam. The lower one shows that the tone really
        // sounded at the raised pitch, as silence would also have no jumps.
        Assert.InRange(worst, maxStep * 0.9f, maxStep * 1.02f);
    }

    /// <summary>
    /// Delays are given in samples at 44.1 kHz whatever the output rate: 441 of them are 10 ms,
    /// which is 480 frames at 48 kHz.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0)]
    [InlineData(44100UL, 48000)]
    [InlineData(22050UL, 24000)]
    [InlineData(441UL, 480)]
    public void ADelayCountsSamplesAt441KHz(ulong delaySamples, int expectedFirstFrame)
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, 0.1f));
        source.Play(delaySamples);
        f.Run(expectedFirstFrame / (float)AudioFixture.RATE * 0.5f);
        // Half the delay has passed and nothing has sounded, yet a source that waits for its start
        // counts as playing.
        Assert.True(source.IsPlaying);
        f.Run(expectedFirstFrame / (float)AudioFixture.RATE * 0.5f + 0.05f);
        // An exact match, so the start may not be rounded to the edge of a game frame.
        Assert.Equal(expectedFirstFrame, f.Recorder.FirstAudibleFrame());
    }

    [Fact]
    public void ASnapshotSetsEveryGroupAtOnceOrOverItsTransition()
    {
        using var f = new AudioFixture();
        AudioMixer mixer = GameMixer();
        AudioMixerSnapshot all = mixer.AddSnapshot("All");
        AudioMixerSnapshot noMusic = mixer.AddSnapshot("SFX").SetVolume("Music", 0f);
        AudioSource music = f.Source(AudioFixture.Constant(0.5f, 3f), mixer.FindGroup("Music"));
        AudioSource sfx = f.Source(AudioFixture.Constant(0.25f, 3f), mixer.FindGroup("SFX"));
        music.Play();
        sfx.Play();

        noMusic.TransitionTo(0f);
        // A transition of zero seconds takes effect inside the call, before any frame runs.
        Assert.Equal(0f, mixer.FindGroup("Music")!.Volume);
        f.Run(0.1f);
        // With Music silent only the 0.25 of the effect is left.
        Assert.Equal(0.25f, f.Recorder.Sample(f.Recorder.FrameCount - 1), 4);

        all.TransitionTo(1f);
        f.Run(0.5f);
        // Half way through the one second change the volume is near 0.5; the tolerance is one
        // decimal place.
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Volume, 1);
        // The target is the current snapshot from the start of its transition, not from its end.
        Assert.Same(all, mixer.CurrentSnapshot);
        f.Run(0.6f);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(1f, mixer.FindGroup("Music")!.Volume);
        // Back at full volume both clips add up to 0.5 + 0.25. This snapshot was given no volume
        // for Music and still brings it back to 1.
        Assert.Equal(0.75f, f.Recorder.Sample(f.Recorder.FrameCount - 1), 4);
    }

    [Fact]
    public void PauseHoldsThePositionAndResumeContinuesFromIt()
    {
        using var f = new AudioFixture();
        var ramp = new float[AudioFixture.RATE];
        for (int i = 0; i < ramp.Length; i++)
        {
            // Each sample's value is its own place in the clip, so the output tells which position
            // is being played.
            ramp[i] = i / (float)ramp.Length;
        }
        AudioSource source = f.Source(AudioClip.Create("ramp", ramp, 1, AudioFixture.RATE));
        source.Play();
        f.Run(0.25f);
        source.Pause();
        Assert.False(source.IsPlaying);
        int pausedAt = f.Recorder.FrameCount;
        float before = f.Recorder.Sample(pausedAt - 1);
        int timeAtPause = source.TimeSamples;
        f.Run(0.5f);
        Assert.Equal(0f, f.Recorder.Peak(pausedAt + 1));
        Assert.Equal(timeAtPause, source.TimeSamples);
        source.UnPause();
        Assert.True(source.IsPlaying);
        int resumedAt = f.Recorder.FrameCount;
        f.Run(0.1f);
        // A restart would give 0 and a clip that ran on in silence about 0.75; resuming gives
        // about 0.25 again. Neighbouring samples differ by only 1/48000, well inside the
        // tolerance.
        Assert.Equal(before, f.Recorder.Sample(resumedAt), 3);
    }

    [Fact]
    public void StopSilencesTheMainClipAndItsOneShotsAndRewinds()
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.25f, 2f));
        source.Play();
        source.PlayOneShot(AudioFixture.Constant(0.25f, 2f));
        f.Run(0.2f);
        // Two voices of 0.25 each, which proves the one-shot was sounding before the stop.
        Assert.Equal(0.5f, f.Recorder.Sample(f.Recorder.FrameCount - 1), 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        int stoppedAt = f.Recorder.FrameCount;
        f.Run(0.2f);
        // Both clips last two seconds, so silence from this frame on can only come from the stop.
        Assert.Equal(0f, f.Recorder.Peak(stoppedAt));
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void PlaybackStateFollowsTheMixerToTheEndOfTheClip()
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, 0.5f));
        source.Play();
        Assert.True(source.IsPlaying);
        f.Run(0.25f);
        Assert.Equal(0.25f, source.Time, 2);
        // A quarter second is left, about 15 frames, so the limit of 40 is reached only if the
        // source never ends.
        Assert.True(f.Runtime.RunUntil(() => !source.IsPlaying, 40));
        Assert.InRange(f.Runtime.Time.Time, 0.49, 0.52);
        // The position goes back to the start once the clip has played out.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void AClipAtAPointBypassesEveryGroupAndRemovesItsObject()
    {
        using var f = new AudioFixture();
        AudioMixer mixer = GameMixer();
        mixer.Master.Volume = 0f;
        AudioSource? temp = f.Runtime.Audio.PlayClipAtPoint(AudioFixture.Constant(0.5f, 0.2f), System.Numerics.Vector3.Zero);
        Assert.NotNull(temp);
        Assert.Null(temp.OutputAudioMixerGroup);
        f.Run(0.1f);
        Assert.Equal(0.5f, f.Recorder.Sample(100), 4);
        f.Run(0.2f);
        // 0.3 s have run and the clip lasts 0.2 s, so the temporary object must be gone without
        // anyone destroying it.
        Assert.True(temp.SceneObject.IsDestroyed);
        Assert.Equal(0, f.Runtime.Audio.SourceCount);
    }

    [Fact]
    public void MoreCommandsThanTheRingHoldsInOneFrameAllArriveInOrder()
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, 1f));
        source.Play();
        // No step runs inside the loop, so all these changes queue up within one frame.
        for (int i = 0; i < 10000; i++)
        {
            source.Volume = i % 2 == 0 ? 0.3f : 0.7f;
        }
        source.Volume = 1f;
        f.Run(0.1f);
        // If the last command were lost or overtaken, the output would be 0.15 or 0.35 instead of
        // 0.5.
        Assert.Equal(0.5f, f.Recorder.Sample(f.Recorder.FrameCount - 1), 4);
    }

    [Fact]
    public void ADestroyedSourceFreesItsSlotAndANewOwnerDoesNotInheritItsState()
    {
        using var f = new AudioFixture();
        AudioSource first = f.Source(AudioFixture.Constant(0.5f, 5f));
        first.Play();
        f.Run(0.1f);
        SceneObject.Destroy(first.SceneObject);
        // The destroyed object is let go during this step, so the next source is made after its
        // slot is free.
        f.Runtime.Step(AudioFixture.FRAME);
        AudioSource second = f.Source(AudioFixture.Constant(0.5f, 5f));
        second.Volume = 0.5f;
        second.Pitch = 1f;
        // The first clip had nearly five seconds left, so a state carried over would show up here
        // as playing.
        Assert.False(second.IsPlaying);
        second.PlayOneShot(AudioFixture.Constant(0.1f, 0.05f));
        // A one-shot alone does not make a source count as playing.
        Assert.False(second.IsPlaying);
        f.Run(0.2f);
        Assert.False(second.IsPlaying);
        Assert.Equal(1, f.Runtime.Audio.SourceCount);
    }

    [Fact]
    public void GroupsAreFoundByNameFilterInMixerOrder()
    {
        AudioMixer mixer = GameMixer();
        Assert.Equal(["Master", "Music", "SFX", "Example", "Example2"], mixer.FindMatchingGroups("").Select(g => g.Name));
        // The filter ignores case and matches part of a name, while an empty one matches every
        // group.
        Assert.Equal(["Example", "Example2"], mixer.FindMatchingGroups("example").Select(g => g.Name));
        Assert.Equal([0, 1, 2, 3, 4], mixer.FindMatchingGroups("").Select(g => g.Index));
        Assert.Empty(mixer.FindMatchingGroups("Voice"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void GroupVolumeInDecibelsMatchesLinear(float db, float linear)
    {
        AudioMixerGroup g = GameMixer().Master;
        // The linear volume is 10^(dB / 20), so -6.0206 dB is 0.5; -80 dB and below read as 0 to
        // three places.
        g.VolumeDb = db;
        Assert.Equal(linear, g.Volume, 3);
    }

    [Fact]
    public void WithoutADeviceSourcesPlayOutFrameByFrameAsTheyDoWhenTheSoundIsKept()
    {
        // One game keeps its sound, the other throws it away; both must see the same playback state
        // every frame: a looping 22.05 kHz clip at an odd pitch, a delayed clip that ends mid-block,
        // one-shots and a pause.
        using var heard = new AudioFixture();
        using var silent = new Runtime(new RuntimeOptions { Seed = 1 });
        silent.Scenes.Register("Main", _ => { });
        Scene silentScene = silent.Scenes.LoadNow("Main");
        // No sink was set on this runtime, so it has the silent one from the start.
        Assert.IsType<SilentAudioSink>(silent.Audio.Sink);

        // Builds the same pair for either game, so any difference between them comes from the
        // sink.
        AudioSource[] Sources(Scene scene)
        {
            AudioSource music = scene.Create("Music").AddComponent<AudioSource>();
            music.Clip = AudioFixture.Sine(441f, 37, rate: 22050);
            music.Loop = true;
            music.Pitch = 1.37f;
            AudioSource cue = scene.Create("Cue").AddComponent<AudioSource>();
            cue.Clip = AudioFixture.Constant(0.25f, 0.4137f, 44100);
            cue.Pitch = 0.83f;
            return [music, cue];
        }

        AudioSource[] a = Sources(heard.Scene);
        AudioSource[] b = Sources(silentScene);
        // Both games get the same action at the same frame before either steps.
        void Act(AudioSource[] s, int frame)
        {
            switch (frame)
            {
                case 0:
                    s[0].Play();
                    // 1234 samples at 44.1 kHz are about 1343 output frames. A game frame is 800,
                    // so the cue starts inside the second one.
                    s[1].Play(1234);
                    break;
                case 20:
                    s[1].PlayOneShot(AudioFixture.Constant(0.1f, 0.123f, 44100));
                    break;
                case 50:
                    s[0].Pause();
                    break;
                case 61:
                    s[0].UnPause();
                    s[0].Pitch = 0.71f;
                    break;
                case 90:
                    // The first pass lasted about half a second and is over by now, so this starts
                    // the cue afresh; it ends again well before frame 180.
                    s[1].Play();
                    break;
            }
        }

        for (int frame = 0; frame < 180; frame++)
        {
            Act(a, frame);
            Act(b, frame);
            heard.Runtime.Step(AudioFixture.FRAME);
            silent.Step(AudioFixture.FRAME);
            for (int i = 0; i < a.Length; i++)
            {
                // The frame and the source index are the same on both sides and are there only so
                // that a failure shows where it happened.
                Assert.Equal((frame, i, a[i].IsPlaying, a[i].TimeSamples), (frame, i, b[i].IsPlaying, b[i].TimeSamples));
            }
        }
        Assert.True(a[0].IsPlaying);
        Assert.False(a[1].IsPlaying);
    }
    [Fact]
    public void AClipHeardForAMinuteAndOneMovedOnWithoutADeviceEndTheirPassesOnTheSameFrame()
    {
        // A non-looping 44.1 kHz clip at an odd pitch, 61.3 s long at that pitch: the silent game moves
        // it on a stretch at a time, the heard one frame by frame, and neither may drift off the other.
        using var heard = new AudioFixture();
        using var silent = new Runtime(new RuntimeOptions { Seed = 1 });
        silent.Scenes.Register("Main", _ => { });
        Scene silentScene = silent.Scenes.LoadNow("Main");
        AudioSource Long(Scene scene)
        {
            AudioSource source = scene.Create("Long").AddComponent<AudioSource>();
            source.Clip = AudioFixture.Constant(0.1f, 56.4f, 44100);
            source.Pitch = 0.92f;
            source.Play();
            return source;
        }
        AudioSource a = Long(heard.Scene);
        AudioSource b = Long(silentScene);

        int ended = -1;
        // The loop stops at the frame where the clip ends. If it never ends, the value stays at -1
        // and fails the range check.
        for (int frame = 0; frame < 62 * 60 && ended < 0; frame++)
        {
            heard.Runtime.Step(AudioFixture.FRAME);
            silent.Step(AudioFixture.FRAME);
            // Compared before the end is noted, so the frame on which the clip finishes is checked
            // as well.
            Assert.Equal((frame, a.IsPlaying, a.TimeSamples), (frame, b.IsPlaying, b.TimeSamples));
            ended = a.IsPlaying ? -1 : frame;
        }

        // 56.4 s at pitch 0.92 take about 61.3 s, so the end falls near frame 3678.
        Assert.InRange(ended, 61 * 60, 62 * 60);
    }
}
