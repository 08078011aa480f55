/*
 * Pauses a running level, by key or by losing focus, and checks that the music falls silent, keeps
 * its position and goes on from there after resuming. Silence is measured in the recorder, the
 * position on the music channel's own source.
 */
using Game.Tests.Flow;
using Platform.Audio;
using VTAudio;
using VTCore;

namespace Game.Tests.Audio;

public class PauseAudioTests
{
    private static int Frames(float seconds) => (int)(seconds * AudioRenderer.SAMPLE_RATE);

    [Theory]
    [InlineData("P")]
    [InlineData("focus")]
    public void APausedLevelIsSilentAndResumingPicksTheMusicUpWhereItStopped(string how)
    {
        var recorder = new RecordingAudioSink();
        using var game = new FlowGame(beforeLoad: runtime => runtime.Audio.UseSink(recorder));
        game.WaitForLevel("level01");
        game.Tap();
        game.Step(60);
        Assert.True(recorder.Peak(recorder.FrameCount - Frames(0.5f)) > 0.01f, "the music is not playing");
        AudioSource music = ((AudioManager)Canopy.Instance.Audio!.Manager!).GetSourceForChannel(AudioManager.CHANNEL_MUSIC)!;

        if (how == "focus")
        {
            // The application is paused for one step only. The level must stay paused after focus
            // returns, until the player resumes it.
            game.Runtime.SetPaused(true);
            game.Step();
            game.Runtime.SetPaused(false);
        }
        else
        {
            game.PressKey("P");
        }
        Assert.True(PauseManager.Instance!.IsPaused);
        int paused = recorder.FrameCount;
        // Taken once the pause is in force; after 120 more steps the source must stand on this
        // very sample.
        int position = music.TimeSamples;
        game.Step(120);
        Assert.Equal(0f, recorder.Peak(paused));
        Assert.False(music.IsPlaying);
        Assert.Equal(position, music.TimeSamples);

        game.PressKey("Escape");
        // Resuming is not immediate after the key press, so wait for it, for 60 frames at most.
        Assert.True(game.Runtime.RunUntil(() => !PauseManager.Instance.IsPaused, 60, FlowGame.FRAME));
        game.Step(60);
        Assert.True(music.IsPlaying);
        Assert.True(recorder.Peak(recorder.FrameCount - Frames(0.5f)) > 0.01f, "the music did not come back");
        // Held, not restarted: it goes on from where it stood.
        Assert.InRange(music.TimeSamples, position + 1, position + Frames(1.5f));
    }
}
