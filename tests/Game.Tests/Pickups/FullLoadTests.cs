/*
 * Plays a whole level through the game's own input and measures how far a full load disturbs the
 * two medics. A level file with six patients is written to a temporary folder, the game loads it,
 * and a held pointer steers the medics over the patients and into a turn. The worst height and
 * spacing errors over the run are then held to limits.
 */
using System.Numerics;
using Game.Tests.Flow;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.Pickups;

/// <summary>The medics with a full stretcher: six patients picked up along a straight run, then a turn.</summary>
public class FullLoadTests(ITestOutputHelper output)
{
    [Fact]
    public void SixPatientsOnBoardThroughAFullSpeedTurnBobTheMedicsLessThanFiveCentimetres()
    {
        string dir = Directory.CreateTempSubdirectory("probe").FullName;
        // The patients lie 3 m apart from z = -8 to 7, ahead of the spawn point at -12.
        string objs = string.Join(",\n", Enumerable.Range(0, 6).Select(i => $"{{ \"template\": \"Prefabs/Pickups/Ragdoll\", \"position\": [0, 0, {-8 + 3 * i}] }}"));
        File.WriteAllText(Path.Combine(dir, "level01.json"), $$"""
        { "objects": [
          { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 6 } },
          { "template": "Prefabs/Level/Ground", "scale": [40, 1, 80] },
          { "template": "Prefabs/Level/MedicSpawnPoint", "position": [0, 0, -12] },
          {{objs}}
        ] }
        """);
        using var game = new FlowGame(dir);
        game.WaitForLevel("level01");
        game.Step();
        var centre = new Vector2(game.Runtime.Input.ScreenWidth / 2f, game.Runtime.Input.ScreenHeight / 2f);
        game.Pointer.Position = centre;
        game.Tap();
        // The hold starts at the centre a frame before the pointer moves, so the offset that
        // follows is a drag from there.
        game.Pointer.Held = true;
        game.Step();
        game.Pointer.Position = centre + new Vector2(0f, 200f);
        MedicsAndStretcher m = game.Manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!;
        // Spacing before the run, against which both squeezing and stretching are measured.
        float d0 = Vector3.Distance(m.Medic(0).Transform.Position, m.Medic(1).Transform.Position);
        float worstY = 0f, worstD = 0f;
        for (int f = 0; f < 480; f++)
        {
            if (f == 300)
            {
                // Turns after 300 frames, leaving 180 to show what the load does in and after the
                // turn.
                game.Pointer.Position = centre + new Vector2(150f, 100f);
            }
            game.Step();
            worstY = MathF.Max(worstY, MathF.Abs(m.Medic(0).Transform.Position.Y - 0.8f));
            worstY = MathF.Max(worstY, MathF.Abs(m.Medic(1).Transform.Position.Y - 0.8f));
            worstD = MathF.Max(worstD, MathF.Abs(Vector3.Distance(m.Medic(0).Transform.Position, m.Medic(1).Transform.Position) - d0));
        }
        output.WriteLine($"carried {game.Manager.Stretcher!.NumberOfCarriedRagdolls()}, worst height error {worstY:F2} m, worst spacing error {worstD:F2} m");
        Directory.Delete(dir, true);

        // Without all six aboard, the limits below would prove nothing about a full load.
        Assert.Equal(6, game.Manager.Stretcher!.NumberOfCarriedRagdolls());
        // The load rides on its own layer and weighs little while it rides, so it cannot press the medics into the ground.
        Assert.InRange(worstY, 0f, 0.05f);
        Assert.InRange(worstD, 0f, 0.25f);
        Assert.All(game.Manager.Stretcher.AttachedPickups, p => Assert.Equal(Pickupable.State.ON_STRETCHER, ((Pickupable)p).CurrentState));
    }
}
