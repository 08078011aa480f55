using Platform;
using Platform.Rendering;
using VTCore;
using VTGameplay;

/// <summary>
/// The medics' outfits: colour sets for scrubs and stretcher kept by the palette manager. The first
/// is worn from the start; the others are bought once with coins and then chosen freely. The choice
/// is stored and shows at once on the medics on screen.
/// </summary>
public static class Outfits
{
    /// <summary>The shop's outfit buttons are named "Outfit1" to "Outfit4".</summary>
    public const string BUTTON_PREFIX = "Outfit";

    private static readonly OutfitPalette[] s_palettes =
    [
        // The medics' own colours, so that the first outfit changes nothing.
        new("Teal", new Color(0.16f, 0.62f, 0.6f), new Color(0.2f, 0.5f, 0.78f), new Color(0.14f, 0.2f, 0.34f), new Color(0.93f, 0.36f, 0.25f)),
        new("Berry", new Color(0.8f, 0.22f, 0.5f), new Color(0.58f, 0.26f, 0.72f), new Color(0.26f, 0.12f, 0.3f), new Color(0.98f, 0.8f, 0.2f)),
        new("Forest", new Color(0.26f, 0.56f, 0.24f), new Color(0.55f, 0.66f, 0.18f), new Color(0.2f, 0.24f, 0.14f), new Color(0.96f, 0.6f, 0.2f)),
        new("Night", new Color(0.16f, 0.18f, 0.32f), new Color(0.34f, 0.32f, 0.5f), new Color(0.08f, 0.08f, 0.12f), new Color(0.2f, 0.76f, 0.95f)),
    ];

    public static int Count => s_palettes.Length;

    public static string ButtonName(int index) => BUTTON_PREFIX + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The outfit at <paramref name="index"/> (from 0), through the palette manager once it holds them.</summary>
    public static OutfitPalette Palette(int index)
    {
        SimplePaletteManager? manager = SimplePaletteManager.Instance;
        if (manager != null && manager.m_palettes.Count == 0)
        {
            manager.m_palettes.AddRange(s_palettes);
        }
        return manager?.GetPaletteForLevel(index) as OutfitPalette ?? s_palettes[index % s_palettes.Length];
    }

    /// <summary>The outfit worn; a stored choice out of range (an older or edited save) wears the first.</summary>
    public static int Chosen()
    {
        int chosen = Vantor.GetInt(BucketGameplaySubmodule.OUTFIT_CHOSEN, 0);
        return chosen >= 0 && chosen < Count && IsOwned(chosen) ? chosen : 0;
    }

    public static bool IsOwned(int index) => index == 0 || (index > 0 && index < Count && Vantor.GetBool(BucketGameplaySubmodule.OUTFIT_OWNED, false, ButtonName(index)));

    /// <summary>True when pressing the outfit's button does something: it is owned, or its price is strictly below the bank's money, as for upgrades.</summary>
    public static bool CanPick(int index)
    {
        if (IsOwned(index))
        {
            return true;
        }
        SimpleBank? bank = SimpleBank.Instance;
        return bank != null && EconomyNumbers.OUTFIT_COST < bank.Money;
    }

    /// <summary>
    /// Wears the outfit, buying it first when it is not owned; the coins, the ownership and the
    /// choice reach the disk in one write. False (and nothing changes) when it cannot be had.
    /// </summary>
    public static bool Pick(int index)
    {
        if (index < 0 || index >= Count || !CanPick(index))
        {
            return false;
        }
        if (!IsOwned(index))
        {
            if (SimpleBank.Instance is not { } bank || !bank.Purchase(EconomyNumbers.OUTFIT_COST))
            {
                return false;
            }
            Vantor.SetBool(BucketGameplaySubmodule.OUTFIT_OWNED, true, ButtonName(index));
        }
        Vantor.SetInt(BucketGameplaySubmodule.OUTFIT_CHOSEN, index);
        Vantor.Save();
        if (GameManager.Instance?.m_medicsAndStretcher is { } medics && !medics.IsDestroyed)
        {
            ApplyTo(medics);
        }
        return true;
    }

    /// <summary>Dresses the medics and stretcher under <paramref name="root"/> in the outfit worn.</summary>
    public static void ApplyTo(SceneObject root) => ApplyTo(root, Palette(Chosen()));

    public static void ApplyTo(SceneObject root, OutfitPalette palette)
    {
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (palette.For(renderer.Material) is { } material)
            {
                renderer.Material = material;
            }
        }
    }
}
