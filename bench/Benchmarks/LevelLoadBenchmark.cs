/*
 * Compares loading a level described in JSON with building the same level in code. Run writes the
 * JSON text, parses it once before any timing, and registers two scenes that share the parsed
 * placements: one built by the level itself, one by BuildByHand. Each timed iteration loads and
 * unloads one of them through LoadAndUnload, so parsing stays out of the figure while teardown is
 * in it for both.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;

namespace Benchmarks;

/// <summary>
/// Building a level scene of 20 ground slabs from a checked level file (template copies with a pose
/// and a configured value set by cached reflection), against the same copies configured by code.
/// </summary>
public sealed class LevelLoadBenchmark : IQuickBenchmark
{
    private const int WARMUP = 3000;
    private const int LOADS = 5000;
    private const int SLABS = 20;

    public string Name => "levelload";

    public string Run()
    {
        using var runtime = new Runtime();
        GameSetup.Install(runtime);
        var json = new System.Text.StringBuilder("{ \"objects\": [");
        for (int i = 0; i < SLABS; i++)
        {
            // Slabs lie 4 units apart along z, from 0 to 76, each turned 15 degrees; the comma
            // goes before each entry except the first, as JSON allows none at the end.
            json.Append(i == 0 ? "" : ",").Append("{ \"template\": \"Prefabs/Level/Ground\", \"position\": [0, 0, ")
                .Append(i * 4).Append("], \"rotation\": [0, 15, 0], \"fields\": { \"BoxCollider.Size\": [4, 1, 4] } }");
        }
        json.Append("] }");
        // A rejected level stops the run with the parser's own message, so no ratio is reported
        // for a level that was never built.
        if (!LevelFileReader.TryParse("bench.json", "bench", System.Text.Encoding.UTF8.GetBytes(json.ToString()), out LevelFile? parsed, out string error))
        {
            throw new InvalidOperationException(error);
        }
        LevelFile level = parsed!;
        runtime.Scenes.Register("FromFile", level.Build);
        runtime.Scenes.Register("ByHand", scene => BuildByHand(scene, level));

        double bestFile = double.MaxValue, bestHand = double.MaxValue;
        long bytesFile = 0;
        for (int i = 0; i < WARMUP; i++)
        {
            LoadAndUnload(runtime, "FromFile");
            LoadAndUnload(runtime, "ByHand");
        }
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < LOADS; i++)
            {
                LoadAndUnload(runtime, "FromFile");
            }
            sw.Stop();
            // Assigned, not accumulated: the bytes reported at the end are those of the last
            // round.
            bytesFile = GC.GetAllocatedBytesForCurrentThread() - before;
            bestFile = Math.Min(bestFile, sw.Elapsed.TotalNanoseconds / LOADS);

            sw.Restart();
            for (int i = 0; i < LOADS; i++)
            {
                LoadAndUnload(runtime, "ByHand");
            }
            sw.Stop();
            bestHand = Math.Min(bestHand, sw.Elapsed.TotalNanoseconds / LOADS);
        }
        Console.WriteLine($"level from file: {bestFile / 1000:F1} us, by hand: {bestHand / 1000:F1} us ({level.Placements.Count} objects, best of 5 runs of {LOADS})");
        return $"levelload: {bestFile / bestHand:F2}x hand-built level, {bytesFile / LOADS} B/load";
    }

    /// <summary>
    /// The pending scene work is processed within the same iteration, so its cost is counted with
    /// the load that caused it and does not pile up over thousands of loads.
    /// </summary>
    private static void LoadAndUnload(Runtime runtime, string name)
    {
        Scene scene = runtime.Scenes.LoadNow(name);
        runtime.Scenes.Unload(scene);
        runtime.Scenes.ProcessPending();
    }

    private static void BuildByHand(Scene scene, LevelFile level)
    {
        foreach (LevelPlacement p in level.Placements)
        {
            SceneObject copy = ObjectCloner.Clone(p.Template);
            copy.Name = p.Name;
            copy.Transform.SetLocalPositionAndRotation(p.Position, p.Rotation);
            if (p.Scale is Vector3 scale)
            {
                copy.Transform.LocalScale = scale;
            }
            // This size must match the BoxCollider.Size field in the JSON text, or the two scenes
            // differ. The template must carry a BoxCollider, since a missing one would throw here.
            copy.GetComponent<Platform.Physics.BoxCollider>()!.Size = new Vector3(4f, 1f, 4f);
            scene.Add(copy);
        }
    }
}
