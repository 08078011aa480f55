namespace Platform;

/// <summary>
/// The debug log. Entries go to the log of the current runtime (<see cref="Runtime.RunLog"/>); code
/// running outside any runtime writes to a log of its own thread. Safe to call from any thread.
/// </summary>
public static class Log
{
    [ThreadStatic]
    private static RunLog? s_outsideRuntime;

    /// <summary>The log entries go to now: the current runtime's, else this thread's own.</summary>
    public static RunLog Current => Runtime.Current?.RunLog ?? (s_outsideRuntime ??= new RunLog());

    /// <summary>Recent entries of <see cref="Current"/>, for tests and the scene dump.</summary>
    public static LogCapture Captured => Current.Captured;

    /// <summary>Whether debug lines are written by the current log; guard debug work that is not a single line with it.</summary>
    public static bool IsDebugEnabled => Current.MinimumLevel <= LogLevel.DEBUG;

    /// <summary>A debug line: its interpolated text is only built when debug logging is on.</summary>
    public static void Debug([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument] ref LogDebugHandler message, object? context = null)
    {
        if (message.Enabled)
        {
            Write(LogLevel.DEBUG, message.ToStringAndClear(), context);
        }
    }

    /// <summary>A note for whoever reads the log; dropped when the current log's minimum level is above info.</summary>
    public static void Info(string message, object? context = null) => Write(LogLevel.INFO, message, context);

    /// <summary>Something the user or content may want fixed; printed to standard error when no sink is installed.</summary>
    public static void Warning(string message, object? context = null) => Write(LogLevel.WARNING, message, context);

    /// <summary>A failure; printed to standard error when no sink is installed.</summary>
    public static void Error(string message, object? context = null) => Write(LogLevel.ERROR, message, context);

    /// <summary>An error with its stack trace: the first line says what went wrong, the lines after it where (consoles show only the first).</summary>
    public static void Exception(Exception e, object? context = null) => Write(LogLevel.ERROR, Describe(e), context);

    /// <summary>One line naming the failure, then the full trace on the lines after it.</summary>
    public static string Describe(Exception e) => FirstLine($"{e.GetType().Name}: {e.Message}") + "\n" + e;

    /// <summary>The text up to its first line break; what a console shows of a log entry.</summary>
    public static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\n', '\r']);
        return end < 0 ? message : message[..end];
    }

    /// <summary>Adds a sink to <see cref="Current"/>.</summary>
    public static void AddSink(ILogSink sink) => Current.AddSink(sink);

    /// <summary>Removes a sink from <see cref="Current"/>.</summary>
    public static void RemoveSink(ILogSink sink) => Current.RemoveSink(sink);

    /// <summary>Logs an entry of <paramref name="level"/> to the current log; the message is already built, so on hot paths use <see cref="Debug"/> instead.</summary>
    public static void Write(LogLevel level, string message, object? context) => Current.Write(level, message, context);

    /// <summary>The entry as one line: "warning: message (context)".</summary>
    public static string Format(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.WARNING => "warning",
            LogLevel.ERROR => "error",
            LogLevel.DEBUG => "debug",
            _ => "info",
        };
        return entry.Context == null ? $"{level}: {entry.Message}" : $"{level}: {entry.Message} ({entry.Context})";
    }
}
