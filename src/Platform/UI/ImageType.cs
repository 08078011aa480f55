namespace Platform.UI;

/// <summary>How an image draws its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    SIMPLE = 0,

    /// <summary>Only the part given by the fill amount and fill method is drawn.</summary>
    FILLED = 1,
}
