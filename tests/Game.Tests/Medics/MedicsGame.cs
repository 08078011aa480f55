using System.Numerics;
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Medics;

/// <summary>The real game on its first level with the medics spawned; play starts with <see cref="StartPlay"/>.</summary>
internal sealed class MedicsGame : FlowGame
{
    // Open fields with only the spawn point, so no pickup, gate or hazard of the shipped levels joins in.
    private const string OPEN_FIELD = """
        {
          "objects": [
            { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 3 } },
            { "template": "Prefabs/Level/Ground", "scale": [12, 1, 40] },
            { "template": "Prefabs/Level/MedicSpawnPoint", "position": [0, 0, -12] }
          ]
        }
        """;

    /// <summary>A field wide enough for seconds of full speed in any direction from the spawn point.</summary>
    public const string WIDE_FIELD = """
        {
          "objects": [
            { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 3 } },
            { "template": "Prefabs/Level/Ground", "scale": [80, 1, 80] },
            { "template": "Prefabs/Level/MedicSpawnPoint", "position": [0, 0, -30] }
          ]
        }
        """;

    private readonly string m_levels;

    public MedicsGame(string field = OPEN_FIELD)
        : this(Levels(field), "level01")
    {
    }

    private MedicsGame(string levels, string firstScene)
        : base(levels)
    {
        m_levels = levels;
        WaitForLevel(firstScene);
        Step();
    }

    /// <summary>Itself: older tests reach the game through this.</summary>
    public FlowGame Game => this;

    public MedicsAndStretcher Medics => Manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!;

    public Stretcher Stretcher => Manager.Stretcher!;

    public MedicPawn Front => Medics.Medic(0);

    public MedicPawn Back => Medics.Medic(1);

    public float ScreenHeight => Runtime.Input.ScreenHeight;

    public Vector2 ScreenCentre => new(Runtime.Input.ScreenWidth / 2f, Runtime.Input.ScreenHeight / 2f);

    /// <summary>Taps the start screen so the game state becomes in-game, and lets go of the pointer.</summary>
    public void StartPlay()
    {
        Pointer.Position = ScreenCentre;
        Tap();
        Assert.True(Manager.GameIsPlaying());
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_levels, true);
    }

    // Two levels of the same field, so finishing the first loads a copy of it.
    private static string Levels(string field)
    {
        string levels = Directory.CreateTempSubdirectory("medics-levels-").FullName;
        File.WriteAllText(Path.Combine(levels, "level01.json"), field);
        File.WriteAllText(Path.Combine(levels, "level02.json"), field);
        return levels;
    }
}
