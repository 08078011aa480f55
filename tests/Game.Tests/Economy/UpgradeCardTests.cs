/*
 * Checks the offline-earnings card as a player reads it: the contrast of its texts in the
 * affordable and the shaded state, and the exact wording at several levels. The contrast test
 * rebuilds the visible background by blending the shade over the card's colour, then measures each
 * label's drawn colour against it through Luminance and Contrast. The wording test stores a level
 * before the upgrade is registered, because registration is what reads it.
 */
using Platform;
using Platform.UI;
using VTCore;
using VTCore.SaveData;
using VTGameplay;

namespace Game.Tests.Economy;

/// <summary>The offline-earnings card on the start screen: readable in both its states, and saying what it is.</summary>
public class UpgradeCardTests
{
    // Relative luminance and contrast ratio of sRGB colours, as accessibility guidelines define them.
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, which is a straight line near black and a power above it. The
        // three weights below add up to 1, so white has luminance 1 and black 0.
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter, as the lighter colour is always divided by the
    /// darker. White on black gives (1 + 0.05) / (0 + 0.05) = 21, and the 0.05 also keeps black
    /// from dividing by zero.
    /// </summary>
    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Blends by the upper colour's alpha: 0 keeps the lower colour and 1 replaces it. The lower
    /// colour counts as opaque, which the contrast test asserts before it calls this.
    /// </summary>
    private static Color Over(Color below, Color above) => new(
        below.R + (above.R - below.R) * above.A,
        below.G + (above.G - below.G) * above.A,
        below.B + (above.B - below.B) * above.A);

    [Theory]
    [InlineData(0L, false)]
    [InlineData(1000L, true)]
    public void EveryTextOnTheCardReadsAtFourAndAHalfToOneOrBetter(long money, bool affordable)
    {
        using var world = new EconomyBootWorld();
        UpgradeManager.Instance!.RegisterOfflineEarnings(EconomyContent.OFFLINE_EARNINGS, EconomyContent.CreateOfflineEarningsData());
        SimpleBank.Instance!.OverrideMoney(money);
        SceneObject card = EconomyContent.BuildUpgradeCard(EconomyContent.OFFLINE_EARNINGS, world.Canvas.Transform, new System.Numerics.Vector2(440f, 300f));
        world.Frames(2);
        Assert.Equal(affordable, card.GetComponent<Button>()!.Interactable);

        // What shows behind the text: the opaque card, shaded while it cannot be bought.
        Color background = card.GetComponent<Image>()!.DrawColor;
        Assert.Equal(1f, background.A);
        // The true includes inactive children; the overlay is switched off while the card is
        // affordable and Single would not find it otherwise.
        Image shade = card.GetComponentsInChildren<Image>(true).Single(i => i.Name == "DisabledOverlay");
        Assert.Equal(!affordable, shade.SceneObject.ActiveSelf);
        if (!affordable)
        {
            background = Over(background, shade.DrawColor);
        }
        // The first-time hint shows while the upgrade is affordable and unbought, so leaving it in
        // would break the exact list of four names below.
        TextLabel[] labels = card.GetComponentsInChildren<TextLabel>().Where(l => l.Name != "FirstTimeHint").ToArray();
        Assert.Equal(["Name", "Level", "Value", "Cost"], labels.Select(l => l.Name));
        foreach (TextLabel label in labels)
        {
            double contrast = Contrast(label.DrawColor, background);
            Assert.True(contrast >= 4.5, $"{label.Name} \"{label.Text}\" reads at {contrast:F2}:1 on the card");
            // Drawn after the shade, so the shade dims the card and not the text.
            Assert.True(label.Transform.GetSiblingIndex() > shade.Transform.GetSiblingIndex());
        }
    }

    /// <summary>
    /// The price rises by 20 a level from 30, so level 4 costs 30 + 4 * 20 = 110. Level 1 also pins
    /// the singular "1 coin".
    /// </summary>
    [Theory]
    [InlineData(0, "Level 0", "Earn while away:\n0 coins a minute", "Upgrade: 30 coins")]
    [InlineData(1, "Level 1", "Earn while away:\n1 coin a minute", "Upgrade: 50 coins")]
    [InlineData(4, "Level 4", "Earn while away:\n4 coins a minute", "Upgrade: 110 coins")]
    public void TheCardSaysWhatItDoesItsPriceAndTheLevelBought(int level, string levelText, string value, string price)
    {
        using var world = new EconomyBootWorld();
        Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, level, EconomyContent.OFFLINE_EARNINGS);
        UpgradeManager.Instance!.RegisterOfflineEarnings(EconomyContent.OFFLINE_EARNINGS, EconomyContent.CreateOfflineEarningsData());
        UpgradeButton card = EconomyContent.BuildUpgradeCard(EconomyContent.OFFLINE_EARNINGS, world.Canvas.Transform, new System.Numerics.Vector2(440f, 300f)).GetComponent<UpgradeButton>()!;
        world.Frames(1);
        Assert.Equal("Offline earnings", card.m_name!.Text);
        Assert.Equal(levelText, card.m_level!.Text);
        Assert.Equal(value, card.m_value!.Text);
        Assert.Equal(price, card.m_cost!.Text);
    }
}
