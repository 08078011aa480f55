namespace Platform.UI;

/// <summary>
/// A stretch of one run placed on one line: characters <see cref="Start"/> to
/// <see cref="Start"/> + <see cref="Length"/> of run <see cref="Run"/>'s text, its left edge
/// <see cref="X"/> and top edge <see cref="Top"/> measured from the label rectangle's bottom-left
/// corner in canvas units (y up), drawn at <see cref="Size"/>.
/// </summary>
public readonly record struct TextPiece(int Run, int Start, int Length, float X, float Top, float Size, bool Bold);
