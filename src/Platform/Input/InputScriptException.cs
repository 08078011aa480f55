namespace Platform.Input;

/// <summary>A broken input script line, or a scripted click that found nothing to click; the message names the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message, int line = 0) : base(message)
    {
        Line = line;
    }

    public InputScriptException()
    {
    }

    public InputScriptException(string message, Exception inner) : base(message, inner)
    {
    }

    /// <summary>The 1-based line of the script at fault; 0 when not from a file line.</summary>
    public int Line { get; }
}
