using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// A frame of the first level with the medics carrying the stretcher in a full-speed circle, steered
/// by a drag, against the same level where the medics' behaviours are off and the loop sets the front
/// medic's velocity itself: the cost of steering, pawns, facing and the stretcher over bare physics.
/// </summary>
public sealed class MedicsBenchmark : IQuickBenchmark
{
    private const int WARMUP = 3000;
    private const int FRAMES = 3000;
    private const float TURN_RATE = 2f;
    private const float SPEED = 5f;

    public string Name => "medics";

    public string Run()
    {
        using var steered = new Game(behaviours: true);
        using var bare = new Game(behaviours: false);
        (double bestSteered, double bestBare, long bytes) = SideBySide.Measure(steered.Frame, bare.Frame, WARMUP, FRAMES,
            steered.Runtime.MakeCurrent, bare.Runtime.MakeCurrent);
        Console.WriteLine($"steered medics frame: {bestSteered:F0} ns, bare physics frame: {bestBare:F0} ns (best of 5 runs of {FRAMES} frames)");
        return $"medics: {bestSteered / bestBare:F2}x bare physics, {bytes} B/frame";
    }

    /// <summary>Holds the pointer and circles it around the press point at full deflection.</summary>
    private sealed class CircleDrag : IInputSource
    {
        public void Fill(InputState state, int frame)
        {
            var centre = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
            float angle = frame / 60f * TURN_RATE;
            state.PointerPosition = frame < 2 ? centre : centre + 0.09f * state.ScreenHeight * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            state.SetPointerHeld(true);
        }
    }

    private sealed class Game : IDisposable
    {
        private readonly RigidBody m_front;
        private readonly bool m_behaviours;

        public Game(bool behaviours)
        {
            m_behaviours = behaviours;
            Runtime = new Runtime();
            GameSetup.Install(Runtime);
            Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            Runtime.RunUntil(() => GameManager.Instance?.Stretcher != null, 30);
            GameManager manager = GameManager.Instance!;
            manager.GameState = GameStateType.IN_GAME;
            var ground = new SceneObject("WideGround");
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            Runtime.Scenes.ActiveScene.Add(ground);
            SceneObject medics = manager.m_medicsAndStretcher!;
            m_front = medics.GetComponent<MedicsAndStretcher>()!.Medic(0).Body!;
            if (behaviours)
            {
                Runtime.InputSource = new CircleDrag();
                return;
            }
            foreach (Behaviour b in medics.GetComponentsInChildren<Behaviour>())
            {
                b.Enabled = false;
            }
        }

        public Runtime Runtime { get; }

        public void Frame()
        {
            if (!m_behaviours)
            {
                float angle = Runtime.Time.FrameCount / 60f * TURN_RATE;
                Vector3 v = m_front.Velocity;
                m_front.Velocity = new Vector3(SPEED * MathF.Sin(angle), v.Y, SPEED * MathF.Cos(angle));
            }
            Runtime.Step(1f / 60f);
        }

        public void Dispose() => Runtime.Dispose();
    }
}
