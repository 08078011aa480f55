namespace Platform.UI;

/// <summary>Insets from the four edges of a rectangle, canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);
