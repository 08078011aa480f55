namespace Platform.UI;

/// <summary>
/// A stretch of a label's text with one style. <see cref="Size"/> is 0 for the label's own size;
/// <see cref="HasColor"/> is false for the label's own colour. Text may hold line breaks.
/// </summary>
public readonly record struct TextRun(string Text, bool Bold, bool HasColor, Color Color, float Size);
