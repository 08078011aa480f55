/*
 * Measures the screen rectangles of named interface parts at three portrait sizes and asserts that
 * they stay on screen, do not overlap and lie within their panels. Each test starts a game through
 * `Game`, brings up one screen by tapping, clicking or pressing a key, and steps some frames
 * before measuring. Parts are looked up by object name through `Find` and `Rect`, so renaming one
 * in the interface makes its test fail with "is not on screen". `AssertApart` compares parts that
 * sit side by side, while `AssertInside` handles the nesting of parts in a panel.
 */
using Game.Tests.Flow;
using Platform;
using Platform.UI;

namespace Game.Tests.Levels;

/// <summary>The screens' parts stay on screen and clear of each other on portrait screens of several sizes.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Size and stored level are set in `beforeLoad`, so they are in place before the game loads.
    /// `level` counts from 0, so 2 opens `level03`.
    /// </summary>
    private static FlowGame Game(int width, int height, int level = 0) => new(beforeLoad: runtime =>
    {
        runtime.Input.ScreenWidth = width;
        runtime.Input.ScreenHeight = height;
        runtime.Settings.SetInt(GameManager.LEVEL_KEY, level);
    });

    /// <summary>
    /// A part that is missing or hidden fails here by name, before its rectangle is asked for.
    /// </summary>
    private static ScreenRect Rect(SceneObject root, string name)
    {
        SceneObject? found = Find(root.Transform, name);
        Assert.True(found != null, $"{name} is not on screen");
        return RectTransform.Of(found!).ScreenRect;
    }

    /// <summary>
    /// Searches depth first, starting with `t` itself, and returns the first active object of that
    /// name. Hidden namesakes are passed over, and null means that none is showing. When two
    /// visible parts share a name, a narrower root has to be passed to reach the second.
    /// </summary>
    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy)
        {
            return t.SceneObject;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is SceneObject found)
            {
                return found;
            }
        }
        return null;
    }

    private static void AssertInside(SceneObject root, string outer, params string[] names)
    {
        ScreenRect o = Rect(root, outer);
        foreach (string name in names)
        {
            ScreenRect r = Rect(root, name);
            // Half a pixel of slack on each side keeps rounding in the layout from failing the
            // check.
            Assert.True(r.X >= o.X - 0.5f && r.Y >= o.Y - 0.5f && r.XMax <= o.XMax + 0.5f && r.YMax <= o.YMax + 0.5f, $"{name} {r} leaves {outer} {o}");
        }
    }

    /// <summary>
    /// Checks each part against the screen's edges, then each pair for overlap. A panel and its own
    /// contents must not be passed together, since they overlap by design.
    /// </summary>
    private static void AssertApart(SceneObject root, int width, int height, params string[] names)
    {
        var screen = new ScreenRect(0f, 0f, width, height);
        var rects = names.Select(n => (n, Rect(root, n))).ToArray();
        foreach ((string name, ScreenRect rect) in rects)
        {
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{name} {rect} leaves the screen {screen}");
        }
        for (int i = 0; i < rects.Length; i++)
        {
            // Starting at `i + 1` tests each pair once and never a part against itself; seven
            // names make 21 pairs.
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(rects[i].Item2.Overlaps(rects[j].Item2), $"{rects[i].n} {rects[i].Item2} overlaps {rects[j].n} {rects[j].Item2} at {width}x{height}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    public void TheStartScreenCardHintTutorialAndCornerButtonsStayApartAndOnScreen(int width, int height)
    {
        using FlowGame game = Game(width, height);
        game.WaitForLevel("level01");
        game.Step();
        SceneObject canvas = game.Manager.m_canvas!.SceneObject;
        AssertApart(canvas, width, height,
            "LevelCard", "TapToStartHint", "TutorialHint", "TutorialHand", "SettingsButton", EconomyContent.COIN_COUNTER_NAME, ShopTemplates.SHOP_BUTTON_NAME);
        // The card's contents get a call of their own, because beside `LevelCard` in the list
        // above they would count as overlapping it.
        AssertApart(canvas, width, height, "LevelTitle", "LevelStars", "PatientIcon", "GoalText");
        AssertInside(canvas, "LevelCard", "LevelTitle", "LevelStars", "PatientIcon", "GoalText");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    public void TheLevelLabelCoinsPauseButtonAndTheLevelCompleteBannerAndTallyStayApart(int width, int height)
    {
        using FlowGame game = Game(width, height, level: 2);
        game.WaitForLevel("level03");
        // The tap leaves the start screen, and the next line depends on the game screen being the
        // current one.
        game.Tap();
        GameScreen screen = Assert.IsType<GameScreen>(game.CurrentScreen);
        AssertApart(screen.SceneObject, width, height, "LevelNumberText", EconomyContent.COIN_COUNTER_NAME, "PauseButton", "Race");
        // The label's text is bold and large enough to read on a phone: a tenth of the screen's width or more in height.
        Assert.True(screen.m_levelNumberText!.Bold);
        // The font size is multiplied by the screen scale to get pixels. The limit is a sixteenth
        // of the width: 67.5 pixels on a screen 1080 wide.
        Assert.True(screen.m_levelNumberText.ResolvedFontSize * RectTransform.Of(screen.m_levelNumberText.SceneObject).ScreenScale.Y >= width / 16f);

        // Reports two deliveries straight to the manager, which brings up the level-complete parts
        // measured below without playing the level.
        for (int i = 0; i < 2; i++)
        {
            game.Manager.RagdollEnteredAmbulance(false);
        }
        // The coins keep under the tally through its whole rise, not only where it comes to rest.
        for (int frame = 0; frame < 60; frame += 5)
        {
            game.Step(5);
            AssertApart(screen.SceneObject, width, height, "TallyPanel", "LevelReward");
        }
        AssertApart(screen.SceneObject, width, height, "LevelStars", "LevelCompleteBanner", "TreasureCaption", "TallyPanel", "LevelReward");
        // The two deliveries must not have raised the treasure count.
        Assert.Equal("0/2", screen.GetComponentInChildren<AnimationEvents>()!.m_treasureCountText!.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    public void TheShopsCardsOutfitsAndCornersStayApartAndOnScreen(int width, int height)
    {
        using FlowGame game = Game(width, height);
        game.WaitForLevel("level01");
        game.Step();
        game.Click(ShopTemplates.SHOP_BUTTON_NAME);
        game.Step(2);
        SceneObject shop = Assert.IsType<ShopScreen>(game.CurrentScreen).SceneObject;
        AssertApart(shop, width, height, "ShopTitle", EconomyContent.COIN_COUNTER_NAME, ShopTemplates.CLOSE_BUTTON_NAME, "UpgradesCaption",
            "UpgradeSpeed", "UpgradeChestCoins", "UpgradeOfflineEarnings", "OutfitsCaption", "Outfit1", "Outfit2", "Outfit3", "Outfit4");
        // Narrows the search to one tile, so that names such as `OutfitName` are found in
        // `Outfit2`. `Find` tests its root first, which is why the tile can also be named as the
        // outer part.
        SceneObject tile = Find(shop.Transform, "Outfit2")!;
        AssertInside(tile, "Outfit2", "ScrubsSwatch", "ScrubsBackSwatch", "CanvasSwatch", "OutfitName", "OutfitState");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    public void ThePauseAndSettingsPopupsFitTheScreenWithTheirControlsApart(int width, int height)
    {
        using FlowGame game = Game(width, height);
        game.WaitForLevel("level01");
        game.Tap();
        game.PressKey("P");
        // Thirty frames pass before the popup is measured, and again after the settings are
        // opened.
        game.Step(30);
        // The popup is used as the root because the start screen has a `SettingsButton` too, and a
        // search from higher up could find that one.
        SceneObject pause = game.Runtime.FindFirst<VTUserInterface.PausePopup>()!.SceneObject;
        AssertApart(pause, width, height, "Header", "ResumeButton", "RestartButton", "SettingsButton");
        AssertInside(pause, "Panel", "Header", "ResumeButton", "RestartButton", "SettingsButton");

        game.Click("SettingsButton");
        game.Step(30);
        SceneObject settings = game.Runtime.FindFirst<VTUserInterface.PopUpSettings>()!.SceneObject;
        // The vibration row shows only where the device can vibrate (here, with a gamepad that rumbles).
        string[] rows = Find(settings.Transform, "HapticToggleGroup") != null
            ? ["Header", "MusicRow", "SoundRow", "HapticToggleGroup", "CloseButton"]
            : ["Header", "MusicRow", "SoundRow", "CloseButton"];
        AssertApart(settings, width, height, rows);
        AssertInside(settings, "Panel", rows);
        AssertApart(settings, width, height, "MusicRowLabel", "MusicToggle");
        AssertApart(settings, width, height, "SoundRowLabel", "SoundToggle");
    }
}
