/*
 * Tests the game's economy set-up from end to end: chest rewards, the coin counter, the offline
 * earnings upgrade with its popup, and the upgrade card. EconomyContent builds the interface and
 * the upgrade data, while the balance and the levels live in SimpleBank and UpgradeManager. For
 * time away, a test first stores a past time stamp, and a level if one is needed, and only then
 * runs the start-up code, which measures the stamp against the manual clock.
 */
using Platform;
using Platform.UI;
using VTCore;
using VTCore.SaveData;
using VTGameplay;

namespace Game.Tests.Economy;

public class EconomyContentTests
{
    [Fact]
    public void EachDeliveredChestPaysTenCoinsIntoTheCounter()
    {
        using var world = new EconomyBootWorld();
        SceneObject counter = EconomyContent.BuildCoinCounter(world.Canvas.Transform);
        TextLabel label = counter.GetComponent<TextLabel>()!;
        Assert.Equal("$0", label.Text);
        EconomyContent.ChestDelivered();
        EconomyContent.ChestDelivered();
        // The label counts towards the balance over several frames, so it is read only after
        // these.
        world.Frames(60);
        Assert.Equal(20, SimpleBank.Instance!.Money);
        Assert.Equal("$20", label.Text);
    }

    [Fact]
    public void TheOfflineUpgradePaysNothingAtLevelZeroAndACoinAMinuteFromLevelOne()
    {
        UpgradeData data = EconomyContent.CreateOfflineEarningsData();
        // Level 0 must give exactly 0, because a zero rate is what keeps the popup away from a
        // player who does not own the upgrade.
        Assert.Equal(0f, data.GetValue(0));
        Assert.True(data.GetValue(1) >= 1f);
        Assert.True(data.GetValue(5) > data.GetValue(4));
        Assert.True(data.GetCost(1) > data.GetCost(0));
    }

    [Fact]
    public void StartUpAfterTwoMinutesAwayOffersTheEarningsWithACollectButton()
    {
        using var world = new EconomyBootWorld();
        // The level and the time stamp go into the save data before start-up, which works out the
        // offer from them. The stamp is in whole Unix seconds, 125 s before the manual clock.
        Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 2, EconomyContent.OFFLINE_EARNINGS);
        Vantor.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, world.Clock.GetUtcNow().ToUnixTimeSeconds() - 125);
        EconomyContent.ConfigureAtStartUp(world.Clock);
        // The repeated call must not open another popup; the Single check below depends on that.
        EconomyContent.ConfigureAtStartUp(world.Clock);
        world.Frames(1);

        Assert.Single(world.Canvas.SceneObject.GetComponentsInChildren<OfflineEarningsPopUp>());
        Assert.True(world.Runtime.UI.TryFindElementOnScreen(EconomyContent.COLLECT_BUTTON_NAME, out RectTransform collect));
        OfflineEarningsPopUp popup = collect.GetComponentInParent<OfflineEarningsPopUp>()!;
        // The 125 s away at the level 2 rate come to 4 whole coins.
        Assert.Equal(4, popup.m_amount);
        Assert.Equal("$4", popup.m_amountUI!.Text);
        collect.GetComponent<Button>()!.OnClick.Invoke();
        // Gives the popup time to close before its button is looked up again.
        world.Frames(30);
        Assert.Equal(4, SimpleBank.Instance!.Money);
        Assert.False(world.Runtime.UI.TryFindElementOnScreen(EconomyContent.COLLECT_BUTTON_NAME, out _));
    }

    [Fact]
    public void NoOfflinePopupAtAZeroRateHoweverLongThePlayerWasAway()
    {
        using var world = new EconomyBootWorld();
        // Five hours are 18,000 s, so the time away is ample and the zero rate at level 0 is what
        // holds the popup back.
        Vantor.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, world.Clock.GetUtcNow().ToUnixTimeSeconds() - 5 * 3600);
        EconomyContent.ConfigureAtStartUp(world.Clock);
        world.Frames(1);
        Assert.Equal(0, UpgradeManager.Instance!.GetLevel(EconomyContent.OFFLINE_EARNINGS));
        Assert.Empty(world.Canvas.SceneObject.GetComponentsInChildren<OfflineEarningsPopUp>());
        Assert.Equal(0, VTCore.UI.PopUpBase.NumPopupsActive());
    }

    /// <summary>
    /// With no time stamp stored there is no absence to pay for, but the upgrade still has to be
    /// registered.
    /// </summary>
    [Fact]
    public void StartUpWithoutTimeAwayOffersNothingAndASecondCallChangesNothing()
    {
        using var world = new EconomyBootWorld();
        EconomyContent.ConfigureAtStartUp(world.Clock);
        EconomyContent.ConfigureAtStartUp(world.Clock);
        world.Frames(1);
        Assert.False(world.Runtime.UI.TryFindElementOnScreen(EconomyContent.COLLECT_BUTTON_NAME, out _));
        Assert.True(UpgradeManager.Instance!.IsRegistered(EconomyContent.OFFLINE_EARNINGS));
    }

    [Fact]
    public void ThePopupStaysAboveScreensOpenedAfterIt()
    {
        using var world = new EconomyBootWorld();
        Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 1, EconomyContent.OFFLINE_EARNINGS);
        Vantor.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, world.Clock.GetUtcNow().ToUnixTimeSeconds() - 90);
        // ConfigureAtStartUp is not there to hand over the clock, so the manager gets it directly,
        // before the component starts and measures the 90 s.
        UpgradeManager.Instance!.Clock = world.Clock;
        world.Add(new EconomyStartUp(), "Economy");
        OfflineEarningsPopUp popup = world.Canvas.SceneObject.GetComponentInChildren<OfflineEarningsPopUp>()!;
        // Created under the same canvas after the popup, so it begins as the later sibling; one
        // frame later the popup has to be the last child again.
        var screen = new SceneObject("LaterScreen", world.Canvas.Transform);
        RectTransform.Of(screen).Stretch();
        screen.AddComponent<Image>();
        world.Frames(1);
        Transform canvas = world.Canvas.Transform;
        Assert.Same(popup.Transform, canvas.GetChild(canvas.ChildCount - 1));
    }

    [Fact]
    public void CounterAndButtonWorkWhenCopiedFromAScreenTemplate()
    {
        using var world = new EconomyBootWorld();
        // Registered by hand, as this test does not call ConfigureAtStartUp; the card below refers
        // to the upgrade by its id.
        UpgradeManager.Instance!.RegisterOfflineEarnings(EconomyContent.OFFLINE_EARNINGS, EconomyContent.CreateOfflineEarningsData());
        SimpleBank.Instance!.OverrideMoney(100);
        var template = new SceneObject("StartScreen");
        RectTransform.Of(template).Stretch();
        EconomyContent.BuildCoinCounter(template.Transform);
        EconomyContent.BuildUpgradeCard(EconomyContent.OFFLINE_EARNINGS, template.Transform, new System.Numerics.Vector2(440f, 300f));

        // Only the copy is attached to the canvas, while the template stays outside the scene. The
        // copied widgets therefore have to refer to the labels of the copy.
        SceneObject copy = SceneObject.Instantiate(template, world.Canvas.Transform);
        world.Frames(1);
        TextLabel counter = copy.GetComponentsInChildren<TextLabel>().First(l => l.Name == EconomyContent.COIN_COUNTER_NAME);
        Button button = copy.GetComponentsInChildren<Button>().Single();
        Assert.Equal("$100", counter.Text);
        Assert.True(button.Interactable);

        button.OnClick.Invoke();
        world.Frames(60);
        // The first level costs 30, so 100 - 30 leaves 70.
        Assert.Equal(70, SimpleBank.Instance!.Money);
        Assert.Equal("$70", counter.Text);
        Assert.Equal("Level 1", copy.GetComponentsInChildren<TextLabel>().Single(l => l.Name == "Level").Text);
        // The template's label is still empty, which shows that the copied card writes to its own
        // label and not to the one it was copied from.
        Assert.Equal("", template.GetComponentsInChildren<TextLabel>(true).Single(l => l.Name == "Level").Text);
    }
}
