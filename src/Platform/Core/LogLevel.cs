namespace Platform;

/// <summary>How serious a log entry is; info entries reach standard error only when asked for.</summary>
public enum LogLevel
{
    INFO,
    WARNING,
    ERROR,
}
