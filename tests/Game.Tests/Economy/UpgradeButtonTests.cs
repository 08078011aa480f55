/*
 * Drives the offline-earnings upgrade card in a booted economy world and checks how its button,
 * overlay, hint and texts follow the bank's money and the bought level. Most tests go through
 * Make, which registers the upgrade when it is missing, builds the card and steps one frame before
 * handing back the parts. Presses arrive through the button's click event or straight through
 * OnPressed, and their effect is read from the bank, the upgrade manager and the saved flag. The
 * world has to be constructed first, because the bank and manager are reached through their static
 * instances.
 */
using Platform;
using Platform.Animation;
using Platform.UI;
using VTCore;
using VTCore.SaveData;
using VTCore.UI;
using VTGameplay;

namespace Game.Tests.Economy;

public class UpgradeButtonTests
{
    /// <summary>
    /// Needs a live world, since the manager is taken from UpgradeManager.Instance. Money set
    /// before this call is what the card shows first; money changed afterwards has to reach it
    /// through the bank.
    /// </summary>
    private static (UpgradeButton Upgrade, Button Button, SceneObject Hint, SceneObject Overlay) Make(EconomyBootWorld world)
    {
        UpgradeManager upgrades = UpgradeManager.Instance!;
        upgrades.Clock = world.Clock;
        // The manager's Register throws on a name it already holds, so the upgrade is only added
        // when it is missing.
        if (!upgrades.IsRegistered(EconomyContent.OFFLINE_EARNINGS))
        {
            upgrades.RegisterOfflineEarnings(EconomyContent.OFFLINE_EARNINGS, EconomyContent.CreateOfflineEarningsData());
        }
        SceneObject obj = EconomyContent.BuildUpgradeCard(EconomyContent.OFFLINE_EARNINGS, world.Canvas.Transform, new System.Numerics.Vector2(440f, 300f));
        // Callers read texts and the interactable state straight after Make, so the card gets one
        // frame to set them.
        world.Frames(1);
        UpgradeButton upgrade = obj.GetComponent<UpgradeButton>()!;
        return (upgrade, obj.GetComponent<Button>()!, upgrade.m_ftueUpgradeArrow!, upgrade.m_disabledOverlay!);
    }

    /// <summary>
    /// The cost at level 0 is 30, and owning exactly 30 is not enough: the button turns on at 31.
    /// The overlay is the inverse of the button, while the hint goes along with it as long as
    /// nothing has been bought.
    /// </summary>
    [Theory]
    [InlineData(29L, false)]
    [InlineData(30L, false)]
    [InlineData(31L, true)]
    public void TheButtonNeedsStrictlyMoreMoneyThanTheCost(long money, bool enabled)
    {
        using var world = new EconomyBootWorld();
        SimpleBank.Instance!.OverrideMoney(money);
        (UpgradeButton upgrade, Button button, SceneObject hint, SceneObject overlay) = Make(world);
        Assert.Equal(30, upgrade.m_upgradeCost);
        Assert.Equal(enabled, button.Interactable);
        Assert.Equal(!enabled, overlay.ActiveSelf);
        Assert.Equal(enabled, hint.ActiveSelf);
        Assert.Equal("Level 0", upgrade.m_level!.Text);
        Assert.Equal("Upgrade: 30 coins", upgrade.m_cost!.Text);
        Assert.Equal("Earn while away:\n0 coins a minute", upgrade.m_value!.Text);
        Assert.Equal("Offline earnings", upgrade.m_name!.Text);
    }

    [Fact]
    public void MoneyChangesRefreshTheButton()
    {
        using var world = new EconomyBootWorld();
        (_, Button button, _, _) = Make(world);
        Assert.False(button.Interactable);
        // The bank goes from 0 to 100 and then to 20, crossing the cost of 30 once in each
        // direction. No frame is stepped in between, so the button has to follow the money change
        // itself.
        SimpleBank.Instance!.AddMoney(100);
        Assert.True(button.Interactable);
        SimpleBank.Instance!.AddMoney(-80);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void TheFirstPurchaseSetsTheFlagAndHidesTheHintForGood()
    {
        using var world = new EconomyBootWorld();
        SimpleBank bank = SimpleBank.Instance!;
        bank.OverrideMoney(200);
        (UpgradeButton upgrade, Button button, SceneObject hint, _) = Make(world);
        Assert.True(hint.ActiveSelf);

        button.OnClick.Invoke();
        Assert.Equal(170, bank.Money);
        Assert.Equal(1, UpgradeManager.Instance!.GetLevel(EconomyContent.OFFLINE_EARNINGS));
        Assert.True(Vantor.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, EconomyContent.OFFLINE_EARNINGS));
        // The 170 coins left still exceed the next cost of 50 and the button stays on, so it is
        // the purchase flag and not the money that hides the hint.
        Assert.False(hint.ActiveSelf);
        Assert.True(button.Interactable);
        Assert.Equal("Level 1", upgrade.m_level!.Text);
        Assert.Equal("Upgrade: 50 coins", upgrade.m_cost!.Text);
        Assert.Equal("Earn while away:\n1 coin a minute", upgrade.m_value!.Text);

        // The second purchase costs 50, which takes the bank from 170 to 120. The flag stays set
        // and the hint stays hidden.
        button.OnClick.Invoke();
        Assert.Equal(120, bank.Money);
        Assert.Equal(2, UpgradeManager.Instance!.GetLevel(EconomyContent.OFFLINE_EARNINGS));
        Assert.True(Vantor.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, EconomyContent.OFFLINE_EARNINGS));
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void ARefusedPurchaseSwitchesTheButtonOffAndChangesNothing()
    {
        using var world = new EconomyBootWorld();
        SimpleBank.Instance!.OverrideMoney(10);
        (UpgradeButton upgrade, Button button, _, _) = Make(world);
        // Forced on with 10 coins against a cost of 30, so that the refusal has to come from the
        // check inside OnPressed and not from a disabled button.
        button.Interactable = true;
        upgrade.OnPressed();
        Assert.False(button.Interactable);
        Assert.Equal(10, SimpleBank.Instance!.Money);
        Assert.Equal(0, UpgradeManager.Instance!.GetLevel(EconomyContent.OFFLINE_EARNINGS));
    }

    [Fact]
    public void AButtonForAnUnknownUpgradeShowsNothingAndDoesNotBreakMoneyChanges()
    {
        using var world = new EconomyBootWorld();
        var obj = new SceneObject("Stray");
        var upgrade = new UpgradeButton { m_type = "Missing", m_level = obj.AddComponent<TextLabel>() };
        obj.AddComponent(upgrade);
        world.Add(obj);
        world.Frames(1);
        // Two changes with one captured message at the end show that the unknown name is reported
        // once, not again for each money change.
        SimpleBank.Instance!.AddMoney(5);
        SimpleBank.Instance!.AddMoney(5);
        Assert.Equal(10, SimpleBank.Instance!.Money);
        Assert.Equal("", upgrade.m_level.Text);
        Assert.Equal(1, Log.Captured.Count("unregistered upgrade 'Missing'"));
    }

    [Fact]
    public void TheAnimatorShowsTheStateAndPlaysThePressBeforeSettling()
    {
        using var world = new EconomyBootWorld();
        SimpleBank.Instance!.OverrideMoney(31);
        UpgradeManager.Instance!.RegisterOfflineEarnings(EconomyContent.OFFLINE_EARNINGS, EconomyContent.CreateOfflineEarningsData());
        var controller = new AnimatorController("UpgradeButton");
        // At 0.2 seconds the press clip is still showing two frames after the click, which is when
        // the test looks for it.
        foreach ((string name, float seconds) in new[] { ("Default", 0.1f), ("Disabled", 0.1f), ("Pressed", 0.2f) })
        {
            controller.AddState(name, new AnimationClip(name) { Length = seconds });
        }
        SceneObject obj = EconomyContent.BuildUpgradeCard(EconomyContent.OFFLINE_EARNINGS, world.Canvas.Transform, new System.Numerics.Vector2(440f, 300f));
        // Wired while inactive, so that the card becomes active with the animator and all three
        // state names already in place.
        obj.SetActive(false);
        obj.AddComponent<Animator>().Controller = controller;
        UIAnimator ui = obj.AddComponent<UIAnimator>();
        ui.AddState("Default");
        ui.AddState("Disabled");
        ui.AddState("Pressed");
        UpgradeButton upgrade = obj.GetComponent<UpgradeButton>()!;
        upgrade.m_uiAnimator = ui;
        upgrade.m_uiAnimatorDefaultAnim = "Default";
        upgrade.m_uiAnimatorDisableAnim = "Disabled";
        upgrade.m_uiAnimatorOnPressedAnim = "Pressed";
        Assert.True(upgrade.HasAnimations());
        obj.SetActive(true);
        world.Frames(2);
        Assert.Equal("Default", ui.GetCurrentAnim());

        obj.GetComponent<Button>()!.OnClick.Invoke();
        world.Frames(2);
        Assert.Equal("Pressed", ui.GetCurrentAnim());
        // The purchase leaves 31 - 30 = 1 coin, below the next cost of 50, so the card settles in
        // Disabled and not in Default once the press has played.
        Assert.True(world.Runtime.RunUntil(() => ui.GetCurrentAnim() == "Disabled", 60));
    }
}
