namespace Platform.UI;

/// <summary>Which way a filled image fills as its fill amount grows from 0 to 1.</summary>
public enum FillMethod
{
    /// <summary>Fills from the left edge (origin 0) or the right edge (origin 1).</summary>
    HORIZONTAL = 0,

    /// <summary>Fills from the bottom edge (origin 0) or the top edge (origin 1).</summary>
    VERTICAL = 1,

    /// <summary>Fills a full turn around the centre, starting at the top, clockwise unless told otherwise.</summary>
    RADIAL_360 = 2,
}
