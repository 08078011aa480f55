namespace Platform.UI;

/// <summary>Headless stand-in for a font: every character is a fixed fraction of the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Width of one character as a fraction of the font size.</summary>
    public const float CHAR_WIDTH = 0.5f;
    /// <summary>Width of one bold character as a fraction of the font size.</summary>
    public const float BOLD_CHAR_WIDTH = 0.55f;
    /// <summary>Baseline distance as a fraction of the font size.</summary>
    public const float LINE_HEIGHT = 1.2f;

    /// <summary>The shared measurer; it keeps no state, so any thread may use it.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <summary>Width of <paramref name="text"/> in the units of <paramref name="fontSize"/>, from a fixed width per character (wider when bold).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? BOLD_CHAR_WIDTH : CHAR_WIDTH);

    /// <summary>Distance between baselines for <paramref name="fontSize"/>.</summary>
    public float LineHeight(float fontSize) => fontSize * LINE_HEIGHT;
}
