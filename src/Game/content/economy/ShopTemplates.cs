/*
 * Builds the shop's interface in code, along with the pieces that other screens attach: the shop
 * button, star rows, the level-complete additions and the race panel. Register hands
 * BuildShopScreen to Resources under the shop's screen path, while the other public builders hang
 * their objects under a parent or overlay given by the caller. Each builder makes the labels and
 * images first, then stores references to them in a component such as AnimationEvents, RankingCell
 * or OutfitButton. Positions are offsets in canvas units from an anchor, with negative y running
 * down, so neighbouring sizes and offsets have to be changed together.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VTCore.UI;
using VTGameplay;

/// <summary>
/// The shop screen and what leads to it and from it: the start screen's shop button and stars, the
/// level-complete banner's stars and coins, and the live ranking beside the level.
/// </summary>
internal static class ShopTemplates
{
    public const string SHOP_BUTTON_NAME = "ShopButton";
    public const string CLOSE_BUTTON_NAME = "CloseButton";
    /// <summary>
    /// Drawn as text by a label rather than as a sprite, so the label's font has to contain this
    /// character.
    /// </summary>
    public const string STAR = "\u2605";

    /// <summary>How far under the chest tally's centre the level's coins sit on the level-complete banner, in canvas units.</summary>
    public const float REWARD_BELOW_TALLY = 200f;

    private static readonly Color s_starMissed = new(0.1f, 0.2f, 0.45f, 0.75f);
    private static readonly Color s_shopButton = new(0.96f, 0.62f, 0.1f);

    public static void Register()
    {
        // The builder is passed as a method, so the screen's layout stays in BuildShopScreen; the
        // key has to be the same path under which the shop screen is requested.
        Resources.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.SHOP), BuildShopScreen);
    }

    /// <summary>The start screen's shop button in its bottom-right corner, clear of the medics in the middle.</summary>
    public static SceneObject AddShopButton(Transform parent)
    {
        // The offset is to the pill's centre: with a size of 360 by 150 it leaves 40 units to the
        // right edge (220 - 180) and 55 to the bottom (130 - 75).
        SceneObject obj = UiBuilder.Pill(SHOP_BUTTON_NAME, parent, new Vector2(1f, 0f), new Vector2(-220f, 130f), new Vector2(360f, 150f), s_shopButton);
        obj.AddComponent<NonDrawingGraphic>();
        Button button = obj.AddComponent<Button>();
        // Open is called on the type, so this button needs no shop screen to exist yet; the shop's
        // own close button is bound to one instance.
        button.OnClick.AddListener(ShopScreen.Open);
        UiBuilder.Label(UiBuilder.FullScreen("ShopLabel", obj.Transform), "Shop", 76, Color.White).Bold = true;
        return obj;
    }

    /// <summary>Three stars in a row, centred at <paramref name="offset"/> from <paramref name="anchor"/>, each <paramref name="size"/> units.</summary>
    public static TextLabel[] Stars(string name, Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        SceneObject row = UiBuilder.Element(name, parent, anchor, offset, new Vector2(size * 3.2f, size));
        var stars = new TextLabel[LevelStars.MAX_STARS];
        for (int i = 0; i < stars.Length; i++)
        {
            // Subtracting 1 puts the middle one of three stars at the centre. At size 170 the
            // stars sit at -178.5, 0 and 178.5, spanning 527 units of the row's 544; another star
            // count would need a different middle.
            SceneObject star = UiBuilder.Element("Star" + (i + 1), row.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * size * 1.05f, 0f), new Vector2(size, size));
            // Each star starts in the missed colour, and index 0 is the leftmost; whoever receives
            // the array recolours the earned ones. The cast drops any fraction of the size.
            stars[i] = UiBuilder.Label(star, STAR, (int)size, s_starMissed);
        }
        return stars;
    }

    public static Color StarEarned => GamePalette.GOLD;

    public static Color StarMissed => s_starMissed;

    /// <summary>The banner's additions: the stars above it and the coins the level paid under the chest tally.</summary>
    public static void AddToLevelComplete(SceneObject overlay, AnimationEvents events)
    {
        // The labels go to the events component together with both colours, so it can recolour the
        // stars without knowing this class.
        events.m_stars = Stars("LevelStars", overlay.Transform, new Vector2(0.5f, 0.62f), new Vector2(0f, 230f), 170f);
        events.m_starEarnedColor = StarEarned;
        events.m_starMissedColor = s_starMissed;
        SceneObject reward = UiBuilder.Pill("LevelReward", overlay.Transform, new Vector2(0.5f, 0.44f), new Vector2(0f, -REWARD_BELOW_TALLY), new Vector2(460f, 140f), GamePalette.PANEL);
        events.m_rewardText = UiBuilder.Label(UiBuilder.FullScreen("RewardText", reward.Transform), "+$0", 90, GamePalette.GOLD);
        events.m_rewardText.Bold = true;
    }

    /// <summary>The live ranking beside the level: four rows on the right, under the pause control.</summary>
    public static void AddRace(Transform parent)
    {
        const float ROW = 64f;
        // The panel is 4 * 64 + 16 = 272 units high with its centre at -358, which puts its top
        // edge at -222 whatever the number of rows made below.
        SceneObject panel = UiBuilder.Element("Race", parent, new Vector2(1f, 1f), new Vector2(-190f, -230f - 2f * ROW), new Vector2(340f, 4f * ROW + 16f));
        UiBuilder.Panel(panel, GamePalette.PANEL);
        panel.AddComponent<LevelRace>();
        // One row for each runner plus one more. The panel's height is fixed at four rows, so a
        // change to RUNNERS needs the height and offset changed too.
        var widget = new RealTimeRankingWidget { m_elements = new RankingCell[LevelRace.RUNNERS + 1] };
        for (int i = 0; i < widget.m_elements.Length; i++)
        {
            // Half a row is added to reach the row's centre: the first is at -40 and the fourth at
            // -232, which leaves 8 units of margin above and below.
            SceneObject row = UiBuilder.Element("RaceRow" + (i + 1), panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -8f - ROW * (i + 0.5f)), new Vector2(330f, ROW));
            Image background = UiBuilder.Panel(row, Color.Clear);
            TextLabel position = UiBuilder.Label(UiBuilder.Element("Position", row.Transform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(50f, ROW)), "1", 38, Color.White);
            position.Bold = true;
            TextLabel name = UiBuilder.Label(UiBuilder.Element("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(180f, ROW)), "", 36, Color.White, TextAnchor.MIDDLE_LEFT);
            name.BestFit = true;
            name.BestFitMinSize = 22;
            name.BestFitMaxSize = 36;
            TextLabel points = UiBuilder.Label(UiBuilder.Element("Points", row.Transform, new Vector2(1f, 0.5f), new Vector2(-46f, 0f), new Vector2(90f, ROW)), "0%", 34, Color.White, TextAnchor.MIDDLE_RIGHT);
            var cell = new RankingCell
            {
                m_pointsFormat = "{0}%",
                // The race's points are percent of the way.
                m_preparedPoints = 100,
                m_background = background,
                m_nameText = name,
                m_pointsText = points,
                m_positionText = position,
                m_colorLocalPlayerDifferent = true,
                m_otherBackgroundColor = Color.Clear,
                m_playeBackgroundrColor = new Color(0.96f, 0.62f, 0.1f, 0.85f),
                m_otherTextColor = Color.White,
                m_playerTextColor = Color.White,
                m_colorWinningPositions = false,
            };
            // The cell is attached only after its references are set, and the widget only after
            // its array is full, so neither sits on an object half filled.
            row.AddComponent(cell);
            widget.m_elements[i] = cell;
        }
        panel.AddComponent(widget);
    }

    private static SceneObject BuildShopScreen()
    {
        SceneObject root = UiBuilder.FullScreen("ShopScreen");
        // Added first because the close button and the outfit tiles need this instance. Its
        // m_outfits is still unset at this point, so nothing that runs on attachment may rely on
        // the tiles.
        ShopScreen screen = root.AddComponent<ShopScreen>();
        // Opaque enough to take every press: nothing under the shop starts play.
        UiBuilder.Panel(root, new Color(0.06f, 0.12f, 0.3f, 0.94f), takesTouches: true);
        SceneObject title = UiBuilder.Element("ShopTitle", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(280f, 140f));
        UiBuilder.Label(title, "Shop", 100, Color.White).Bold = true;
        SceneObject coins = EconomyContent.BuildCoinCounter(root.Transform);
        // Anchors and pivot all move to the top-left corner, so the position is that of the
        // counter's own corner. It ends at x = 300, and the title reaches 140 left of centre, so
        // the two stay apart on a canvas wider than 880 units.
        RectTransform coinRect = RectTransform.Of(coins);
        coinRect.AnchorMin = new Vector2(0f, 1f);
        coinRect.AnchorMax = new Vector2(0f, 1f);
        coinRect.Pivot = new Vector2(0f, 1f);
        coinRect.AnchoredPosition = new Vector2(50f, -60f);
        // Narrower than elsewhere, beside the title: a large amount shrinks to fit instead of running into it.
        coinRect.SizeDelta = new Vector2(250f, 100f);
        // The label has to be on the counter's own object; if it moved to a child, the next line
        // would throw.
        TextLabel coinLabel = coins.GetComponent<TextLabel>()!;
        coinLabel.Alignment = TextAnchor.MIDDLE_LEFT;
        coinLabel.BestFit = true;
        coinLabel.BestFitMinSize = 30;
        coinLabel.BestFitMaxSize = 64;

        Button close = UiBuilder.Button(CLOSE_BUTTON_NAME, root.Transform, new Vector2(1f, 1f), new Vector2(-110f, -110f), "X", screen.Close);
        RectTransform.Of(close.SceneObject).SizeDelta = new Vector2(150f, 150f);

        Caption(root.Transform, "UpgradesCaption", -250f, "Upgrades");
        for (int i = 0; i < EconomyContent.UPGRADES.Length; i++)
        {
            SceneObject card = EconomyContent.BuildUpgradeCard(EconomyContent.UPGRADES[i], root.Transform, new Vector2(880f, 270f));
            RectTransform rect = RectTransform.Of(card);
            rect.AnchorMin = new Vector2(0.5f, 1f);
            rect.AnchorMax = new Vector2(0.5f, 1f);
            // Cards are 270 high at steps of 300, leaving gaps of 30. With a centred pivot the
            // third ends at -1195, just where the outfits caption begins (-1240 + 45), so a fourth
            // would need everything below moved down.
            rect.AnchoredPosition = new Vector2(0f, -460f - 300f * i);
            // Above a card the first-time arrow would point at the card over it; here it points in from the left.
            if (card.GetComponent<UpgradeButton>()?.m_ftueUpgradeArrow is { } arrow)
            {
                // Anchors and pivot share the middle of the left edge, so the arrow begins 14
                // units inside the card at any card width. A card without an arrow is passed over.
                RectTransform arrowRect = RectTransform.Of(arrow);
                arrowRect.AnchorMin = new Vector2(0f, 0.5f);
                arrowRect.AnchorMax = new Vector2(0f, 0.5f);
                arrowRect.Pivot = new Vector2(0f, 0.5f);
                arrowRect.AnchoredPosition = new Vector2(14f, 0f);
                arrow.GetComponent<TextLabel>()!.Text = ">";
            }
        }

        Caption(root.Transform, "OutfitsCaption", -1240f, "Outfits");
        screen.m_outfits = new OutfitButton[Outfits.Count];
        for (int i = 0; i < Outfits.Count; i++)
        {
            screen.m_outfits[i] = OutfitTile(root.Transform, i, screen);
        }
        return root;
    }

    private static void Caption(Transform parent, string name, float y, string text)
    {
        // The width matches the upgrade cards, so the left-aligned text starts at their left edge.
        SceneObject caption = UiBuilder.Element(name, parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(880f, 90f));
        UiBuilder.Label(caption, text, 60, Color.White, TextAnchor.MIDDLE_LEFT).Bold = true;
    }

    // A tile with the outfit's colours: scrubs above, the stretcher's canvas below, its state under them.
    private static OutfitButton OutfitTile(Transform parent, int index, ShopScreen screen)
    {
        // This call also fills the palette manager's list if the manager exists and is still
        // empty.
        OutfitPalette palette = Outfits.Palette(index);
        // The object's name is the same string that Outfits uses as the key for stored ownership,
        // so changing ButtonName would make bought outfits read as not owned. The 1.5 is the
        // middle of four tiles: centres run from -337.5 to 337.5, and the row spans 880 units like
        // the cards.
        SceneObject tile = UiBuilder.Element(Outfits.ButtonName(index), parent, new Vector2(0.5f, 1f), new Vector2((index - 1.5f) * 225f, -1440f), new Vector2(205f, 290f));
        Image background = UiBuilder.Panel(tile, EconomyContent.CARD_COLOR, takesTouches: true);
        Button button = tile.AddComponent<Button>();
        button.TargetGraphic = background;
        button.DisabledColor = EconomyContent.CARD_DISABLED_TINT;
        SceneObject worn = UiBuilder.FullScreen("WornMark", tile.Transform);
        UiBuilder.Panel(worn, new Color(1f, 0.8f, 0.18f, 0.55f));
        // Negative insets carry the mark 8 units past each side, so it shows as a frame around the
        // tile.
        RectTransform.Of(worn).Stretch(left: -8f, right: -8f, top: -8f, bottom: -8f);
        // First among the children, so the swatches and labels are drawn over the mark.
        worn.Transform.SetSiblingIndex(0);
        // The two scrubs swatches together span -82 to 82, the same 164 units as the canvas swatch
        // under them.
        UiBuilder.Panel(UiBuilder.Element("ScrubsSwatch", tile.Transform, new Vector2(0.5f, 1f), new Vector2(-42f, -70f), new Vector2(80f, 100f)), palette.Scrubs.Color);
        UiBuilder.Panel(UiBuilder.Element("ScrubsBackSwatch", tile.Transform, new Vector2(0.5f, 1f), new Vector2(42f, -70f), new Vector2(80f, 100f)), palette.ScrubsBack.Color);
        UiBuilder.Panel(UiBuilder.Element("CanvasSwatch", tile.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(164f, 40f)), palette.Canvas.Color);
        UiBuilder.Label(UiBuilder.Element("OutfitName", tile.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(200f, 50f)), palette.Name, 36, Color.White).Bold = true;
        TextLabel state = UiBuilder.Label(UiBuilder.Element("OutfitState", tile.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 56f)), "", 40, EconomyContent.CARD_PRICE_COLOR);
        state.Bold = true;
        var outfit = new OutfitButton { m_index = index, m_button = button, m_state = state, m_wornMark = worn, m_shop = screen };
        tile.AddComponent(outfit);
        // Connected last because the listener is a method of the outfit component, which needs the
        // button, label and mark made above.
        button.OnClick.AddListener(outfit.OnPressed);
        return outfit;
    }
}
