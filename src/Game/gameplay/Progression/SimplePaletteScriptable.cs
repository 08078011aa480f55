namespace VTGameplay;

/// <summary>A colour palette asset; projects derive their palettes from it.</summary>
public class SimplePaletteScriptable
{
}
