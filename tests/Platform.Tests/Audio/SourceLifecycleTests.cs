/*
 * Checks that sources copied from one template play and stop independently, and that an inactive
 * object's source falls silent and refuses to play. Each test advances the fixture with Run, then
 * compares the IsPlaying flags with what the recorder captured.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class SourceLifecycleTests
{
    [Fact]
    public void CopiesOfATemplatePlayOnTheirOwnSlots()
    {
        using var f = new AudioFixture();
        var template = new SceneObject("Template");
        AudioSource configured = template.AddComponent<AudioSource>();
        configured.Clip = AudioFixture.Constant(0.25f, 1f);
        configured.Volume = 0.5f;
        AudioSource a = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        AudioSource b = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Equal(0.5f, b.Volume);
        a.Play();
        b.Play(4410);
        f.Run(0.05f);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(2, f.Runtime.Audio.SourceCount);
        a.Stop();
        f.Run(0.2f);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        // Only b is left, so the last sample is clip level times copied volume, 0.25 * 0.5 =
        // 0.125. With a still sounding it would be higher.
        Assert.Equal(0.125f, f.Recorder.Sample(f.Recorder.FrameCount - 1), 4);
    }

    [Fact]
    public void SwitchingTheObjectOffStopsItsSourceAndADisabledSourceCannotPlay()
    {
        using var f = new AudioFixture();
        AudioSource source = f.Source(AudioFixture.Constant(0.5f, 2f));
        source.Play();
        f.Run(0.1f);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Log.Captured.Clear();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(Log.Captured.Contains("disabled audio source"));
        // Marks where the silence must begin, so the peak ignores the frames recorded while the
        // source played.
        int offAt = f.Recorder.FrameCount;
        f.Run(0.1f);
        Assert.Equal(0f, f.Recorder.Peak(offAt));
    }
}
