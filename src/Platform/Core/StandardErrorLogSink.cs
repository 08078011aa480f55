namespace Platform;

/// <summary>Writes warnings and errors (or every entry) to standard error.</summary>
public sealed class StandardErrorLogSink(bool includeInfo = false) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (includeInfo || entry.Level != LogLevel.INFO)
        {
            Console.Error.WriteLine(Log.Format(entry));
        }
    }
}
