namespace Platform;

/// <summary>A bounded in-memory record of log entries.</summary>
public sealed class LogCapture(int capacity) : ILogSink
{
    private readonly Lock m_lock = new();
    private readonly Queue<LogEntry> m_entries = new();

    public void Write(in LogEntry entry)
    {
        lock (m_lock)
        {
            if (m_entries.Count >= capacity)
            {
                m_entries.Dequeue();
            }
            m_entries.Enqueue(entry);
        }
    }

    public LogEntry[] Entries
    {
        get
        {
            lock (m_lock)
            {
                return [.. m_entries];
            }
        }
    }

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (m_lock)
        {
            m_entries.Clear();
        }
    }
}
