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
    private static AudioSource SfxSource() =>
        Bootstrap.Instance!.AudioManager!.GetSourceForChannel(AudioManager.CHANNEL_SFX)!;

    [Fact]
    public void The_typewriter_talks_on_the_sound_effect_channel()
    {
        using var world = new EconomyBootWorld(withAudio: true);
        var obj = new SceneObject("Writer");
        TextLabel label = obj.AddComponent<TextLabel>();
        TextWriter writer = obj.AddComponent<TextWriter>();
        world.Add(obj);
        writer.SetText("ab");
        Assert.False(SfxSource().IsPlaying);
        world.Frames(1);
        Assert.Equal("ab", label.Text);
        Assert.Same(Canopy.Instance.Audio!.AudioSoundList!.Talk.audioClip, SfxSource().Clip);
        Assert.True(SfxSource().IsPlaying);
    }

    [Fact]
    public void A_new_record_plays_its_jingle()
    {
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
    public void Without_an_audio_manager_the_widgets_stay_quiet_and_work()
    {
        using var world = new EconomyBootWorld();
        var obj = new SceneObject("Writer");
        TextLabel label = obj.AddComponent<TextLabel>();
        TextWriter writer = obj.AddComponent<TextWriter>();
        world.Add(obj);
        writer.SetText("abcd");
        world.Frames(5);
        Assert.Equal("abcd", label.Text);
        Assert.Equal(2, writer.m_talkSoundsPlayed);
    }
}
