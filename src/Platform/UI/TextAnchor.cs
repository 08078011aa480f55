namespace Platform.UI;

/// <summary>Where text (or a layout's children) sits inside a rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Top left of the rectangle.</summary>
    UPPER_LEFT = 0,
    /// <summary>Top, centred across.</summary>
    UPPER_CENTER = 1,
    /// <summary>Top right.</summary>
    UPPER_RIGHT = 2,
    /// <summary>Middle, at the left edge.</summary>
    MIDDLE_LEFT = 3,
    /// <summary>The centre.</summary>
    MIDDLE_CENTER = 4,
    /// <summary>Middle, at the right edge.</summary>
    MIDDLE_RIGHT = 5,
    /// <summary>Bottom left.</summary>
    LOWER_LEFT = 6,
    /// <summary>Bottom, centred across.</summary>
    LOWER_CENTER = 7,
    /// <summary>Bottom right.</summary>
    LOWER_RIGHT = 8,
}
