namespace Platform;

/// <summary>
/// The debug log. Entries go to the sinks of the current log; with none installed, warnings and
/// errors go to standard error. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static ILogSink[] s_sinks = [];

    /// <summary>Entries kept in memory for tests and the scene dump; bounded so a chatty run cannot grow without end.</summary>
    public static LogCapture Captured { get; } = new(4096);

    public static void Info(string message, object? context = null) => Write(LogLevel.INFO, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.WARNING, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.ERROR, message, context);

    public static void Exception(Exception e, object? context = null) => Write(LogLevel.ERROR, e.ToString(), context);

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = s_sinks.Where(s => s != sink).ToArray();
        }
    }

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        Captured.Write(entry);
        ILogSink[] sinks = s_sinks;
        if (sinks.Length == 0)
        {
            if (level != LogLevel.INFO)
            {
                Console.Error.WriteLine(Format(entry));
            }
            return;
        }
        foreach (ILogSink sink in sinks)
        {
            sink.Write(entry);
        }
    }

    public static string Format(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.WARNING => "warning",
            LogLevel.ERROR => "error",
            _ => "info",
        };
        return entry.Context == null ? $"{level}: {entry.Message}" : $"{level}: {entry.Message} ({entry.Context})";
    }
}
