namespace Platform.UI;

/// <summary>
/// Measures text for layout and best fit. The window installs one backed by its font; headless
/// runs use <see cref="ApproximateTextMeasurer"/>. Sizes and results share one unit. Called from
/// the layout pass: must not allocate or touch the scene.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks) at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);
}
