namespace Platform;

/// <summary>How serious a log entry is. Entries below a log's minimum level are dropped before they are made.</summary>
public enum LogLevel
{
    /// <summary>Per-frame detail such as every contact; off unless asked for (<c>--log-level debug</c>).</summary>
    DEBUG,
    /// <summary>A note for whoever reads the log.</summary>
    INFO,
    /// <summary>Something the user or the content may want fixed.</summary>
    WARNING,
    /// <summary>A failure.</summary>
    ERROR,
}
