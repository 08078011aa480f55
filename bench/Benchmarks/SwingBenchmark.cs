/*
 * Weighs limb swing by running three copies of the game, each wrapped in a Carrying that owns its
 * Runtime. Run writes a small level to a temporary folder, builds the copies, warms them up and
 * then gives each one a turn per round, making its runtime current first. The swinging and still
 * copies supply the ratio of whole frames, while the third supplies the time of the swing updates
 * that Frames makes itself. CircleDrag feeds all three the same pointer path, so the stretcher is
 * driven alike in each.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// What the swing of carried patients' limbs costs: six patients on the stretcher as it circles at full
/// speed, their limbs swinging, against the same game with the limbs held still (one game each, stepped
/// in interleaved rounds); and the swing alone, driven and timed frame by frame in a third game.
/// </summary>
public sealed class SwingBenchmark : IQuickBenchmark
{
    private const int LOAD = 6;
    private const int WARMUP = 3000;
    private const int FRAMES = 1500;
    private const int ROUNDS = 5;
    private const float FRAME = 1f / 60f;
    // Radians per second of the drag: a circle of 10 m at 5 m/s.
    private const float TURN_RATE = 0.5f;

    /// <summary>
    /// Holds no patients: the Carrying constructor spawns them itself, LOAD of them, the same
    /// number as the level requires.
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

    public string Name => "swing";

    public string Run()
    {
        string levels = Directory.CreateTempSubdirectory("swing-bench-").FullName;
        File.WriteAllText(Path.Combine(levels, "level01.json"), FIELD);
        // Declared outside the try so that, if one constructor throws, the finally block can still
        // dispose the games already built and then delete the folder.
        Carrying? swinging = null, still = null, timed = null;
        try
        {
            swinging = new Carrying(levels, swing: true);
            still = new Carrying(levels, swing: false);
            // Built with the limbs held still so that its own frames do not step the swing. Frames
            // does so instead when driveSwing is true, and a swing is then never stepped twice in
            // a frame.
            timed = new Carrying(levels, swing: false);
            foreach (Carrying game in (Carrying[])[swinging, still, timed])
            {
                game.Runtime.MakeCurrent();
                game.Frames(WARMUP, driveSwing: game == timed);
            }
            double bestSwinging = double.MaxValue, bestStill = double.MaxValue, bestSwing = double.MaxValue;
            long bytes = 0;
            for (int round = 0; round < ROUNDS; round++)
            {
                // The switch comes before the byte counter is read, so whatever it allocates is
                // not charged to the frames.
                swinging.Runtime.MakeCurrent();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                bestSwinging = Math.Min(bestSwinging, swinging.Frames(FRAMES, driveSwing: false).Frame);
                bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - allocated);

                still.Runtime.MakeCurrent();
                bestStill = Math.Min(bestStill, still.Frames(FRAMES, driveSwing: false).Frame);

                timed.Runtime.MakeCurrent();
                allocated = GC.GetAllocatedBytesForCurrentThread();
                bestSwing = Math.Min(bestSwing, timed.Frames(FRAMES, driveSwing: true).Swing);
                // Keeps the larger figure of the swinging and the timed game. The still game is
                // the baseline and its bytes are not counted.
                bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
            Console.WriteLine($"patients on board: {swinging.Carried}, {still.Carried}, {timed.Carried} (swinging, still, timed)");
            Console.WriteLine($"play frame, us:    {bestSwinging / 1000.0,8:F1} swinging, {bestStill / 1000.0,8:F1} held still");
            Console.WriteLine($"the swing alone:   {bestSwing:F0} ns a frame for {LOAD} patients, {bestSwing / LOAD:F0} ns a patient");
            Console.WriteLine($"best of {ROUNDS} rounds of {FRAMES} frames each after {WARMUP} warm-up frames");
            return $"swing: {bestSwinging / bestStill:F3}x the play frame with the limbs held still, {bytes / FRAMES} B/frame";
        }
        finally
        {
            swinging?.Dispose();
            still?.Dispose();
            timed?.Dispose();
            Directory.Delete(levels, true);
        }
    }

    /// <summary>Holds the pointer and turns it slowly round the press point at full deflection.</summary>
    private sealed class CircleDrag : IInputSource
    {
        /// <summary>
        /// Number of the first frame seen, or -1 until Fill has run. Angles are measured from it,
        /// so the circle starts at the same point however many frames the game ran before the
        /// source was attached.
        /// </summary>
        private int m_first = -1;

        public void Fill(InputState state, int frame)
        {
            if (m_first < 0)
            {
                m_first = frame;
            }
            var centre = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
            float angle = (frame - m_first) * FRAME * TURN_RATE;
            // The pointer rests at the centre for two frames so that the press lands there, then
            // jumps to a radius of 9% of the screen height, 90 pixels on a height of 1000. At 0.5
            // radians per second a full turn takes about 754 frames, so a round of 1500 covers
            // nearly two turns.
            state.PointerPosition = frame - m_first < 2 ? centre : centre + 0.09f * state.ScreenHeight * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            state.SetPointerHeld(true);
        }
    }

    private sealed class Carrying : IDisposable
    {
        private readonly Pickupable[] m_riders;

        public Carrying(string levels, bool swing)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 3 });
            GameSetup.Install(Runtime, levels);
            Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            // The stretcher must exist before riders can board, so the scene runs until the
            // manager has one.
            Runtime.RunUntil(() => GameManager.Instance?.Stretcher != null, 30);
            GameManager manager = GameManager.Instance!;
            manager.GameState = GameStateType.IN_GAME;
            MedicsAndStretcher medics = manager.m_medicsAndStretcher!.GetComponent<MedicsAndStretcher>()!;
            SceneObject ragdoll = Resources.Load<SceneObject>(PickupTemplates.RAGDOLL)!;
            var riders = new List<Pickupable>();
            // Riders board one at a time. Each gets its swing setting before any frame runs, two
            // frames after spawning, then 40 frames (two thirds of a second) after the jump before
            // the next one appears. The medic's position is read afresh for each rider.
            for (int i = 0; i < LOAD; i++)
            {
                Vector3 at = medics.Medic(0).Transform.Position + new Vector3(3f, -0.8f, 0f);
                Pickupable p = SceneObject.Instantiate(ragdoll, at, Quaternion.Identity).GetComponent<Pickupable>()!;
                p.m_limbsSwing = swing;
                riders.Add(p);
                Runtime.RunFrames(2, FRAME);
                p.JumpOnToStretcher();
                Runtime.RunFrames(40, FRAME);
            }
            m_riders = [.. riders];
            // Read from the stretcher rather than taken from LOAD, so the printed line shows how
            // many really got on. It is a snapshot from before the drag starts and is not updated
            // later.
            Carried = manager.Stretcher!.AttachedPickups.Count;
            // Attached last, so the pointer does not drive the medics while patients are still
            // boarding.
            Runtime.InputSource = new CircleDrag();
        }

        public Runtime Runtime { get; }

        public int Carried { get; }

        /// <summary>
        /// Steps <paramref name="frames"/> frames; with <paramref name="driveSwing"/> the riders' swing is
        /// stepped here after each frame instead of in it. Nanoseconds per frame: the whole frame, the swing.
        /// </summary>
        public (double Frame, double Swing) Frames(int frames, bool driveSwing)
        {
            long frameTicks = 0, swingTicks = 0;
            Vector3 gravity = Runtime.Physics.Gravity;
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Runtime.Step(FRAME);
                // One timestamp ends the frame and starts the swing, so neither figure includes
                // the other. Without driveSwing the swing figure stays 0.
                long stepped = Stopwatch.GetTimestamp();
                frameTicks += stepped - start;
                if (driveSwing)
                {
                    foreach (Pickupable p in m_riders)
                    {
                        p.Swing?.Update(FRAME, gravity);
                    }
                    swingTicks += Stopwatch.GetTimestamp() - stepped;
                }
            }
            // Converts ticks to nanoseconds: at a frequency of 10 MHz, for example, each tick is
            // 100 ns.
            double perTick = 1e9 / Stopwatch.Frequency;
            return (frameTicks * perTick / frames, swingTicks * perTick / frames);
        }

        public void Dispose() => Runtime.Dispose();
    }
}
