namespace LevelLab;

/// <summary>
/// Plays level files with the bot for a range of seeds, a bounded number of games at a time side by
/// side in this process; each game is a runtime of its own on its own thread.
/// </summary>
internal static class Prover
{
    public static IReadOnlyList<LevelFigures> Prove(IReadOnlyList<string> files, int firstSeed, int lastSeed, int jobs, int maxFrames)
    {
        var work = new List<(int File, int Seed)>();
        for (int f = 0; f < files.Count; f++)
        {
            for (int seed = firstSeed; seed <= lastSeed; seed++)
            {
                work.Add((f, seed));
            }
        }
        var results = new RunFigures[work.Count];
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < work.Count; i = Interlocked.Increment(ref next))
            {
                (int f, int seed) = work[i];
                try
                {
                    results[i] = LevelRun.Play(files[f], seed, maxFrames);
                }
                catch (Exception e)
                {
                    // A run that breaks (the physics blowing up, say) fails that run and says why; the others go on.
                    results[i] = new RunFigures(false, 0, 0, 0, 0, $"the run stopped with {e.GetType().Name}: {e.Message}");
                }
            }
        }
        var threads = new Thread[Math.Clamp(jobs, 1, Math.Max(1, work.Count))];
        for (int t = 0; t < threads.Length; t++)
        {
            // Big enough stacks for a game's deep scene trees, as the main thread has.
            threads[t] = new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = $"level run {t + 1}" };
            threads[t].Start();
        }
        foreach (Thread thread in threads)
        {
            thread.Join();
        }
        int perFile = lastSeed - firstSeed + 1;
        var figures = new List<LevelFigures>();
        for (int f = 0; f < files.Count; f++)
        {
            figures.Add(new LevelFigures(files[f], results.Skip(f * perFile).Take(perFile).ToArray()));
        }
        return figures;
    }
}
