namespace Platform.Settings;

/// <summary>Writes every log entry to a file in the data folder, replacing the previous run's log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock m_lock = new();
    private readonly StreamWriter? m_writer;

    public FileLogSink(string path)
    {
        try
        {
            m_writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(in LogEntry entry)
    {
        if (m_writer == null)
        {
            return;
        }
        lock (m_lock)
        {
            m_writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {Log.Format(entry)}");
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_writer?.Dispose();
        }
    }
}
