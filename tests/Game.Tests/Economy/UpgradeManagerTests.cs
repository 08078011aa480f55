/*
 * Tests the upgrade manager in a booted economy world: levels loaded from and written to the save
 * store, and the pay for time spent away. The away flow is RegisterOfflineEarnings, then
 * Configure, then a pause that stamps the current time and a resume that compares it with the
 * clock and may open a pop-up on the canvas. Configure does the same comparison with a stamp left
 * by an earlier launch. Time moves only through the world's clock, which Manager hands to the
 * upgrade manager. Stored levels and stamps have to be written before the call that reads them.
 */
using Platform;
using Platform.UI;
using VTCore;
using VTCore.SaveData;
using VTGameplay;

namespace Game.Tests.Economy;

public class UpgradeManagerTests
{
    private const string OFFLINE = "OfflineEarnings";

    /// <summary>
    /// At level 0 the upgrade pays exactly perMinute. The cost is 100 + 50 * level, so level 3
    /// costs 250.
    /// </summary>
    private static UpgradeData Rate(float perMinute) => new()
    {
        m_value = new UpgradeValue { initialValue = perMinute },
        m_cost = new UpgradeCost { initialValue = 100, increaseValue = 50f },
    };

    /// <summary>
    /// Registers the templates before a pop-up can be needed and puts the manager on the world's
    /// clock; without that, Clock.Advance would not count as time away.
    /// </summary>
    private static UpgradeManager Manager(EconomyBootWorld world)
    {
        EconomyContent.RegisterTemplates();
        UpgradeManager upgrades = UpgradeManager.Instance!;
        upgrades.Clock = world.Clock;
        return upgrades;
    }

    /// <summary>
    /// Searches the canvas afresh on each call, so a pop-up that has been closed and destroyed
    /// drops out of the result.
    /// </summary>
    private static OfflineEarningsPopUp[] Popups(EconomyBootWorld world) =>
        world.Canvas.SceneObject.GetComponentsInChildren<OfflineEarningsPopUp>();

    [Fact]
    public void LevelsLoadFromTheStoreRiseByOneAndAreAnnounced()
    {
        using var world = new EconomyBootWorld();
        // Stored before Register, which loads the level. "Other" has no stored level and starts at
        // 0.
        Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 3, "Speed");
        UpgradeManager upgrades = Manager(world);
        upgrades.Register("Speed", Rate(1f));
        upgrades.Register("Other", Rate(1f));
        Assert.Equal(3, upgrades.GetLevel("Speed"));
        Assert.Equal(0, upgrades.GetLevel("Other"));
        Assert.Equal(250, upgrades.GetCost("Speed"));
        Assert.Equal(100, upgrades.GetCost("Speed", 0));
        Assert.Equal("$250", upgrades.GetCostFormatted("Speed"));

        var heard = new List<string>();
        void Listen(string name) => heard.Add(name);
        // The event is static and would keep this listener after the world is disposed, hence the
        // removal in the finally block.
        UpgradeManager.UpgradeUpgraded += Listen;
        try
        {
            upgrades.Upgrade("Speed");
        }
        finally
        {
            UpgradeManager.UpgradeUpgraded -= Listen;
        }
        Assert.Equal(4, upgrades.GetLevel("Speed"));
        Assert.Equal(4, Vantor.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 0, "Speed"));
        Assert.Equal(["Speed"], heard);
        Assert.Throws<ArgumentException>(() => upgrades.Register("Speed", Rate(1f)));
        Assert.Throws<ArgumentException>(() => upgrades.GetLevel("Nothing"));
    }

    /// <summary>
    /// Exactly 60 seconds pays nothing while 61 pays one minute. Whole minutes are multiplied by
    /// the truncated rate: 119 seconds at 10.9 is 1 * 10 = 10, and 600 seconds at 0.9 is 10 * 0 and
    /// offers nothing, where cutting after the product would give 9. Three hours count as 120
    /// minutes, and a clock set back offers nothing.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, null)]
    [InlineData(61, 1f, 1L)]
    [InlineData(119, 10.9f, 10L)]
    [InlineData(3 * 3600, 1f, 120L)]
    [InlineData(-30, 1f, null)]
    [InlineData(3 * 3600, 0f, null)]
    [InlineData(600, 0.9f, null)]
    public void ComingBackOffersWholeMinutesOfTheRateCappedAtTwoHours(int awaySeconds, float rate, long? expected)
    {
        using var world = new EconomyBootWorld();
        UpgradeManager upgrades = Manager(world);
        upgrades.RegisterOfflineEarnings(OFFLINE, Rate(rate));
        upgrades.Configure();
        Assert.Empty(Popups(world));

        // Pausing writes the stamp and resuming reads it, so the clock has to move between the two
        // calls.
        world.Runtime.SetPaused(true);
        world.Clock.Advance(awaySeconds);
        world.Runtime.SetPaused(false);

        OfflineEarningsPopUp[] popups = Popups(world);
        if (expected == null)
        {
            Assert.Empty(popups);
            return;
        }
        OfflineEarningsPopUp popup = Assert.Single(popups);
        Assert.Equal(expected, popup.m_amount);
        Assert.Equal("$" + expected.Value.ToString("#,##0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), popup.m_amountUI!.Text);
    }

    [Fact]
    public void TheStampReachesTheStoredBucketWithThePauseThatWroteIt()
    {
        using var world = new EconomyBootWorld();
        UpgradeManager upgrades = Manager(world);
        upgrades.RegisterOfflineEarnings(OFFLINE, Rate(1f));
        upgrades.Configure();
        world.Runtime.SetPaused(true);

        // A second save manager over the same settings sees only what has really been written out,
        // not values held by the live one. A missing stamp would read as -1.
        var reread = new SaveDataManager(world.Runtime.Settings);
        reread.Initialise(new ProjectSaveDataInterface());
        Assert.Equal(upgrades.UnixSeconds(), reread.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null, -1));
    }

    [Fact]
    public void AStampFromAnEarlierLaunchPaysOnConfigure()
    {
        using var world = new EconomyBootWorld();
        UpgradeManager upgrades = Manager(world);
        // Saves of earlier versions hold the stamp as a 32-bit int.
        Vantor.SetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, (int)(upgrades.UnixSeconds() - 600));
        // The stamp lies 600 seconds back, so Configure pays 10 minutes * 3 = 30 without any pause
        // or resume. It also shows that a stamp stored as an int is still found.
        upgrades.RegisterOfflineEarnings(OFFLINE, Rate(3f));
        upgrades.Configure();
        Assert.Equal(30, Assert.Single(Popups(world)).m_amount);
    }

    /// <summary>
    /// Signed 32-bit seconds end at 03:14:07 on 19 January 2038, seven seconds after the time used
    /// here. 2105 is past that but still fits 32 unsigned bits, and 2200 fits neither. Each case is
    /// 600 seconds away at 3 a minute and must pay 30.
    /// </summary>
    [Theory]
    [InlineData(2026, false)]
    [InlineData(2038, false)]
    [InlineData(2040, false)]
    [InlineData(2105, false)]
    [InlineData(2040, true)]
    [InlineData(2200, false)]
    public void TheTimeAwayIsPaidRightBeforeAndAfterThe32BitSecondsRunOut(int year, bool oldWrappedStamp)
    {
        using var world = new EconomyBootWorld();
        world.Clock.Now = new DateTimeOffset(year, 1, 19, 3, 14, 0, TimeSpan.Zero);
        UpgradeManager upgrades = Manager(world);
        long left = upgrades.UnixSeconds() - 600;
        if (oldWrappedStamp)
        {
            // An earlier version cut the stamp to 32 bits; past 2038 that wrapped below zero.
            Vantor.SetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, unchecked((int)left));
        }
        else
        {
            Vantor.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, left);
        }

        upgrades.RegisterOfflineEarnings(OFFLINE, Rate(3f));
        upgrades.Configure();

        Assert.Equal(30, Assert.Single(Popups(world)).m_amount);
        world.Runtime.SetPaused(true);
        // Whatever form the old stamp had, the next pause replaces it with the full 64-bit time.
        Assert.Equal(upgrades.UnixSeconds(), Vantor.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, -1));
    }

    /// <summary>
    /// Configure is left out on purpose. The -1 read at the end is the fallback, so the pause
    /// stored no stamp.
    /// </summary>
    [Fact]
    public void BeforeConfigurePausesWriteNoStampAndReturnsOfferNothing()
    {
        using var world = new EconomyBootWorld();
        UpgradeManager upgrades = Manager(world);
        upgrades.RegisterOfflineEarnings(OFFLINE, Rate(1f));
        world.Runtime.SetPaused(true);
        world.Clock.Advance(600);
        world.Runtime.SetPaused(false);
        Assert.Empty(Popups(world));
        Assert.Equal(-1, Vantor.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, -1));
    }

    /// <summary>
    /// The upgrade has a rate, but it was added with Register and not RegisterOfflineEarnings, so
    /// ten minutes away earn nothing from it.
    /// </summary>
    [Fact]
    public void ConfigureWithoutAnOfflineUpgradeOffersNothing()
    {
        using var world = new EconomyBootWorld();
        UpgradeManager upgrades = Manager(world);
        upgrades.Register("Speed", Rate(1f));
        upgrades.Configure();
        world.Runtime.SetPaused(true);
        world.Clock.Advance(600);
        world.Runtime.SetPaused(false);
        Assert.Empty(Popups(world));
    }

    [Fact]
    public void CollectingPaysIntoTheBankOnceAndClosesThePopup()
    {
        using var world = new EconomyBootWorld();
        UpgradeManager upgrades = Manager(world);
        upgrades.RegisterOfflineEarnings(OFFLINE, Rate(2f));
        upgrades.Configure();
        world.Runtime.SetPaused(true);
        // 300 seconds are 5 whole minutes, which at 2 a minute makes the 10 coins expected below.
        world.Clock.Advance(300);
        world.Runtime.SetPaused(false);
        OfflineEarningsPopUp popup = Assert.Single(Popups(world));
        SimpleBank bank = SimpleBank.Instance!;
        long before = bank.Money;

        Assert.Equal(1, VTCore.UI.PopUpBase.NumPopupsActive());
        Button collect = popup.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == EconomyContent.COLLECT_BUTTON_NAME);
        // The second click lands while the pop-up is still closing and must not pay again.
        collect.OnClick.Invoke();
        collect.OnClick.Invoke();
        // It pays at once and goes when its closing animation has played.
        Assert.Equal(before + 10, bank.Money);
        world.Frames(30);

        Assert.Equal(before + 10, bank.Money);
        Assert.True(popup.SceneObject.IsDestroyed);
        Assert.Equal(0, VTCore.UI.PopUpBase.NumPopupsActive());
        Assert.Empty(Popups(world));
    }
}
