/*
 * Measures how the physics step's cost grows with the number of patients carried, using seven
 * complete games that differ in their load. Run writes a minimal level to a temporary folder,
 * builds one Carrying per load and warms each up, then measures them in turn, round after round.
 * CircleDrag supplies the steering, and the physics stage timers supply the numbers. A game's
 * runtime is made current before its frames are run, because the games share one process.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// The medics carrying the stretcher round a wide circle at full speed, steered by a drag, with 0 to 6
/// patients on board (one game each, stepped in interleaved rounds): the physics step of each against
/// the same step with nobody carried, and how far the medics bob with six on board.
/// </summary>
public sealed class PickupsBenchmark : IQuickBenchmark
{
    /// <summary>
    /// The level below asks for the same number of ragdolls; change the two together.
    /// </summary>
    private const int MAX_LOAD = 6;
    private const int WARMUP = 3000;
    /// <summary>
    /// 25 seconds at 0.5 rad/s turn the drag by 12.5 rad, almost exactly two laps, so each round
    /// covers nearly the same course.
    /// </summary>
    private const int FRAMES = 1500;
    private const int ROUNDS = 5;
    private const float FRAME = 1f / 60f;
    // Radians per second of the drag: a circle of 10 m at 5 m/s.
    private const float TURN_RATE = 0.5f;

    /// <summary>
    /// A level with just a wide ground and a spawn point at the origin, so that nothing stands in
    /// the circle's way.
    /// </summary>
    private const string FIELD = """
        {
          "objects": [
            { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 6 } },
            { "template": "Prefabs/Level/Ground", "scale": [200, 1, 200] },
            { "template": "Prefabs/Level/MedicSpawnPoint", "position": [0, 0, 0] }
          ]
        }
        """;

    public string Name => "pickups";

    public string Run()
    {
        string levels = Directory.CreateTempSubdirectory("pickups-bench-").FullName;
        File.WriteAllText(Path.Combine(levels, "level01.json"), FIELD);
        // Slots stay null until their game is built; if a constructor throws, the finally block
        // disposes those that exist and skips the rest.
        var games = new Carrying[MAX_LOAD + 1];
        try
        {
            for (int n = 0; n <= MAX_LOAD; n++)
            {
                games[n] = new Carrying(levels, n);
            }
            foreach (Carrying game in games)
            {
                game.Runtime.MakeCurrent();
                game.Frames(WARMUP);
            }
            var best = new double[MAX_LOAD + 1];
            var bestSimulation = new double[MAX_LOAD + 1];
            // Starting from the largest double lets the first round's value win the Math.Min.
            Array.Fill(best, double.MaxValue);
            Array.Fill(bestSimulation, double.MaxValue);
            long bytes = 0;
            float bob = 0f;
            // Loads alternate within a round, so a slow spell of the machine touches all of them
            // rather than a single one.
            for (int round = 0; round < ROUNDS; round++)
            {
                for (int n = 0; n <= MAX_LOAD; n++)
                {
                    Carrying game = games[n];
                    game.Runtime.MakeCurrent();
                    // Drops the warm-up's or previous round's sums, so the averages below belong
                    // to this round.
                    game.Runtime.Physics.ResetStageTimes();
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    float worst = game.Frames(FRAMES);
                    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    PhysicsStageTimes times = game.Runtime.Physics.StageTimes;
                    // Interference from other processes only adds time, so the lowest round is the
                    // closest to the real cost. The total and the simulation keep their minima
                    // separately and may come from different rounds.
                    best[n] = Math.Min(best[n], times.MicrosecondsPerStep(times.Total));
                    bestSimulation[n] = Math.Min(bestSimulation[n], times.MicrosecondsPerStep(times.Simulate));
                    if (n == MAX_LOAD)
                    {
                        // Allocations and bobbing take the worst round instead. The bytes cover
                        // whole frames, not just the physics step.
                        bytes = Math.Max(bytes, allocated);
                        bob = MathF.Max(bob, worst);
                    }
                }
            }
            // Prints the count found on the stretcher after loading, not the requested one, so a
            // patient who failed to board shows up.
            Console.WriteLine("patients on board:      " + string.Join("", Enumerable.Range(0, MAX_LOAD + 1).Select(n => $"{games[n].Carried,8}")));
            Console.WriteLine("physics step, us:       " + string.Join("", best.Select(t => $"{t,8:F1}")));
            Console.WriteLine("of it in Jitter2, us:   " + string.Join("", bestSimulation.Select(t => $"{t,8:F1}")));
            Console.WriteLine($"best of {ROUNDS} rounds of {FRAMES} frames each after {WARMUP} warm-up frames; the medics bob {bob:F3} m with {MAX_LOAD} on board");
            return $"pickups: {best[MAX_LOAD] / best[0]:F2}x the physics step carrying none, {bytes / FRAMES} B/frame";
        }
        finally
        {
            foreach (Carrying? game in games)
            {
                game?.Dispose();
            }
            Directory.Delete(levels, true);
        }
    }

    /// <summary>Holds the pointer and turns it slowly round the press point at full deflection.</summary>
    private sealed class CircleDrag : IInputSource
    {
        /// <summary>
        /// Frame number of the first call, -1 before it; angles count from there, whenever the
        /// source is attached.
        /// </summary>
        private int m_first = -1;

        public void Fill(InputState state, int frame)
        {
            if (m_first < 0)
            {
                m_first = frame;
            }
            var centre = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
            // About 0.0083 rad per frame, a full turn in some 754 frames. The offset below is 9 %
            // of the screen's height, 97 pixels on a screen 1080 high.
            float angle = (frame - m_first) * FRAME * TURN_RATE;
            // Pressed at the centre first, so the joypad's anchor is there and the drag never pulls it along.
            state.PointerPosition = frame - m_first < 2 ? centre : centre + 0.09f * state.ScreenHeight * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            state.SetPointerHeld(true);
        }
    }

    private sealed class Carrying : IDisposable
    {
        private readonly MedicsAndStretcher m_medics;

        public Carrying(string levels, int load)
        {
            // The same seed for each game, so that the load is what sets them apart.
            Runtime = new Runtime(new RuntimeOptions { Seed = 3 });
            GameSetup.Install(Runtime, levels);
            Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            // The stretcher appears some time after the scene has loaded; the lines below use it
            // and the manager without null checks.
            Runtime.RunUntil(() => GameManager.Instance?.Stretcher != null, 30);
            GameManager manager = GameManager.Instance!;
            manager.GameState = GameStateType.IN_GAME;
            m_medics = manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!;
            SceneObject ragdoll = Resources.Load<SceneObject>(PickupTemplates.RAGDOLL)!;
            for (int i = 0; i < load; i++)
            {
                // Read anew for each patient, as the medics may have shifted under the previous
                // load.
                Vector3 at = m_medics.Medic(0).Transform.Position + new Vector3(3f, -0.8f, 0f);
                Pickupable p = SceneObject.Instantiate(ragdoll, at, Quaternion.Identity).GetComponent<Pickupable>()!;
                // Lets the new ragdoll live for two frames before it jumps; the 40 frames after
                // the jump give it two thirds of a second to land before the next one.
                Runtime.RunFrames(2, FRAME);
                p.JumpOnToStretcher();
                Runtime.RunFrames(40, FRAME);
            }
            Carried = manager.Stretcher!.AttachedPickups.Count;
            // Attached after loading, so the patients board while the drag is not yet steering the
            // medics.
            Runtime.InputSource = new CircleDrag();
            Runtime.Physics.MeasureStages = true;
        }

        public Runtime Runtime { get; }

        public int Carried { get; }

        /// <summary>Steps <paramref name="frames"/> frames; returns the medics' largest height off their standing height.</summary>
        public float Frames(int frames)
        {
            float worst = 0f;
            for (int i = 0; i < frames; i++)
            {
                Runtime.Step(FRAME);
                for (int m = 0; m < 2; m++)
                {
                    // The absolute value counts rising and sinking alike, and the larger of the
                    // two medics' deviations is kept.
                    worst = MathF.Max(worst, MathF.Abs(m_medics.Medic(m).Transform.Position.Y - MedicsTemplate.CARRY_HEIGHT));
                }
            }
            return worst;
        }

        public void Dispose() => Runtime.Dispose();
    }
}
