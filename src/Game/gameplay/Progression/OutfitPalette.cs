using Platform.Rendering;

namespace VTGameplay;

/// <summary>One outfit: the colours of the two medics' scrubs, their trousers and the stretcher's canvas.</summary>
public sealed class OutfitPalette : SimplePaletteScriptable
{
    public OutfitPalette(string name, Platform.Color scrubs, Platform.Color scrubsBack, Platform.Color trousers, Platform.Color canvas)
    {
        Name = name;
        // Named after the parts they colour, so that a later outfit finds the same parts again.
        Scrubs = new Material(scrubs) { Name = SCRUBS };
        ScrubsBack = new Material(scrubsBack) { Name = SCRUBS_BACK };
        Trousers = new Material(trousers) { Name = TROUSERS };
        Canvas = new Material(canvas) { Name = CANVAS };
    }

    public const string SCRUBS = "MedicScrubs";
    public const string SCRUBS_BACK = "MedicScrubsBack";
    public const string TROUSERS = "MedicTrousers";
    public const string CANVAS = "StretcherCanvas";

    public string Name { get; }

    public Material Scrubs { get; }

    public Material ScrubsBack { get; }

    public Material Trousers { get; }

    public Material Canvas { get; }

    /// <summary>This outfit's material for a part drawn with <paramref name="current"/>; null for parts an outfit does not colour.</summary>
    public Material? For(Material? current) => current?.Name switch
    {
        SCRUBS => Scrubs,
        SCRUBS_BACK => ScrubsBack,
        TROUSERS => Trousers,
        CANVAS => Canvas,
        _ => null,
    };
}
