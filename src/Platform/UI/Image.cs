namespace Platform.UI;

/// <summary>A sprite or a plain colour in the element's rectangle; filled images show a fraction of it (progress bars).</summary>
public class Image : Graphic
{
    private float m_fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle in the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple draws the whole picture; filled draws the fraction <see cref="FillAmount"/>.</summary>
    public ImageType Type { get; set; } = ImageType.SIMPLE;

    /// <summary>How a filled image grows: along x, along y or around its centre.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.HORIZONTAL;

    /// <summary>Shown fraction for filled images, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 starts the fill at the left (bottom) edge, 1 at the right (top) edge; ignored by radial fills.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill, seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part of the rectangle a linear fill covers, in pixels; the whole rectangle for simple images.</summary>
    public ScreenRect FilledScreenRect
    {
        get
        {
            ScreenRect r = ScreenRect;
            if (Type != ImageType.FILLED || FillMethod == FillMethod.RADIAL_360)
            {
                return r;
            }
            if (FillMethod == FillMethod.HORIZONTAL)
            {
                float w = r.Width * m_fillAmount;
                return FillOrigin == 1 ? new ScreenRect(r.XMax - w, r.Y, w, r.Height) : new ScreenRect(r.X, r.Y, w, r.Height);
            }
            float h = r.Height * m_fillAmount;
            return FillOrigin == 1 ? new ScreenRect(r.X, r.YMax - h, r.Width, h) : new ScreenRect(r.X, r.Y, r.Width, h);
        }
    }
}
