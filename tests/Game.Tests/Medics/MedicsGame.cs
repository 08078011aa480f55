using System.Numerics;
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Medics;

/// <summary>The real game on its first level with the medics spawned; play starts with <see cref="StartPlay"/>.</summary>
internal sealed class MedicsGame : IDisposable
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

    private readonly string m_levels = Directory.CreateTempSubdirectory("medics-levels-").FullName;

    public MedicsGame(string field = OPEN_FIELD)
    {
        File.WriteAllText(Path.Combine(m_levels, "level01.json"), field);
        File.WriteAllText(Path.Combine(m_levels, "level02.json"), field);
        Game = new FlowGame(m_levels);
        Game.WaitForLevel("level01");
        Game.Step();
    }

    public FlowGame Game { get; }

    public Runtime Runtime => Game.Runtime;

    public TestPointer Pointer => Game.Pointer;

    public GameManager Manager => Game.Manager;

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
        Game.Tap();
        Assert.True(Manager.GameIsPlaying());
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(m_levels, true);
    }
}
