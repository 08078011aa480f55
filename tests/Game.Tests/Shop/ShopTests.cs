/*
 * Runs the shop inside a whole game: each test starts a FlowGame on level01 and then reads the
 * bank, the upgrade manager, the outfits or the medics to see what changed. Game prepares the
 * level and the money, and OpenShop continues from there to the shop screen. Presses go through
 * named buttons and need a step before their effect is read. Games started within one test share a
 * temporary data directory, so a second game shows what the first one stored.
 */
using Platform;
using Platform.Rendering;
using Platform.Settings;
using Game.Tests.Flow;
using VTGameplay;
using VTUserInterface;

namespace Game.Tests.Shop;

/// <summary>The shop over the start screen: opening and leaving it, buying upgrades and outfits, and what they change in play.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case finds another's
    /// saved money, levels or outfits.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("shop-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the games that work in this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// Zero means "leave the bank alone", not "set it to zero": the tests that start a second game
    /// rely on this to see the stored balance.
    /// </summary>
    private FlowGame Game(long money = 0)
    {
        var game = new FlowGame(dataDirectory: m_dir);
        game.WaitForLevel("level01");
        game.Step();
        if (money != 0)
        {
            SimpleBank.Instance!.OverrideMoney(money);
        }
        return game;
    }

    /// <summary>
    /// The type check stops a test here when the click or the two frames did not bring the shop up,
    /// instead of letting later card clicks miss.
    /// </summary>
    private static void OpenShop(FlowGame game)
    {
        game.Click(ShopTemplates.SHOP_BUTTON_NAME);
        game.Step(2);
        Assert.IsType<ShopScreen>(game.CurrentScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShopOpensOverTheStartScreenAndItsCloseButtonOrEscapeGoesBack(bool escape)
    {
        using FlowGame game = Game();
        OpenShop(game);
        // Two screens mean the start screen stays on the stack under the shop, which is why
        // closing the shop can return to it.
        Assert.Equal(2, game.Screens.GetScreenStackCount());
        // The press on the shop button never started play.
        Assert.False(game.Manager.GameIsPlaying());

        if (escape)
        {
            game.PressKey(SystemBackKeyName);
        }
        else
        {
            game.Click(ShopTemplates.CLOSE_BUTTON_NAME);
        }
        game.Step(2);

        Assert.IsType<StartScreen>(game.CurrentScreen);
        Assert.Equal(1, game.Screens.GetScreenStackCount());
        Assert.False(game.Manager.GameIsPlaying());
        // Away from the corners, where the shop button and the gear sit.
        game.TapAt(new System.Numerics.Vector2(270f, 480f));
        Assert.True(game.Manager.GameIsPlaying());
    }

    private const string SystemBackKeyName = VTCore.SystemBackKey.BACK_KEY;

    [Theory]
    [InlineData(EconomyContent.SPEED, EconomyNumbers.SPEED_COST_FIRST)]
    [InlineData(EconomyContent.CHEST_COINS, EconomyNumbers.CHEST_COINS_COST_FIRST)]
    [InlineData(EconomyContent.OFFLINE_EARNINGS, EconomyNumbers.OFFLINE_COST_FIRST)]
    public void ACardBuysOnlyWithMoreMoneyThanItsCostAndStoresLevelAndCoinsInOneWrite(string upgrade, long cost)
    {
        // The block form of using matters: this game has to be disposed before the stored settings
        // are opened and a second game starts on the same directory.
        using (FlowGame game = Game(money: cost))
        {
            OpenShop(game);
            string card = EconomyContent.UPGRADE_BUTTON_PREFIX + upgrade;
            // Taken after the shop is open, so writes made while starting up or opening do not
            // count towards the single write expected below.
            int writes = game.Runtime.Settings.WriteCount;
            // Exactly the cost is not enough: the card stays off and a press buys nothing.
            game.Click(card);
            game.Step();
            Assert.Equal(0, UpgradeManager.Instance!.GetLevel(upgrade));
            Assert.Equal(cost, SimpleBank.Instance!.Money);
            Assert.Equal(writes, game.Runtime.Settings.WriteCount);

            // The balance is now cost + 1, the smallest that may buy. Taking the cost leaves the 1
            // coin that is checked here and again after the restart.
            SimpleBank.Instance.AddMoney(1);
            game.Step();
            game.Click(card);
            game.Step();
            Assert.Equal(1, UpgradeManager.Instance.GetLevel(upgrade));
            Assert.Equal(1, SimpleBank.Instance.Money);
            Assert.Equal(writes + 1, game.Runtime.Settings.WriteCount);
        }

        // What that one write kept: the level and the coins taken, together.
        StoredSettings stored = StoredSettings.OpenReadOnly(m_dir);
        // Comparing the whole list also proves that no other upgrade was stored. The key is the
        // one ScriptKey builds, not the plain upgrade name.
        Assert.Equal([new KeyValuePair<string, int>(EconomyContent.ScriptKey(upgrade), 1)], EconomyContent.StoredUpgradeLevels(stored));
        using FlowGame again = Game();
        // This game was started without money, so the 1 coin can only come from storage.
        Assert.Equal(1, SimpleBank.Instance!.Money);
        Assert.Equal(1, UpgradeManager.Instance!.GetLevel(upgrade));
    }

    /// <summary>
    /// Each level adds 5 percent up to 30: level 4 gives 20, level 6 gives 30, and level 40 still
    /// gives 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 5f)]
    [InlineData(4, 20f)]
    [InlineData(6, 30f)]
    [InlineData(40, 30f)]
    public void TheSpeedUpgradeRaisesTheMedicsTopSpeedByItsValueUpToItsCap(int level, float percent)
    {
        using FlowGame game = Game();
        MedicController controller = game.Manager.m_medicsAndStretcher!.GetComponentInChildren<MedicController>()!;
        // Read once before buying: the speed read after must be the bought one.
        Assert.Equal(controller.m_speed, controller.TopSpeed());
        // Upgrade is called directly, without the shop or any money. With 40 calls, those past the
        // cap must leave the level where it is.
        for (int i = 0; i < level; i++)
        {
            UpgradeManager.Instance!.Upgrade(EconomyContent.SPEED);
        }
        Assert.Equal(Math.Min(level, EconomyNumbers.SPEED_MAX_LEVEL) * EconomyNumbers.SPEED_PERCENT_PER_LEVEL, UpgradeManager.Instance!.GetValue(EconomyContent.SPEED, Math.Min(level, EconomyNumbers.SPEED_MAX_LEVEL)));
        // For level 4 the factor is 1 + 20 / 100 = 1.2 times the controller's base speed.
        float expected = controller.m_speed * (1f + percent / 100f);
        Assert.Equal(expected, controller.TopSpeed(), 4);

        // Full steering asks the pawn for exactly that speed.
        game.Tap();
        // The key goes down two frames from now, inside the five frames stepped next, and no keyup
        // follows, so Up is still held when the velocity is read.
        game.Runtime.InputSource = Platform.Input.ScriptedInput.FromText($"{game.Runtime.Time.FrameCount + 2} keydown Up\n", game.Runtime);
        game.Step(5);
        Assert.Equal(expected, controller.m_pawn!.TargetVelocity.Length(), 3);
    }

    [Fact]
    public void TheSpeedCardSellsNoFurtherOnceTheCapIsReached()
    {
        using FlowGame game = Game(money: 1_000_000);
        // Raising the level this way takes no coins, so the full million is still there at the end
        // and lack of money cannot be what turns the card off.
        for (int i = 0; i < EconomyNumbers.SPEED_MAX_LEVEL; i++)
        {
            UpgradeManager.Instance!.Upgrade(EconomyContent.SPEED);
        }
        OpenShop(game);
        UpgradeButton card = game.Runtime.FindFirst<ShopScreen>()!.SceneObject.GetComponentsInChildren<UpgradeButton>().Single(c => c.m_type == EconomyContent.SPEED);
        Assert.Equal("Maxed", card.m_cost!.Text);
        Assert.False(card.m_button!.Interactable);
        // Calling the handler directly goes around the disabled button, so the handler itself has
        // to refuse a sale at the cap.
        card.OnPressed();
        Assert.Equal(EconomyNumbers.SPEED_MAX_LEVEL, UpgradeManager.Instance!.GetLevel(EconomyContent.SPEED));
        Assert.Equal(1_000_000, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void ChestsPayTheChestCoinsUpgradesValue()
    {
        using FlowGame game = Game();
        UpgradeManager.Instance!.Upgrade(EconomyContent.CHEST_COINS);
        UpgradeManager.Instance.Upgrade(EconomyContent.CHEST_COINS);
        // ChestDelivered returns the payout and also banks it. It is called once, on a bank that
        // starts empty, so the balance below equals one payout at level 2.
        Assert.Equal((long)(EconomyNumbers.CHEST_COINS_FIRST + 2 * EconomyNumbers.CHEST_COINS_PER_LEVEL), EconomyContent.ChestDelivered());
        Assert.Equal((long)(EconomyNumbers.CHEST_COINS_FIRST + 2 * EconomyNumbers.CHEST_COINS_PER_LEVEL), SimpleBank.Instance!.Money);
    }

    /// <summary>
    /// Finds the part by its object's name, while CanvasColor goes by material name. First throws
    /// when nothing matches, so renaming the torso object breaks these tests.
    /// </summary>
    private static Color TorsoColor(FlowGame game) =>
        game.Manager.m_medicsAndStretcher!.GetComponentsInChildren<MeshRenderer>(true).First(r => r.Name == "Torso").Material.Color;

    /// <summary>
    /// Changing outfit must keep this material name on the canvas, since the lookup is repeated
    /// after the change.
    /// </summary>
    private static Color CanvasColor(FlowGame game) =>
        game.Manager.m_medicsAndStretcher!.GetComponentsInChildren<MeshRenderer>(true).First(r => r.Material.Name == OutfitPalette.CANVAS).Material.Color;

    [Fact]
    public void AnOutfitIsBoughtOnceWornAtOnceAndRemembered()
    {
        // The 100 left over shows the price was taken once, and it is too little for a second
        // purchase later in the test.
        long money = EconomyNumbers.OUTFIT_COST + 100;
        using (FlowGame game = Game(money))
        {
            Assert.Equal(Outfits.Palette(0).Scrubs.Color, TorsoColor(game));
            OpenShop(game);
            game.Click(Outfits.ButtonName(1));
            game.Step();
            Assert.Equal(100, SimpleBank.Instance!.Money);
            // The medics standing behind the shop change at once.
            Assert.Equal(Outfits.Palette(1).Scrubs.Color, TorsoColor(game));
            Assert.Equal(Outfits.Palette(1).Canvas.Color, CanvasColor(game));

            // Back to the first and again to the second: owned outfits cost nothing more.
            game.Click(Outfits.ButtonName(0));
            game.Step();
            Assert.Equal(Outfits.Palette(0).Scrubs.Color, TorsoColor(game));
            game.Click(Outfits.ButtonName(1));
            game.Step();
            Assert.Equal(100, SimpleBank.Instance.Money);

            // Too little for another: its button is off and a press changes nothing.
            game.Click(Outfits.ButtonName(2));
            game.Step();
            Assert.False(Outfits.IsOwned(2));
            Assert.Equal(1, Outfits.Chosen());
        }

        using FlowGame again = Game();
        // Both the choice and its look must come back from storage; no outfit button is pressed in
        // this game.
        Assert.Equal(1, Outfits.Chosen());
        Assert.Equal(Outfits.Palette(1).Scrubs.Color, TorsoColor(again));
    }
}
