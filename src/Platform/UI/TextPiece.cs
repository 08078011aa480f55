namespace Platform.UI;

/// <summary>
/// A stretch of one run placed on one line, exactly as the window draws it: characters
/// <see cref="Start"/> to <see cref="Start"/> + <see cref="Length"/> of run <see cref="Run"/>'s text,
/// on line <see cref="Line"/> (0 at the top), with its left edge <see cref="X"/> and the top edge of
/// its glyph box <see cref="Top"/> measured from the label rectangle's bottom-left corner in canvas
/// units (y up). The glyph box is <see cref="Size"/> tall; smaller pieces sit lower so that every
/// piece of a line shares its baseline. <see cref="Color"/> is the colour drawn with (the run's own,
/// or the label's), alpha included.
/// </summary>
public readonly record struct TextPiece(int Run, int Start, int Length, float X, float Top, float Size, bool Bold, int Line, Color Color);
