namespace Platform;

/// <summary>A bounded in-memory record of log entries.</summary>
public sealed class LogCapture(int capacity) : ILogSink
{
    // Room for the log of many levels made up front (a level logs a dozen lines), so play rarely grows it.
    private const int INITIAL_ROOM = 1024;

    private readonly Lock m_lock = new();
    private readonly Queue<LogEntry> m_entries = new(Math.Min(capacity, INITIAL_ROOM));

    /// <summary>Records the entry, dropping the oldest one when full.</summary>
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

    /// <summary>A copy of the recorded entries, oldest first.</summary>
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

    /// <summary>True when a recorded message contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>How many recorded messages contain <paramref name="text"/> (ordinal comparison).</summary>
    public int Count(string text) => Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets every recorded entry.</summary>
    public void Clear()
    {
        lock (m_lock)
        {
            m_entries.Clear();
        }
    }
}
