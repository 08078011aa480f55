/*
 * Presses a full-screen button in a headless world and judges from the recorded mixer output
 * whether a click sounded. PressButton only schedules the press for the next frame, so frames must
 * run before the recorder is read.
 */
using VTAudio;
using VTCore;
using VTHaptics.Haptics;

namespace Game.Tests.Audio;

public class AudioAutoButtonTests
{
    [Theory]
    [InlineData("Untagged", true, true)]
    [InlineData(HapticsManager.DONT_TRIGGER_HAPTIC_TAG, true, true)]
    [InlineData(AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG, true, false)]
    [InlineData("Untagged", false, false)]
    public void APressOnAControlClicksUnlessTaggedOrSoundEffectsAreOff(string tag, bool sfxOn, bool expectClick)
    {
        using var world = new AudioWorld();
        world.Button.Tag = tag;
        Canopy.Instance.Audio!.SFXEnabled = sfxOn;
        world.Run(0.1f);
        world.PressButton();
        world.Run(0.1f);
        Assert.Equal(expectClick, world.Recorder.Peak() > 0.05f);
    }

    [Fact]
    public void APressOutsideAnyControlPlaysNothing()
    {
        using var world = new AudioWorld();
        // The pointer still goes down, but no active control lies under it.
        world.Button.SetActive(false);
        world.PressButton();
        world.Run(0.1f);
        Assert.Equal(0f, world.Recorder.Peak());
    }
}
