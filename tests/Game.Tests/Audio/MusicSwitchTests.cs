/*
 * Plays the real game through its settings popup and checks the music and effects switches at
 * three places: the toggle's animation, the stored value and the recorded sound. The steps build
 * on each other: music goes off first, then effects, and a second popup must then show both as
 * off. The recorder is attached before the game loads, so it hears everything from the start.
 */
using Game.Tests.Flow;
using Platform;
using Platform.Audio;
using VTCore;
using VTCore.SaveData;
using VTUserInterface;

namespace Game.Tests.Audio;

public class MusicSwitchTests
{
    /// <summary>
    /// The recorder is indexed by sample frames, so times are converted at the renderer's rate.
    /// </summary>
    private static int Frames(float seconds) => (int)(seconds * AudioRenderer.SAMPLE_RATE);

    [Fact]
    public void TheMusicSwitchIsStoredSilencesTheMusicAndWithTheEffectsSwitchSilencesTheGame()
    {
        var recorder = new RecordingAudioSink();
        using var game = new FlowGame(beforeLoad: runtime => runtime.Audio.UseSink(recorder));
        game.WaitForLevel("level01");
        game.Step(60);
        // The music loop plays from the start.
        Assert.True(recorder.Peak(recorder.FrameCount - Frames(0.5f)) > 0.01f);

        game.Click("SettingsButton");
        game.Step(20);
        PopUpSettings popup = game.Runtime.FindFirst<PopUpSettings>()!;
        Assert.Equal(PopUpSettings.ANIM_ON, popup.m_musicToggle!.GetCurrentAnim());
        game.Click("MusicToggle");
        game.Step(20);
        // A toggle switched while visible slides off; one that opens already off, as in the second
        // popup below, shows ANIM_OFF.
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popup.m_musicToggle.GetCurrentAnim());
        Assert.False(Vantor.GetBool(BucketAudio.MUSIC_ENABLED, true));
        Assert.True(Vantor.GetBool(BucketAudio.SFX_ENABLED, false));
        AudioMixer mixer = game.Runtime.FindFirst<VTAudio.Interface.AudioInterface>()!.GetAudioMixer()!;
        Assert.Equal(0f, mixer.FindGroup(GameAudio.MUSIC)!.EffectiveVolume);
        Assert.Equal(1f, mixer.FindGroup(GameAudio.SFX)!.EffectiveVolume);
        int musicOff = recorder.FrameCount;
        game.Step(30);
        // Only the switch's own click is left, and it is over well within half a second.
        Assert.Equal(0f, recorder.Peak(musicOff + Frames(0.3f)));

        game.Click("SoundToggle");
        // From here on the close button, the tap and two seconds' worth of steps or so must leave
        // no sound at all.
        int allOff = recorder.FrameCount;
        game.Click("CloseButton");
        game.Step(30);
        game.Tap();
        game.Step(120);
        Assert.Equal(0f, recorder.Peak(allOff));

        // Stored in the save data: a fresh popup, opened from the pause, reads both switches off.
        game.PressKey("P");
        game.Step(20);
        game.Click("SettingsButton");
        game.Step(20);
        PopUpSettings again = game.Runtime.FindFirst<PopUpSettings>()!;
        Assert.Equal(PopUpSettings.ANIM_OFF, again.m_musicToggle!.GetCurrentAnim());
        Assert.Equal(PopUpSettings.ANIM_OFF, again.m_soundToggle!.GetCurrentAnim());
    }
}
