namespace Platform;

/// <summary>Where log entries go: the runtime installs sinks (standard error, the log file, a test capture).</summary>
public interface ILogSink
{
    /// <summary>Receives one entry, on the thread that logged it; keep it short, it runs inside every log call.</summary>
    void Write(in LogEntry entry);
}
