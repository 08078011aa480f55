namespace LevelLab;

/// <summary>A command line the lab cannot act on; the message names the option.</summary>
internal sealed class UsageException(string message) : Exception(message);
