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

    /// <summary>Records the entry and hands it to every sink, in the order they were added.</summary>
    public void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        Captured.Write(entry);
        ILogSink[] sinks = Volatile.Read(ref m_sinks);
        if (sinks.Length == 0)
        {
            if (level != LogLevel.INFO)
            {
                Console.Error.WriteLine(Log.Format(entry));
            }
            return;
        }
        foreach (ILogSink sink in sinks)
        {
            sink.Write(entry);
        }
    }
}
