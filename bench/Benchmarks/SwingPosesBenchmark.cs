using System.Numerics;
using Platform;

namespace Benchmarks;

/// <summary>
/// Not a timing: the autoplayer through every shipped level as the play benchmark runs it (same seed,
/// same frame), folding the local pose of every carried patient's limbs and chest into one checksum
/// after each frame. A change to how the swing is worked out that leaves every pose bit for bit as it
/// was prints the same line; one that moves any limb anywhere by a single bit does not.
/// </summary>
public sealed class SwingPosesBenchmark : IQuickBenchmark
{
    private const float FRAME = 1f / 60f;
    private const ulong FNV_OFFSET = 14695981039346656037UL;
    private const ulong FNV_PRIME = 1099511628211UL;

    public string Name => "swing-poses";

    public string Run()
    {
        int levels = GameSetup.ShippedLevelCount();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var session = new AutoPlaySession(levels);
        runtime.InputSource = session.Player;
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);

        ulong hash = FNV_OFFSET;
        long poses = 0;
        int frames = 0;
        while (!session.IsOver)
        {
            runtime.Step(FRAME);
            session.AfterFrame(runtime.Time.FrameCount);
            frames++;
            if (PickupableManager.Instance is not { } registry)
            {
                continue;
            }
            foreach (Pickupable p in registry.m_pickupables)
            {
                if (p.IsDestroyed || p.Swing is not { } swing || p.CurrentState != Pickupable.State.ON_STRETCHER)
                {
                    continue;
                }
                Fold(ref hash, p.m_attachObject!.Transform);
                for (int i = 0; i < swing.Count; i++)
                {
                    Fold(ref hash, swing.Body(i).Transform);
                    poses++;
                }
            }
        }
        Console.WriteLine($"levels: {session.Passed} of {levels} completed in {frames} frames");
        return $"swing-poses: checksum {hash:x16} over {poses} held-limb poses";
    }

    // Reads only the stored local values: a world pose read would clear change marks and so alter
    // what the frames after it do (in cost, never in result).
    private static void Fold(ref ulong hash, Transform t)
    {
        Vector3 p = t.LocalPosition;
        Quaternion q = t.LocalRotation;
        ReadOnlySpan<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
        foreach (float v in values)
        {
            hash = (hash ^ BitConverter.SingleToUInt32Bits(v)) * FNV_PRIME;
        }
    }
}
