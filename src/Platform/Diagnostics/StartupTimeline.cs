using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Moments of the process's start (window open, game built, first frame shown), kept with their
/// time so that what the first picture waits for can be read afterwards: written to the log at debug
/// level once the first frame is shown, and to standard error when the environment variable
/// <see cref="ENVIRONMENT_VARIABLE"/> is set. Times count from the process's start, or from the
/// clock reading (<see cref="Stopwatch.GetTimestamp"/>) the variable holds, which a launcher on the
/// same machine takes just before starting the process. It belongs to the process, not to a run: a
/// process starts once. Safe to call from any thread; a mark costs a clock read and a short lock.
/// </summary>
public static class StartupTimeline
{
    /// <summary>Set to print the timeline on standard error when the first frame is shown: to a launcher's clock reading, or to anything else to count from the process's start.</summary>
    public const string ENVIRONMENT_VARIABLE = "STRETCHERCREW_STARTUP_TIMELINE";

    private const int CAPACITY = 64;
    private static readonly Lock s_lock = new();
    private static readonly (long Ticks, string What, int Thread, double JitMs)[] s_marks = new (long, string, int, double)[CAPACITY];
    private static int s_count;

    /// <summary>Notes that <paramref name="what"/> (a few words, a constant) has just happened; marks beyond the first 64 are dropped.</summary>
    public static void Mark(string what)
    {
        long now = Stopwatch.GetTimestamp();
        // The JIT's time on this thread so far: what of the thread's time went into compiling.
        double jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        lock (s_lock)
        {
            if (s_count < CAPACITY)
            {
                s_marks[s_count++] = (now, what, Environment.CurrentManagedThreadId, jit);
            }
        }
    }

    /// <summary>The marks so far, each with its milliseconds since the process started, in the order they happened.</summary>
    public static IReadOnlyList<(double Milliseconds, string What, int Thread)> Marks() =>
        [.. MarksWithJit().Select(m => (m.Milliseconds, m.What, m.Thread))];

    /// <summary>As <see cref="Marks"/>, each with the milliseconds its thread had spent in the JIT by then.</summary>
    private static List<(double Milliseconds, string What, int Thread, double JitMs)> MarksWithJit()
    {
        (long Ticks, string What, int Thread, double JitMs)[] marks;
        lock (s_lock)
        {
            marks = s_marks[..s_count];
        }
        double startOffset = EpochMilliseconds();
        var result = new List<(double, string, int, double)>(marks.Length);
        foreach ((long ticks, string what, int thread, double jit) in marks.OrderBy(m => m.Ticks))
        {
            result.Add((startOffset + (ticks - s_epoch) * 1e3 / Stopwatch.Frequency, what, thread, jit));
        }
        return result;
    }

    /// <summary>
    /// Called by the host once its first frame is on screen: marks it and writes the timeline where
    /// asked (the debug log; standard error under <see cref="ENVIRONMENT_VARIABLE"/>). Later calls only mark.
    /// </summary>
    public static void FirstFrameShown()
    {
        Mark("first frame shown");
        if (Interlocked.Exchange(ref s_reported, 1) != 0)
        {
            return;
        }
        bool toStandardError = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE) != null;
        if (!toStandardError && !Log.IsDebugEnabled)
        {
            return;
        }
        string text = Describe();
        if (toStandardError)
        {
            Console.Error.Write(text);
        }
        Log.Debug($"Start-up timeline (ms since the process started):\n{text}");
    }

    /// <summary>
    /// One line a mark: milliseconds since the process started, the thread, the milliseconds that
    /// thread had spent in the JIT by then, what happened.
    /// </summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        foreach ((double ms, string what, int thread, double jit) in MarksWithJit())
        {
            text.Append(CultureInfo.InvariantCulture, $"{ms,8:F1}  [{thread,2}] jit {jit,5:F1}  {what}\n");
        }
        // What was not precompiled shows here: each method the JIT compiled held up the thread that needed it.
        text.Append(CultureInfo.InvariantCulture,
            $"jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms\n");
        return text.ToString();
    }

    private static int s_reported;

    // When this class was first touched; marks count from here until they are reported.
    private static readonly long s_epoch = Stopwatch.GetTimestamp();

    /// <summary>How long after the reference moment (the launcher's clock reading, else the process's start) this class was first touched.</summary>
    private static double EpochMilliseconds()
    {
        string? reference = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        if (long.TryParse(reference, NumberStyles.None, CultureInfo.InvariantCulture, out long launched) && launched <= s_epoch && s_epoch - launched < 60 * Stopwatch.Frequency)
        {
            // A reading more than a minute old cannot be this process's launch.
            return (s_epoch - launched) * 1e3 / Stopwatch.Frequency;
        }
        try
        {
            long now = Stopwatch.GetTimestamp();
            DateTime clock = DateTime.UtcNow;
            using Process self = Process.GetCurrentProcess();
            return (clock - self.StartTime.ToUniversalTime()).TotalMilliseconds - (now - s_epoch) * 1e3 / Stopwatch.Frequency;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
