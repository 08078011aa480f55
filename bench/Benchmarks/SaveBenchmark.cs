/*
 * Times the save store against a hand-built pipeline of standard library parts and reports their
 * ratio. Run fills the store's buckets, copies their tables for the baseline, warms both paths and
 * times them in alternating rounds. SaveAndLoad and Baseline get the same index, so both change
 * one value per bucket, write the buckets and read them back. TypedAllocations then reuses the
 * filled store to weigh single reads and writes, and Bomb checks on its own that an oversized gzip
 * string is refused.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Platform.Settings;
using VTCore.SaveData;

namespace Benchmarks;

/// <summary>
/// Writing six changed buckets of 60 values each and loading them back, against the same tables
/// through System.Text.Json, GZipStream and Base64. Also prints what typed reads and writes allocate,
/// and how a gzip bomb (1.2 GB of spaces packed into a bucket) is refused, against GZipStream reading
/// the same 16 MB the refusal reads.
/// </summary>
public sealed class SaveBenchmark : IQuickBenchmark
{
    private const int VALUES = 60;
    private const int WARMUP = 3000;
    private const int ROUND = 500;
    private const int ROUNDS = 5;
    private const int TYPED = 100_000;
    private const long BOMB_SPACES = 1_200_000_000;
    private const int BOMB_ROUNDS = 5;

    private static readonly JsonSerializerOptions s_options = new();

    public string Name => "save";

    public string Run()
    {
        StoredSettings settings = StoredSettings.InMemory();
        var store = new SaveDataManager(settings);
        store.Initialise(new ProjectSaveDataInterface());
        IReadOnlyList<BucketBase> buckets = store.Buckets;
        for (int b = 0; b < buckets.Count; b++)
        {
            Fill(buckets[b].GetData(), b);
        }
        // Copies taken after Fill, so both sides start from equal values and the baseline's writes
        // do not reach the store. Tables and keys follow the order of the buckets, because
        // Baseline pairs them by index.
        var baselineTables = buckets.Select(bucket => new Dictionary<string, object?>(bucket.GetData(), StringComparer.Ordinal)).ToArray();
        string[] keys = buckets.Select(bucket => bucket.GetBucketKey()).ToArray();
        StoredSettings baselineSettings = StoredSettings.InMemory();

        for (int i = 0; i < WARMUP; i++)
        {
            SaveAndLoad(store, buckets, i);
            Baseline(baselineSettings, keys, baselineTables, i);
        }

        double best = double.MaxValue, bestBaseline = double.MaxValue;
        long bytes = long.MaxValue;
        for (int round = 0; round < ROUNDS; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < ROUND; i++)
            {
                SaveAndLoad(store, buckets, i);
            }
            sw.Stop();
            // One operation is a save and load of all the buckets. The smallest round is kept, so
            // one-off allocations in a single round drop out.
            bytes = Math.Min(bytes, (GC.GetAllocatedBytesForCurrentThread() - before) / ROUND);
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / ROUND);

            sw.Restart();
            for (int i = 0; i < ROUND; i++)
            {
                Baseline(baselineSettings, keys, baselineTables, i);
            }
            sw.Stop();
            bestBaseline = Math.Min(bestBaseline, sw.Elapsed.TotalMicroseconds / ROUND);
        }

        (long readBytes, long writeBytes) = TypedAllocations(store);
        // Runs after the timed rounds, so its large buffers cannot disturb them.
        Console.WriteLine(Bomb());
        Console.WriteLine($"save and load of {buckets.Count} buckets x {VALUES} values: {best:F1} us, System.Text.Json + GZipStream + Base64: {bestBaseline:F1} us (best of {ROUNDS} runs of {ROUND})");
        Console.WriteLine($"typed reads: {readBytes} B/read; typed writes of an existing int: {writeBytes} B/write (the boxed value)");
        return $"save: {best / bestBaseline:F2}x System.Text.Json, {bytes} B/op";
    }

    private static string Bomb()
    {
        using var packed = new MemoryStream();
        // The gzip stream has to be disposed before the packed bytes are read, since it writes its
        // last block and trailer only then.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            byte[] block = new byte[1 << 20];
            Array.Fill(block, (byte)' ');
            for (long left = BOMB_SPACES; left > 0; left -= block.Length)
            {
                // The size is not a multiple of the 1 MiB block: after 1144 full blocks the last
                // write takes the remaining 429,056 bytes, and left then drops below zero and ends
                // the loop.
                gzip.Write(block, 0, (int)Math.Min(block.Length, left));
            }
        }
        byte[] compressed = packed.ToArray();
        string bomb = Convert.ToBase64String(compressed);

        // The first refusal in the process is what a player's start meets: nothing pooled yet.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        bool refused = !VTCore.Utils.Compression.TryDecompressStringGZip(bomb, out _, out _);
        double firstMs = sw.Elapsed.TotalMilliseconds;
        long firstBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        double bestMs = double.MaxValue, bestBaselineMs = double.MaxValue;
        long bestBytes = long.MaxValue;
        byte[] buffer = new byte[64 * 1024];
        for (int round = 0; round < BOMB_ROUNDS; round++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            // The compound operator does not short-circuit, so the call runs in each round, and a
            // single accepted attempt is enough to make the report say NOT REFUSED.
            refused &= !VTCore.Utils.Compression.TryDecompressStringGZip(bomb, out _, out _);
            bestMs = Math.Min(bestMs, sw.Elapsed.TotalMilliseconds);
            bestBytes = Math.Min(bestBytes, GC.GetAllocatedBytesForCurrentThread() - before);

            // Baseline: Base64 and GZipStream reading the same limit's worth into a reused buffer.
            sw.Restart();
            using (var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(bomb)), CompressionMode.Decompress))
            {
                long total = 0;
                // Reads on until the total exceeds the limit, which is at most one 64 KiB buffer
                // past it, and not to the end of the 1.2 GB.
                while (total <= VTCore.Utils.Compression.MAX_DECOMPRESSED_BYTES)
                {
                    int read = gzip.Read(buffer, 0, buffer.Length);
                    if (read == 0)
                    {
                        break;
                    }
                    total += read;
                }
            }
            bestBaselineMs = Math.Min(bestBaselineMs, sw.Elapsed.TotalMilliseconds);
        }
        const double MB = 1024 * 1024;
        return $"gzip bomb ({BOMB_SPACES / 1e9:F1} GB of spaces in {bomb.Length / MB:F1} MB of Base64): {(refused ? "refused" : "NOT REFUSED")}"
            + $" in {firstMs:F1} ms and {firstBytes / MB:F1} MB allocated on first use, best {bestMs:F1} ms and {bestBytes / MB:F1} MB;"
            + $" GZipStream reading the same {VTCore.Utils.Compression.MAX_DECOMPRESSED_BYTES / MB:F0} MB: {bestBaselineMs:F1} ms";
    }

    private static void Fill(Dictionary<string, object?> table, int bucket)
    {
        for (int i = 0; i < VALUES; i++)
        {
            string key = $"value_{bucket}_{i}";
            // The arms have no common type, so each value is boxed as object under its own type.
            // With number arms alone the ints would turn into floats. In bucket 2, value_2_5 holds
            // the int 5002 and value_2_7 the string "1766400000007".
            table[key] = (i % 5) switch
            {
                0 => i * 1000 + bucket,
                1 => i * 0.37f,
                2 => (1_766_400_000_000L + i).ToString(CultureInfo.InvariantCulture),
                3 => $"text {i} of bucket {bucket}",
                _ => i % 2,
            };
        }
    }

    private static void SaveAndLoad(SaveDataManager store, IReadOnlyList<BucketBase> buckets, int i)
    {
        for (int b = 0; b < buckets.Count; b++)
        {
            // In the timed rounds this number differs from the one saved last, so no bucket could
            // be skipped as unchanged. The key holds an int from Fill, so the table keeps its
            // shape.
            buckets[b].SetValue($"value_{b}_0", i);
        }
        // Saving finishes for all buckets before the first load, the same order as the two loops
        // in Baseline.
        store.SaveToDisk();
        for (int b = 0; b < buckets.Count; b++)
        {
            buckets[b].LoadFromDisk();
        }
    }

    private static void Baseline(StoredSettings settings, string[] keys, Dictionary<string, object?>[] tables, int i)
    {
        for (int b = 0; b < tables.Length; b++)
        {
            tables[b][$"value_{b}_0"] = i;
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(tables[b], s_options);
            using var packed = new MemoryStream();
            // Disposing the gzip stream completes the data, and leaveOpen is needed because Length
            // throws on a closed MemoryStream.
            using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(json);
            }
            var wrapper = new Dictionary<string, object?>
            {
                ["version"] = "0.0.1.0",
                ["compressed"] = true,
                ["data"] = Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length),
            };
            settings.SetString(keys[b], JsonSerializer.Serialize(wrapper, s_options));
        }
        for (int b = 0; b < tables.Length; b++)
        {
            string text = settings.GetString(keys[b]);
            using JsonDocument entry = JsonDocument.Parse(text);
            byte[] packed = Convert.FromBase64String(entry.RootElement.GetProperty("data").GetString()!);
            using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var raw = new MemoryStream();
            gzip.CopyTo(raw);
            // With object as the value type, System.Text.Json leaves each value as a JsonElement,
            // so the baseline does not pay for converting them to int, float or string.
            Dictionary<string, object?>? table = JsonSerializer.Deserialize<Dictionary<string, object?>>(Encoding.UTF8.GetString(raw.GetBuffer(), 0, (int)raw.Length), s_options);
            GC.KeepAlive(table);
        }
    }

    private static (long Read, long Write) TypedAllocations(SaveDataManager store)
    {
        // These entries exist before the loops start, so the reads find stored values and the int
        // write replaces an entry instead of adding one.
        store.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed", 3);
        store.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null, 1_766_400_000_000L);
        store.SetString(BucketDevice.VENDOR_ID, null, "device");
        store.SetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 2.5f);
        // Collects the results so that the reads have a use. GC.KeepAlive boxes it only after both
        // measurements are taken.
        long sink = 0;
        // The first pass warms the code and creates the music entry, and only the figures of the
        // second are returned.
        for (int pass = 0; pass < 2; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < TYPED; i++)
            {
                sink += store.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed");
                sink += store.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null);
                sink += store.GetString(BucketDevice.VENDOR_ID, null)!.Length;
                sink += (long)store.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null);
                sink += store.GetBool(BucketAudio.MUSIC_ENABLED, null) ? 1 : 0;
            }
            // Five reads per turn, hence the factor. Integer division rounds down, so less than
            // one byte per read shows as 0.
            long read = (GC.GetAllocatedBytesForCurrentThread() - before) / (TYPED * 5L);

            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < TYPED; i++)
            {
                store.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed", i);
                store.SetBool(BucketAudio.MUSIC_ENABLED, null, (i & 1) == 0);
            }
            long write = (GC.GetAllocatedBytesForCurrentThread() - before) / TYPED;
            if (pass == 1)
            {
                GC.KeepAlive(sink);
                return (read, write);
            }
        }
        return (0, 0);
    }
}
