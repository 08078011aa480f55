/*
 * Plays short stretches of the game and checks which sounds they set off, by reading the counters
 * of `GameSoundCues` and the clips on the audio manager's channels. `WalkAhead` steers by the
 * pointer, and `RunUntil` steps frames until a condition holds or its frame limit is spent, so its
 * result has to be asserted. The counters keep adding up over a game, so each test starts one of
 * its own and compares totals or differences.
 */
using System.Numerics;
using Game.Tests.Flow;
using Platform;
using Platform.Audio;
using VTAudio;
using VTCore;

namespace Game.Tests.Levels;

public class SoundCueTests
{
    private static GameSoundCues Cues(FlowGame game) => game.Runtime.FindFirst<GameSoundCues>()!;

    private static Vector2 Centre(FlowGame game) => new(game.Runtime.Input.ScreenWidth / 2f, game.Runtime.Input.ScreenHeight / 2f);

    // Press in the middle and drag up the screen: the medics walk straight ahead.
    private static void WalkAhead(FlowGame game)
    {
        // The order matters: the press is registered at the centre in the step, and only then does
        // the pointer move, which makes it a drag. The pointer stays held on return, so the medics
        // keep walking until the caller lets go.
        game.Pointer.Position = Centre(game);
        game.Tap();
        game.Pointer.Held = true;
        game.Step();
        game.Pointer.Position = Centre(game) + new Vector2(0f, 200f);
    }

    [Fact]
    public void TheMusicLoopPlaysOnTheMusicChannelFromTheFirstFrames()
    {
        using var game = new FlowGame();
        game.Step(3);
        AudioSource source = Bootstrap.Instance!.AudioManager!.GetSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        Assert.Same(GameSounds.MusicMain, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(GameAudio.MUSIC, source.OutputAudioMixerGroup!.Name);
        // Adds up the counters of all cues, to show that starting the music is not counted as one
        // and that nothing else has sounded yet.
        Assert.Equal(0, Enum.GetValues<GameSoundCue>().Sum(c => Cues(game).Count(c)));
    }

    [Fact]
    public void CollectingAndDeliveringTheFirstPatientSoundsALeapTwoLandingsAThrowAndTheFanfare()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Step();
        GameSoundCues cues = Cues(game);
        WalkAhead(game);
        Stretcher stretcher = game.Manager.Stretcher!;

        Assert.True(game.Runtime.RunUntil(() => stretcher.NumberOfCarriedRagdolls() == 1, 240, FlowGame.FRAME));
        game.Step(2);
        // Taken just after the pickup: the patient has leapt and landed on the stretcher, but
        // nothing has been delivered.
        Assert.Equal((1, 1, 0), (cues.Count(GameSoundCue.LEAP), cues.Count(GameSoundCue.LAND), cues.Count(GameSoundCue.DELIVERY)));

        // The pointer is still held, so the medics carry the patient on through the gate without
        // further input.
        Assert.True(game.Runtime.RunUntil(() => cues.Count(GameSoundCue.LEVEL_COMPLETE) == 1, 600, FlowGame.FRAME));
        game.Pointer.Held = false;
        game.Step(2);
        Assert.Equal(1, cues.Count(GameSoundCue.DELIVERY));
        // The second landing belongs to the delivery; the first was counted at the pickup.
        Assert.Equal(2, cues.Count(GameSoundCue.LAND));
        Assert.Equal(0, cues.Count(GameSoundCue.KNOCK_OVER));
        // The fanfare takes the effect channel.
        AudioSource sfx = Bootstrap.Instance!.AudioManager!.GetSourceForChannel(AudioManager.CHANNEL_SFX)!;
        Assert.Same(GameSounds.LevelComplete, sfx.Clip);
        Assert.Equal(GameAudio.SFX, sfx.OutputAudioMixerGroup!.Name);

        // The next level starts with its own counts of nothing new.
        Assert.True(game.Runtime.RunUntil(() => game.Manager.CurrentLevel()?.SceneObject.Scene?.Name == "level02", 400, FlowGame.FRAME));
        game.Step(5);
        // The same counters are read after the change of level. They are not reset, so a stray
        // fanfare or leap in `level02` would show as 2.
        Assert.Equal(1, cues.Count(GameSoundCue.LEVEL_COMPLETE));
        Assert.Equal(1, cues.Count(GameSoundCue.LEAP));
    }

    [Fact]
    public void ACannonSoundsEachShotAndAKnockOverOfBothMedicsIsOneThump()
    {
        // The level is written to a directory of its own, so the cannon is the only hazard and its
        // timing is known.
        string dir = Directory.CreateTempSubdirectory("cue-levels-").FullName;
        try
        {
            // The cannon stands ahead of the medics and fires straight back at them.
            File.WriteAllText(Path.Combine(dir, "level01.json"), """
                { "objects": [
                  { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 1 } },
                  { "template": "Prefabs/Level/Ground", "scale": [30, 1, 60] },
                  { "template": "Prefabs/Level/MedicSpawnPoint", "position": [0, 0, -12] },
                  { "template": "Prefabs/Hazards/BallCannon", "position": [0, 0.9, -3], "rotation": [0, 180, 0], "fields": { "m_firingInterval": 0.5, "m_ballSpeed": 12 } },
                  { "template": "Prefabs/Level/Gate", "position": [0, 0, 3] },
                  { "template": "Prefabs/Level/Ambulance", "position": [0, 0, 14] }
                ] }
                """);
            // Declared inside the `try`, so the game is disposed before the `finally` deletes the
            // directory it was given.
            using var game = new FlowGame(dir);
            game.WaitForLevel("level01");
            game.Step();
            GameSoundCues cues = Cues(game);
            BallCannon cannon = game.Runtime.FindFirst<BallCannon>()!;
            // Before the first tap the cannon must hold its fire, although 60 frames pass.
            game.Step(60);
            Assert.Equal(0, cues.Count(GameSoundCue.CANNON_SHOT));

            game.Pointer.Position = Centre(game);
            game.Tap();
            // A ball has 9 units to cover, from z -3 to -12, at a speed of 12, which takes about
            // 0.75 s. The message gives the cannon's state, to tell a cannon that never fired from
            // one that missed.
            Assert.True(game.Runtime.RunUntil(() => cues.Count(GameSoundCue.KNOCK_OVER) > 0, 300, FlowGame.FRAME), $"cannon {cannon.State}, shots {cues.Count(GameSoundCue.CANNON_SHOT)}");
            // Both medics went down together: one thump, not one per medic.
            Assert.Equal(1, cues.Count(GameSoundCue.KNOCK_OVER));
            Assert.All(new[] { 0, 1 }, i => Assert.Equal(AgentState.FALLEN_OVER, game.Manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!.Medic(i).State));
            // Taken as a starting point, as the number of shots fired before the hit is not fixed.
            int shots = cues.Count(GameSoundCue.CANNON_SHOT);
            Assert.True(shots >= 1);
            // Every further shot, two a second, has its own sound.
            game.Step(120);
            // At one shot every 0.5 s, two seconds bring about four. One more or less is allowed,
            // depending on where between two shots the counting began.
            Assert.InRange(cues.Count(GameSoundCue.CANNON_SHOT) - shots, 3, 5);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
