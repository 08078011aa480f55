/*
 * Measures what a live leaderboard costs per frame against sorting a plain list of the same size.
 * Run builds a scene of RankedPlayer components, copies their points, names and local flags into
 * tuples, then warms up and times OneFrame and PlainFrame in alternating rounds. Both advance one
 * shared frame counter, which picks the entry that scores. Ranking is static state, so Run clears
 * it before and after and detaches its listener.
 */
using System.Diagnostics;
using Platform;
using VTCore;
using VTCore.Events;
using VTCore.Utils;
using VTGameplay;

namespace Benchmarks;

/// <summary>
/// A live leaderboard: 100 participants, one of them scoring every frame, so each frame re-sorts
/// the shared list and notifies a listener. The baseline sorts a plain list of the same 100 point
/// counts with the same comparison each frame.
/// </summary>
public sealed class RankingBenchmark : IQuickBenchmark
{
    private const int PLAYERS = 100;
    private const int WARMUP = 5000;
    private const int FRAMES = 20000;

    public string Name => "ranking";

    public string Run()
    {
        Ranking.Clear();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        var players = new RankedPlayer[PLAYERS];
        runtime.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < PLAYERS; i++)
            {
                players[i] = scene.Create("Player" + i).AddComponent<RankedPlayer>();
            }
        });
        runtime.Scenes.LoadNow("Bench");
        for (int i = 0; i < PLAYERS; i++)
        {
            players[i].Init("Player" + (i % 10), i == 0);
            // Points and names repeat, so ties reach the later comparisons: players 0 and 50 both
            // start as "Player0" with 0 points, and only the local flag tells them apart.
            players[i].SetPoints((i * 37) % 50);
        }
        int notified = 0;
        void Listen() => notified++;
        Ranking.RankingChanged += Listen;

        var plain = new List<(int Points, string Name, bool Local)>(PLAYERS);
        for (int i = 0; i < PLAYERS; i++)
        {
            plain.Add((players[i].Points, players[i].Name, players[i].IsLocalPlayer));
        }
        Comparison<(int Points, string Name, bool Local)> compare = ComparePlain;

        int frame = 0;
        for (int i = 0; i < WARMUP; i++)
        {
            OneFrame(runtime, players, ref frame);
            PlainFrame(plain, compare, ref frame);
        }

        double bestRanking = double.MaxValue, bestPlain = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            // 20000 frames are 200 full turns of the 100 players, so a round adds 200 points to
            // each of them.
            for (int i = 0; i < FRAMES; i++)
            {
                OneFrame(runtime, players, ref frame);
            }
            sw.Stop();
            // Times keep the best round but allocations keep the worst, so a round that allocates
            // is not hidden by a quiet one.
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestRanking = Math.Min(bestRanking, sw.Elapsed.TotalNanoseconds / FRAMES);

            sw.Restart();
            for (int i = 0; i < FRAMES; i++)
            {
                PlainFrame(plain, compare, ref frame);
            }
            sw.Stop();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalNanoseconds / FRAMES);
        }
        Ranking.RankingChanged -= Listen;
        Ranking.Clear();
        Console.WriteLine($"ranking frame: {bestRanking:F0} ns, plain sort: {bestPlain:F0} ns ({notified} notifications, best of 5 runs of {FRAMES} frames)");
        return $"ranking: {bestRanking / bestPlain:F2}x plain sort, {bytes / FRAMES} B/frame";
    }

    private static void OneFrame(Runtime runtime, RankedPlayer[] players, ref int frame)
    {
        players[frame % PLAYERS].AddPoints(1);
        frame++;
        runtime.Step(1f / 60f);
    }

    private static void PlainFrame(List<(int Points, string Name, bool Local)> plain, Comparison<(int Points, string Name, bool Local)> compare, ref int frame)
    {
        int i = frame % PLAYERS;
        // A tuple read from a list is a copy, so the entry is written back whole. The index is a
        // position in the sorted list, not a fixed participant.
        plain[i] = (plain[i].Points + 1, plain[i].Name, plain[i].Local);
        frame++;
        plain.Sort(compare);
    }

    /// <summary>
    /// Orders by points descending, then the local player first, then names in reverse culture
    /// order. With 12 points in x and 9 in y, 9.CompareTo(12) is negative, so x comes first.
    /// </summary>
    private static int ComparePlain((int Points, string Name, bool Local) x, (int Points, string Name, bool Local) y)
    {
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0)
        {
            return Math.Sign(byPoints);
        }
        if (x.Local != y.Local)
        {
            return x.Local ? -1 : 1;
        }
        return Math.Sign(string.Compare(y.Name, x.Name, StringComparison.CurrentCulture));
    }
}
