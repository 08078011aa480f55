using Platform.UI;

namespace Platform.Raylib;

/// <summary>Measures text with the window's own fonts, so best fit and alignment match what is drawn.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontSet m_fonts;

    internal RaylibTextMeasurer(FontSet fonts)
    {
        m_fonts = fonts;
    }

    /// <summary>Width of one line in the unit of <paramref name="fontSize"/>. Needs the window's GL context (main thread).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => m_fonts.Measure(text, fontSize, bold);

    /// <summary>Baseline distance: 1.2 times the size, as the headless measurer has it.</summary>
    public float LineHeight(float fontSize) => fontSize * ApproximateTextMeasurer.LINE_HEIGHT;
}
