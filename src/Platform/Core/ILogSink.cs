namespace Platform;

/// <summary>Where log entries go: the runtime installs sinks (standard error, the log file, a test capture).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
