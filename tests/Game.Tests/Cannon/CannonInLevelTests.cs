/*
 * Plays a JSON level through the whole game flow to check that its cannon holds fire until the
 * first tap, then fells the medics and falls silent. The test writes the level into a temporary
 * directory, hands that directory to a FlowGame and steps frames; Dispose deletes the directory
 * afterwards.
 */
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Cannon;

public sealed class CannonInLevelTests : IDisposable
{
    private readonly string m_levels = Directory.CreateTempSubdirectory("cannon-levels").FullName;

    public void Dispose() => Directory.Delete(m_levels, true);

    // A cannon at the medics' side, at carrying height, aimed across the stretcher.
    private const string LEVEL = """
        {
          "objects": [
            { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 1 } },
            { "template": "Prefabs/Level/Ground", "scale": [12, 1, 40] },
            { "template": "Prefabs/Level/MedicSpawnPoint", "position": [0, 0, -12] },
            { "template": "Prefabs/Hazards/BallCannon", "position": [-4, 0.9, -12], "rotation": [0, 90, 0],
              "fields": { "m_firingInterval": 0.5, "m_ballSpeed": 20 } },
            { "template": "Prefabs/Hazards/SwingingBarrier", "position": [3, 0, 6] }
          ]
        }
        """;

    [Fact]
    public void ALevelsCannonWaitsForTheStartThenItsBallKnocksTheMedicsOverAndSilencesIt()
    {
        File.WriteAllText(Path.Combine(m_levels, "level01.json"), LEVEL);
        using var game = new FlowGame(m_levels);
        // Contacts are debug lines, written only when asked for.
        game.Runtime.RunLog.MinimumLevel = LogLevel.DEBUG;
        game.WaitForLevel("level01");
        BallCannon cannon = game.Runtime.FindFirst<BallCannon>()!;
        // Proves that the JSON fields reached the component before the timing below depends on
        // them.
        Assert.Equal((0.5f, 20f), (cannon.m_firingInterval, cannon.m_ballSpeed));
        game.Step(60);
        Assert.True(cannon.HasStoppedFiring());

        game.Tap();
        // HasStoppedFiring already held before the tap, so FIRING is asserted first; otherwise the
        // wait below could end at once without a shot.
        Assert.Equal(BallCannon.CannonState.FIRING, cannon.State);
        // The mouth is 4 units from the spawn point, so at speed 20 a ball flies for about 0.2
        // seconds.
        bool silenced = game.Runtime.RunUntil(cannon.HasStoppedFiring, 120, FlowGame.FRAME);

        Assert.True(silenced, "no ball reached the stretcher");
        Assert.Contains(Log.Captured.Entries, e => e.Message.StartsWith("Stretcher collided with Ball", StringComparison.Ordinal));
        MedicsAndStretcher medics = game.Runtime.FindFirst<MedicsAndStretcher>()!;
        Assert.Equal(AgentState.FALLEN_OVER, medics.Medic(0).State);
        game.Step(2);
        Assert.DoesNotContain(cannon.Balls, b => b.InFlight);
    }
}
