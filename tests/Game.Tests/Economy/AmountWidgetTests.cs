/*
 * Checks how a coin or resource label counts towards a changed amount: the size and pace of its
 * steps, its text and what it allocates. Coin builds a label and a CoinWidget in a booted world,
 * the bank or SetValue supplies a new target, and Watch steps frames and records the changes of
 * m_followValue. The managers are reached through static Instance properties, so a test creates
 * its EconomyBootWorld before it touches them.
 */
using Platform;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Economy;

public class AmountWidgetTests
{
    /// <summary>
    /// A step adds a quarter of the remaining gap, rounded down but at least 1. From 0 the gap of
    /// 100 gives 25, the gap of 75 gives 18 (43) and the gap of 57 gives 14 (57). From 93 on, a
    /// quarter of the gap is below 2, so the count goes up by ones.
    /// </summary>
    private static readonly long[] s_upTo100 = [25, 43, 57, 67, 75, 81, 85, 88, 91, 93, 94, 95, 96, 97, 98, 99, 100];

    /// <summary>
    /// The label and the affixes are set before the widget joins the scene, because tests read its
    /// first text right after this returns, with no frame in between.
    /// </summary>
    private static (CoinWidget Widget, TextLabel Label) Coin(EconomyBootWorld world, string prefix = "", string suffix = "")
    {
        var obj = new SceneObject("Coins");
        TextLabel label = obj.AddComponent<TextLabel>();
        var widget = new CoinWidget { m_currentMoney = label, m_currencyPrefix = prefix, m_currencySuffix = suffix };
        obj.AddComponent(widget);
        world.Add(obj);
        return (widget, label);
    }

    /// <summary>Shown amounts in order, one entry per change, with the frame (of 0.01 s) of each change.</summary>
    private static List<(long Shown, int Frame)> Watch(EconomyBootWorld world, CoinWidget widget, int frames)
    {
        var seen = new List<(long, int)>();
        // Starts from the value already shown, so only changes made during these frames are
        // recorded.
        long last = widget.m_followValue;
        for (int f = 1; f <= frames; f++)
        {
            world.Runtime.Step(0.01f);
            if (widget.m_followValue != last)
            {
                last = widget.m_followValue;
                seen.Add((last, f));
            }
        }
        return seen;
    }

    [Fact]
    public void CountsUpAQuarterOfTheGapPerStepThenOneByOne()
    {
        using var world = new EconomyBootWorld();
        (CoinWidget widget, TextLabel label) = Coin(world, "$");
        Assert.Equal("$0", label.Text);
        SimpleBank.Instance!.AddMoney(100);
        // The payment has only set a target so far; the label keeps its old text until frames are
        // stepped.
        Assert.Equal("$0", label.Text);
        List<(long Shown, int Frame)> seen = Watch(world, widget, 100);
        Assert.Equal(s_upTo100, seen.Select(s => s.Shown));
        // One step per 0.03 s.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(3, p.Second.Frame - p.First.Frame));
        Assert.Equal("$100", label.Text);
    }

    /// <summary>
    /// The downward count mirrors the upward list: 100 drops by 25 to 75, then by 18 to 57, so
    /// steps are rounded towards zero in both directions.
    /// </summary>
    [Fact]
    public void CountsDownByTheSameRule()
    {
        using var world = new EconomyBootWorld();
        SimpleBank.Instance!.OverrideMoney(100);
        (CoinWidget widget, TextLabel label) = Coin(world);
        Assert.Equal("100", label.Text);
        SimpleBank.Instance!.OverrideMoney(0);
        List<(long Shown, int Frame)> seen = Watch(world, widget, 100);
        Assert.Equal(s_upTo100.Select(v => 100 - v), seen.Select(s => s.Shown));
    }

    [Fact]
    public void TheSameTargetLeavesACountAloneAndANewOneJumpsToTheOldTargetFirst()
    {
        using var world = new EconomyBootWorld();
        (CoinWidget widget, TextLabel label) = Coin(world);
        widget.SetValue(100, true);
        // Nine frames of 0.01 s cover three steps of 0.03 s: 25, 43, 57.
        Watch(world, widget, 9);
        Assert.Equal(57, widget.m_followValue);
        widget.SetValue(100, true);
        Assert.Equal(57, widget.m_followValue);
        // A new target first completes the old count at 100; the next step then adds a quarter of
        // the 200 left, giving 150.
        widget.SetValue(300, true);
        Assert.Equal("100", label.Text);
        Assert.Equal(150, Watch(world, widget, 3)[0].Shown);
        // With false the value is shown at once and no count is left running.
        widget.SetValue(5, false);
        Assert.Equal("5", label.Text);
        Assert.Empty(Watch(world, widget, 10));
    }

    [Theory]
    [InlineData("en-US", "5,000,000,123 coins")]
    [InlineData("de-DE", "5.000.000.123 coins")]
    public void AmountsBeyond32BitsShowInFullWithTheCultureGrouping(string culture, string expected)
    {
        using var world = new EconomyBootWorld();
        using var culturePatch = new EconomyCulture(culture);
        // The balance is set before the widget is built, since the text is checked without
        // stepping a frame. The amount is above the int limit of 2,147,483,647, so a narrowing on
        // the way to the label would show.
        SimpleBank.Instance!.OverrideMoney(5_000_000_123);
        (_, TextLabel label) = Coin(world, suffix: " coins");
        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// The speed divides the gap, so 1 covers the whole gap in a single step and 40 is the only
    /// change seen. The field already holds the raised value when world.Add returns.
    /// </summary>
    [Fact]
    public void AZeroSpeedIsRaisedToOneAndStepsStraightToTheTarget()
    {
        using var world = new EconomyBootWorld();
        var obj = new SceneObject("Coins");
        var widget = new CoinWidget { m_currentMoney = obj.AddComponent<TextLabel>(), m_valueInterpSpeed = 0 };
        obj.AddComponent(widget);
        world.Add(obj);
        Assert.Equal(1, widget.m_valueInterpSpeed);
        SimpleBank.Instance!.AddMoney(40);
        Assert.Equal([40L], Watch(world, widget, 10).Select(s => s.Shown));
    }

    [Fact]
    public void CountingResumesAfterTheObjectIsSwitchedOffAndOn()
    {
        using var world = new EconomyBootWorld();
        (CoinWidget widget, _) = Coin(world);
        widget.SceneObject.SetActive(false);
        // The balance changes while the widget is off, so no step may be taken until it is active
        // again.
        SimpleBank.Instance!.AddMoney(100);
        world.Frames(10);
        Assert.Equal(0, widget.m_followValue);
        widget.SceneObject.SetActive(true);
        // The restarted count takes its first step at once.
        Assert.Equal(25, widget.m_followValue);
        Assert.Equal(s_upTo100.Skip(1), Watch(world, widget, 100).Select(s => s.Shown));
    }

    [Fact]
    public void ADestroyedCounterStopsListening()
    {
        using var world = new EconomyBootWorld();
        (CoinWidget widget, TextLabel label) = Coin(world);
        // The label is held in a local, so its text can still be read after its object is
        // destroyed.
        SceneObject.Destroy(widget.SceneObject);
        world.Frames(1);
        SimpleBank.Instance!.AddMoney(100);
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void AResourceWidgetFollowsOnlyItsOwnResource()
    {
        using var world = new EconomyBootWorld(s => s.SetString("Resource_gems", "12"));
        ResourcesManager resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.RegisterResource("wood");
        var obj = new SceneObject("Gems");
        TextLabel label = obj.AddComponent<TextLabel>();
        var widget = new ResourcesWidget { m_currentValue = label, m_resource = "gems", m_resourceSuffix = " gems" };
        obj.AddComponent(widget);
        world.Add(obj);
        Assert.Equal("12 gems", label.Text);
        // Wood is registered too, so this is a genuine change that the gems widget has to tell
        // apart by its id.
        resources.Add("wood", 500);
        world.Frames(30);
        Assert.Equal("12 gems", label.Text);
        resources.Add("gems", 4);
        world.Frames(60);
        Assert.Equal("16 gems", label.Text);
    }

    [Fact]
    public void AnIdleCounterDoesNotAllocate()
    {
        using var world = new EconomyBootWorld();
        Coin(world);
        // Runs the first frames outside the measurement, so that start-up allocations are not
        // counted.
        world.Frames(10);
        Assert.Equal(0, Allocations.Least(() => world.Frames(20)));
    }

    [Fact]
    public void EachStepOfACountMakesOnlyTheTextItShows()
    {
        using var world = new EconomyBootWorld();
        (CoinWidget widget, TextLabel label) = Coin(world, prefix: "$", suffix: " coins");
        world.Frames(10);
        widget.SetValue(1_234_567, true);
        int steps = 0;
        // A 0.05 s frame is longer than the 0.03 s step interval, so a step is due in each pass.
        // The limit of 100 ends the loop if the target is never reached, and the text check after
        // it then fails.
        while (widget.m_followValue != widget.m_value && steps < 100)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Runtime.Step(0.05f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A string's object: its header and length, then two bytes a character, rounded up to eight.
            long text = (22 + 2 * label.Text.Length + 7) & ~7;
            // The final text has 16 characters: 22 + 32 = 54, rounded up to 56 bytes. A temporary
            // string on top of the shown one would exceed that.
            Assert.True(bytes <= text, $"step {steps} made {bytes} B for \"{label.Text}\" ({text} B)");
            steps++;
        }
        Assert.Equal("$1,234,567 coins", label.Text);
    }
}
