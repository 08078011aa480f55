/*
 * Checks the samples of the game's sounds directly, without a runtime, and that the sound list
 * refers to those same clips.
 */
using Platform.Audio;

namespace Game.Tests.Audio;

public class GameSoundsTests
{
    [Fact]
    public void EverySoundStartsAndEndsAtSilenceAndStaysBelowFullScale()
    {
        foreach (AudioClip clip in GameSounds.All)
        {
            float peak = Enumerable.Range(0, clip.FrameCount).Max(i => Math.Abs(clip.GetSample(i)));
            // The lower bound catches a clip that is silent or nearly so, the upper one keeps
            // headroom below full scale.
            Assert.InRange(peak, 0.1f, 0.8f);
            Assert.True(Math.Abs(clip.GetSample(0)) < 0.01f, $"{clip.Name} starts with a click");
            Assert.True(Math.Abs(clip.GetSample(clip.FrameCount - 1)) < 0.01f, $"{clip.Name} ends with a click");
        }
    }

    [Theory]
    [InlineData(nameof(GameSounds.MusicMain), 11025)]
    [InlineData(nameof(GameSounds.MusicMenu), 110250)]
    public void MusicLoopsAreWholeBeatsAndQuietAcrossTheSeam(string name, int samplesPerUnit)
    {
        AudioClip clip = GameSounds.All.Single(c => c.Name == name);
        // A remainder would leave part of a beat at the end, and the rhythm would stumble each
        // time the loop starts over.
        Assert.Equal(0, clip.FrameCount % samplesPerUnit);
        // The jump from the last sample to the first is what a loop plays at its seam.
        Assert.True(Math.Abs(clip.GetSample(clip.FrameCount - 1) - clip.GetSample(0)) < 0.005f);
    }

    [Fact]
    public void TheSoundListFillsEveryEntryButTheExample()
    {
        var list = GameSounds.CreateSoundList();
        // The reference itself exists and only its clip is null, so playing Example is silent
        // rather than an error.
        Assert.Null(list.Example.audioClip);
        Assert.All(new[] { list.ButtonPositive, list.ButtonNegative, list.AutoButton, list.Talk, list.NewRecord, list.MusicMain, list.MusicMenu },
            r => Assert.NotNull(r.audioClip));
        Assert.Same(GameSounds.AutoButton, list.AutoButton.audioClip);
    }
}
