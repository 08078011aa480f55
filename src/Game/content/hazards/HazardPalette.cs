using Platform;
using Platform.Rendering;

/// <summary>The bright cartoon colours of the hazards, shared so every prop reads as "keep away".</summary>
internal static class HazardPalette
{
    public static readonly Material RED = Lit("HazardRed", new Color(0.93f, 0.2f, 0.18f));
    public static readonly Material WHITE = Lit("HazardWhite", new Color(0.97f, 0.96f, 0.92f));
    public static readonly Material YELLOW = Lit("HazardYellow", new Color(1f, 0.8f, 0.1f));
    public static readonly Material BLACK = Lit("HazardBlack", new Color(0.13f, 0.13f, 0.16f));
    public static readonly Material BLUE = Lit("HazardBlue", new Color(0.16f, 0.4f, 0.92f));
    public static readonly Material ORANGE = Lit("HazardOrange", new Color(1f, 0.5f, 0.08f));
    public static readonly Material MAGENTA = Lit("HazardMagenta", new Color(0.86f, 0.2f, 0.7f));
    public static readonly Material STEEL = Lit("HazardSteel", new Color(0.45f, 0.48f, 0.55f));

    /// <summary>Unlit, so the paths on the ground stay readable in any light.</summary>
    public static readonly Material PATH = new(new Color(1f, 0.93f, 0.55f, 0.9f), lit: false) { Name = "HazardPath" };

    private static Material Lit(string name, Color color) => new(color) { Name = name };
}
