/*
 * Checks which clips the typewriter and the score widget put on the sound-effect channel, and that
 * the typewriter also works in a world without audio. A widget is added to the world, given its
 * text or score, and stepped, because the sound starts in a frame.
 */
using Platform;
using Platform.Audio;
using Platform.UI;
using VTAudio;
using VTCore;
using VTGameplay;
using TextWriter = VTGameplay.TextWriter;

namespace Game.Tests.Economy;

public class WidgetSoundTests
{
    /// <summary>
    /// Only usable in a world built with audio, as the manager is null otherwise.
    /// </summary>
    private static AudioSource SfxSource() =>
        Bootstrap.Instance!.AudioManager!.GetSourceForChannel(AudioManager.CHANNEL_SFX)!;

    [Fact]
    public void TheTypewriterTalksOnTheSoundEffectChannel()
    {
        using var world = new EconomyBootWorld(withAudio: true);
        var obj = new SceneObject("Writer");
        TextLabel label = obj.AddComponent<TextLabel>();
        TextWriter writer = obj.AddComponent<TextWriter>();
        world.Add(obj);
        writer.SetText("ab");
        // SetText alone neither types nor talks; the next frame does both.
        Assert.False(SfxSource().IsPlaying);
        world.Frames(1);
        Assert.Equal("ab", label.Text);
        Assert.Same(Canopy.Instance.Audio!.AudioSoundList!.Talk.audioClip, SfxSource().Clip);
        Assert.True(SfxSource().IsPlaying);
    }

    [Fact]
    public void ANewRecordPlaysItsJingle()
    {
        // The stored best is 5, so a score of 9 is a new record.
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreDetaulf", 5), withAudio: true);
        ScoreManager.Instance!.SetScore(9);
        var obj = new SceneObject("Score");
        obj.AddComponent(new ScoreWidget { m_where = ScoreWidget.TYPE.GAMEOVER });
        world.Add(obj);
        world.Frames(1);
        Assert.Same(Canopy.Instance.Audio!.AudioSoundList!.NewRecord.audioClip, SfxSource().Clip);
        Assert.True(SfxSource().IsPlaying);
    }

    [Fact]
    public void WithoutAnAudioManagerTheWidgetsStayQuietAndWork()
    {
        using var world = new EconomyBootWorld();
        var obj = new SceneObject("Writer");
        TextLabel label = obj.AddComponent<TextLabel>();
        TextWriter writer = obj.AddComponent<TextWriter>();
        world.Add(obj);
        writer.SetText("abcd");
        world.Frames(5);
        Assert.Equal("abcd", label.Text);
        // The count goes up even though nothing can be heard.
        Assert.Equal(2, writer.m_talkSoundsPlayed);
    }
}
