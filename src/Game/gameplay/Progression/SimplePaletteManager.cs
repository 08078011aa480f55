using VTCore.Utils;

namespace VTGameplay;

/// <summary>Palettes per level, repeating in order for ever higher levels.</summary>
public class SimplePaletteManager : SceneSingleton<SimplePaletteManager>
{
    internal List<SimplePaletteScriptable> m_palettes = [];

    public override void Init()
    {
    }

    /// <summary>The palette of <paramref name="levelIndex"/> (non-negative); at least one palette must be configured.</summary>
    public virtual SimplePaletteScriptable GetPaletteForLevel(int levelIndex) => m_palettes[levelIndex % m_palettes.Count];
}
