using System.Numerics;
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Medics;

/// <summary>The real game on its first level with the medics spawned; play starts with <see cref="StartPlay"/>.</summary>
internal sealed class MedicsGame : IDisposable
{
    public MedicsGame()
    {
        Game = new FlowGame();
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

    public void Dispose() => Game.Dispose();
}
