namespace Platform;

/// <summary>One log line; <paramref name="Context"/> is the object it speaks of, when there is one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);
