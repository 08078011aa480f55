/*
 * Exercises the money balance and the named resource amounts: purchases, limits, change events and
 * storage. The tests boot an EconomyBootWorld, work on SimpleBank or ResourcesManager through
 * Instance, and compare the amounts with the events heard or with the stored settings. The change
 * events are static, so a test that listens removes its handler in a finally block, which detaches
 * it even when an assertion fails.
 */
using Platform;
using VTCore;
using VTCore.SaveData;
using VTGameplay;

namespace Game.Tests.Economy;

public class BankAndResourcesTests
{
    [Fact]
    public void AFreshBankHoldsNothingAndAnnouncesItOnce()
    {
        using var world = new EconomyBootWorld();
        var heard = new List<long>();
        void Listen(long v) => heard.Add(v);
        // Subscribed before the first use of Instance, because the single 0 is raised while the
        // bank is first reached and read.
        SimpleBank.MoneyValueChanged += Listen;
        try
        {
            SimpleBank bank = SimpleBank.Instance!;
            Assert.Equal(0, bank.Money);
            Assert.Equal([0L], heard);
        }
        finally
        {
            SimpleBank.MoneyValueChanged -= Listen;
        }
    }

    [Fact]
    public void PurchasesMayLeaveExactlyNothingAndRefuseMoreWithoutAnEvent()
    {
        using var world = new EconomyBootWorld();
        SimpleBank bank = SimpleBank.Instance!;
        bank.AddMoney(250);
        var heard = new List<long>();
        void Listen(long v) => heard.Add(v);
        SimpleBank.MoneyValueChanged += Listen;
        try
        {
            // The limit is inclusive: with 250 in the bank, 251 is refused and 250 leaves 0.
            Assert.False(bank.CanAfford(251));
            Assert.False(bank.Purchase(251));
            Assert.Empty(heard);
            Assert.True(bank.CanAfford(250));
            Assert.True(bank.Purchase(250));
            Assert.Equal(0, bank.Money);
            Assert.Equal([0L], heard);
            // AddMoney takes a negative amount without an affordability check, so the balance may
            // go below zero. The event carries the new balance, not the change.
            bank.AddMoney(-40);
            Assert.Equal(-40, bank.Money);
            bank.OverrideMoney(7);
            Assert.Equal([0L, -40L, 7L], heard);
        }
        finally
        {
            SimpleBank.MoneyValueChanged -= Listen;
        }
    }

    /// <summary>
    /// Adding 100 to long.MaxValue - 5 would pass the limit by 95 and stops at it instead; the
    /// negative case does the same at the other end.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 5, 100L, long.MaxValue)]
    [InlineData(long.MinValue + 5, -100L, long.MinValue)]
    public void MoneySaturatesInsteadOfWrapping(long start, long add, long expected)
    {
        using var world = new EconomyBootWorld();
        SimpleBank bank = SimpleBank.Instance!;
        bank.OverrideMoney(start);
        bank.AddMoney(add);
        Assert.Equal(expected, bank.Money);
        // The saved copy must hold the clamped value as well, since a later launch loads that one.
        Assert.Equal(expected, Vantor.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0));
    }

    [Fact]
    public void MoneyBeyond32BitsSurvivesAPauseAndANewLaunch()
    {
        string bucket;
        using (var world = new EconomyBootWorld())
        {
            SimpleBank.Instance!.AddMoney(5_000_000_123);
            // Pausing writes the save bucket into the settings, so its text is read after this
            // call and before the world is disposed.
            world.Runtime.SetPaused(true);
            bucket = world.Runtime.Settings.GetString("BUCKET_GAMEPLAYSUBMODULE");
        }
        Assert.NotEmpty(bucket);
        // The seed runs before the boot scene loads, so the save store finds the bucket when it
        // starts.
        using var next = new EconomyBootWorld(s => s.SetString("BUCKET_GAMEPLAYSUBMODULE", bucket));
        Assert.Equal(5_000_000_123, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void AResourceKeepsItsDecimalTextInTheStoredSettings()
    {
        using var world = new EconomyBootWorld(s => s.SetString("Resource_gems", "3"));
        ResourcesManager resources = ResourcesManager.Instance!;
        var heard = new List<(string, long)>();
        void Listen(string id, long v) => heard.Add((id, v));
        ResourcesManager.ResourceValueChanged += Listen;
        try
        {
            // Registering loads the stored 3 and announces it, which is why heard begins with 3.
            resources.RegisterResource("gems");
            resources.Add("gems", 5);
            Assert.Equal("8", world.Runtime.Settings.GetString("Resource_gems"));
            Assert.Equal(8, resources.GetResource("gems"));
            Assert.False(resources.Purchase("gems", 9));
            Assert.True(resources.Purchase("gems", 8));
            Assert.Equal(0, resources.GetResource("gems"));
            resources.OverrideValue("gems", 6_000_000_000);
            Assert.Equal("6000000000", world.Runtime.Settings.GetString("Resource_gems"));
            Assert.True(resources.CanAfford("gems", 6_000_000_000));
            // The refused purchase of 9 adds no entry between 8 and 0.
            Assert.Equal([("gems", 3L), ("gems", 8L), ("gems", 0L), ("gems", 6_000_000_000L)], heard);
        }
        finally
        {
            ResourcesManager.ResourceValueChanged -= Listen;
        }
    }

    [Fact]
    public void AResourceIsRegisteredOnce()
    {
        using var world = new EconomyBootWorld();
        ResourcesManager.Instance!.RegisterResource("gems");
        Assert.Throws<ArgumentException>(() => ResourcesManager.Instance!.RegisterResource("gems"));
    }

    [Fact]
    public void AnUnregisteredResourceReadsNothingWritesNothingAndIsReportedOnce()
    {
        using var world = new EconomyBootWorld();
        ResourcesManager resources = ResourcesManager.Instance!;
        Assert.Equal(0, resources.GetResource("wood"));
        resources.Add("wood", 5);
        resources.OverrideValue("wood", 9);
        // A price of 0 against an amount of 0 would pass a plain comparison, so false here comes
        // from the missing registration.
        Assert.False(resources.Purchase("wood", 0));
        Assert.False(resources.CanAfford("wood", 0));
        Assert.Equal(0, resources.GetResource("wood"));
        Assert.False(world.Runtime.Settings.HasKey("Resource_wood"));
        // Six calls above used the unknown id, yet the message is logged a single time.
        Assert.Equal(1, Log.Captured.Count("'wood' is not registered"));
    }
}
