namespace Platform.Input;

/// <summary>A broken input script line, or a scripted click that found nothing to click; the message names the line.</summary>
public sealed class InputScriptException : Exception
{
    /// <summary>A failure described by <paramref name="message"/>, at 1-based script line <paramref name="line"/> (0 when not from a line).</summary>
    public InputScriptException(string message, int line = 0) : base(message)
    {
        Line = line;
    }

    /// <summary>A failure with the default message.</summary>
    public InputScriptException()
    {
    }

    /// <summary>A failure described by <paramref name="message"/>, caused by <paramref name="inner"/>.</summary>
    public InputScriptException(string message, Exception inner) : base(message, inner)
    {
    }

    /// <summary>The 1-based line of the script at fault; 0 when not from a file line.</summary>
    public int Line { get; }
}
