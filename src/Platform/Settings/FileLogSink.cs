namespace Platform.Settings;

/// <summary>
/// Writes every log entry to a file in the data folder, replacing the previous run's log. Info lines
/// are buffered (a busy level logs thousands of contacts); warnings and errors reach the disk at once.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock m_lock = new();
    private readonly StreamWriter? m_writer;

    public FileLogSink(string path)
    {
        try
        {
            m_writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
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
            if (entry.Level != LogLevel.INFO)
            {
                m_writer.Flush();
            }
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
