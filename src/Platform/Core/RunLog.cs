namespace Platform;

/// <summary>
/// One run's log: its sinks and a bounded capture of recent entries. With no sink installed,
/// warnings and errors go to standard error. Writing is safe from any thread.
/// </summary>
public sealed class RunLog
{
    private readonly Lock m_lock = new();
    private ILogSink[] m_sinks;

    /// <summary>A log that writes to <paramref name="sinks"/> from the start (so nothing said while the run is built is lost).</summary>
    public RunLog(IEnumerable<ILogSink>? sinks = null)
    {
        m_sinks = sinks == null ? [] : [.. sinks];
    }

    /// <summary>Entries below this level are dropped; info by default, debug only when asked for.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.INFO;

    /// <summary>Entries kept in memory for tests and the scene dump; bounded so a chatty run cannot grow without end.</summary>
    public LogCapture Captured { get; } = new(4096);

    /// <summary>Adds a sink; it receives entries written from now on.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (m_lock)
        {
            m_sinks = [.. m_sinks, sink];
        }
    }

    /// <summary>Removes a sink; an absent one changes nothing.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (m_lock)
        {
            m_sinks = [.. m_sinks.Where(s => s != sink)];
        }
    }

    /// <summary>
    /// Records the entry and hands it to every sink, in the order they were added. Never throws: a
    /// sink that fails is removed with one warning on standard error and the others go on.
    /// </summary>
    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var entry = new LogEntry(level, message, context);
        Captured.Write(entry);
        ILogSink[] sinks = Volatile.Read(ref m_sinks);
        if (sinks.Length == 0)
        {
            if (level >= LogLevel.WARNING)
            {
                WriteStandardError(Log.FirstLine(Log.Format(entry)));
            }
            return;
        }
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                RemoveSink(sink);
                WriteStandardError($"warning: a log sink failed and is switched off: {Log.FirstLine(e.Message)}");
            }
        }
    }

    /// <summary>Standard error as a last resort; a closed or full one loses the line rather than stopping the game.</summary>
    internal static void WriteStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
    }
}
