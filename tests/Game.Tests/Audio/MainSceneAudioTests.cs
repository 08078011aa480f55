/*
 * Loads the real main scene, as set up by GameSetup, and checks that start-up wires the audio
 * channels, sound list, switches, haptics and automatic button sound together. The levels live in
 * a temporary directory.
 */
using Game.Tests.Core;
using Platform;
using VTAudio;
using VTCore;

namespace Game.Tests.Audio;

public class MainSceneAudioTests
{
    [Fact]
    public void TheMainSceneStartsAudioWithItsChannelsSoundListAndHaptics()
    {
        string levels = Directory.CreateTempSubdirectory("audio-levels-").FullName;
        try
        {
            // Disposed at the end of the try block, before the directory it was given is deleted.
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            GameSetup.Install(runtime, levels);
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            runtime.RunFrames(2);
            AudioManager manager = Bootstrap.Instance!.AudioManager!;
            Assert.Equal(5, manager.ChannelCount);
            Assert.Same(GameSounds.AutoButton, Canopy.Instance.Audio!.AudioSoundList!.AutoButton.audioClip);
            Assert.True(Canopy.Instance.Audio.SFXEnabled && Canopy.Instance.Audio.MusicEnabled);
            Assert.NotNull(Canopy.Instance.Haptics);
            Assert.NotNull(runtime.FindFirst<AudioAutoButton>());
        }
        finally
        {
            Directory.Delete(levels, true);
        }
    }
}
