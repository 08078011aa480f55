namespace Platform;

/// <summary>
/// Writes warnings and errors (or, when asked, info lines too) to standard error, one line each: an
/// error's stack trace stays in the log file.
/// </summary>
public sealed class StandardErrorLogSink(bool includeInfo = false) : ILogSink
{
    /// <summary>Prints the entry as one line when it is a warning or an error (or always, if told so).</summary>
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= LogLevel.WARNING || (includeInfo && entry.Level == LogLevel.INFO))
        {
            RunLog.WriteStandardError(Log.FirstLine(Log.Format(entry)));
        }
    }
}
