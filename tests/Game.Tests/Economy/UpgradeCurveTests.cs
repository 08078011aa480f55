/*
 * Pins the arithmetic and the formatting of upgrade costs and values. Data builds an UpgradeData
 * from an optional cost and value curve, and the theories then compare the result at a given level
 * with numbers worked out by hand. Where a fraction is cut differs between linear, quadratic and
 * exponential curves, so moving a cast in the curve code changes prices and rates and shows up
 * here.
 */
using System.Globalization;
using VTGameplay;

namespace Game.Tests.Economy;

public class UpgradeCurveTests
{
    /// <summary>
    /// A curve left null is not set at all, so UpgradeData keeps its own default for it.
    /// </summary>
    private static UpgradeData Data(UpgradeCost? cost = null, UpgradeValue? value = null)
    {
        var data = new UpgradeData();
        if (cost != null)
        {
            data.SetUpgradeCostObject(cost);
        }
        if (value != null)
        {
            data.SetUpgradeValueObject(value);
        }
        return data;
    }

    /// <summary>
    /// Linear 10 with 1.5 at level 4 is 10 + 1 * 4 = 14, and -2.7 is cut toward zero to -2, giving
    /// 10 - 6 = 4. Quadratic is 10 + (int)(9 * 2.5) = 32. Exponential 1.1 to the 7th is 1.94, cut
    /// to 1, and to the 8th 2.14, cut to 2. With both flags set the exponential curve wins: 5 * 8 =
    /// 40.
    /// </summary>
    [Theory]
    // linear: the fraction of the increase is dropped
    [InlineData(false, false, 100, 50f, 0, 100)]
    [InlineData(false, false, 100, 50f, 3, 250)]
    [InlineData(false, false, 10, 1.5f, 4, 14)]
    [InlineData(false, false, 10, -2.7f, 3, 4)]
    // quadratic: level squared times the (fractional) increase, then truncated
    [InlineData(false, true, 10, 2.5f, 3, 32)]
    [InlineData(false, true, 10, 2.5f, 0, 10)]
    // exponential: the power is truncated before the multiplication
    [InlineData(true, false, 100, 1.1f, 7, 100)]
    [InlineData(true, false, 100, 1.1f, 8, 200)]
    [InlineData(true, false, 5, 2f, 10, 5120)]
    [InlineData(true, true, 5, 2f, 3, 40)]
    public void CostFollowsItsCurveWithTruncations(bool exponential, bool quadratic, long initial, float increase, int level, long expected)
    {
        UpgradeData data = Data(new UpgradeCost { exponential = exponential, quadratic = quadratic, initialValue = initial, increaseValue = increase });
        Assert.Equal(expected, data.GetCost(level));
    }

    /// <summary>
    /// The linear increase loses its fraction here too, so 1 + 1 * 4 = 5, but the initial value
    /// keeps its own: 0.5 + 2 * 3 = 6.5. The quadratic term is not cut at all: 1 + 9 * 0.5 = 5.5.
    /// Exponential cuts the power only, so 1.5 * 16 = 24.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 1.5f, 4, 5f)]
    [InlineData(false, false, 0.5f, 2f, 3, 6.5f)]
    [InlineData(false, true, 1f, 0.5f, 3, 5.5f)]
    [InlineData(true, false, 3f, 1.1f, 7, 3f)]
    [InlineData(true, false, 3f, 1.1f, 8, 6f)]
    [InlineData(true, false, 1.5f, 2f, 4, 24f)]
    public void ValueFollowsItsCurveWithTruncations(bool exponential, bool quadratic, float initial, float increase, int level, float expected)
    {
        UpgradeData data = Data(value: new UpgradeValue { exponential = exponential, quadratic = quadratic, initialValue = initial, increaseValue = increase });
        Assert.Equal(expected, data.GetValue(level));
    }

    /// <summary>
    /// The first and last cases exceed the range of a long. The middle one, about 4 * 10^15, fits a
    /// long but not 32-bit arithmetic, so it catches a product computed in int.
    /// </summary>
    [Theory]
    [InlineData(false, false, long.MaxValue - 10, 1000f, 5)]
    [InlineData(false, false, 1_000_000_000L, 2_000_000_000f, 2_000_000)]
    [InlineData(true, false, 1_000_000_000L, 10f, 30)]
    public void SteepCostsSaturateInsteadOfWrappingNegative(bool exponential, bool quadratic, long initial, float increase, int level)
    {
        UpgradeData data = Data(new UpgradeCost { exponential = exponential, quadratic = quadratic, initialValue = initial, increaseValue = increase });
        long cost = data.GetCost(level);
        Assert.True(cost > 0, $"cost {cost}");
        Assert.True(cost >= initial);
    }

    [Fact]
    public void FormatsUseTheCurrentCultureAndTheFormatTexts()
    {
        // The culture outlives the test method, so it is put back in the finally block even when
        // an assert fails.
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            UpgradeData data = Data(new UpgradeCost { initialValue = 1500 }, new UpgradeValue { initialValue = 2.5f });
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("$1,500", data.GetCostFormatted(0));
            Assert.Equal("2.5s", data.GetValueFormatted(0));
            // The second argument replaces the number format only; the dollar sign comes from the
            // cost's format text and stays.
            Assert.Equal("$1500.00", data.GetCostFormatted(0, "0.00"));

            // The same data object now answers with German separators, so the culture is read at
            // each call and not when the data is built.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("$1.500", data.GetCostFormatted(0));
            Assert.Equal("2,5s", data.GetValueFormatted(0));

            data.SetCostFormatString("{0} coins");
            data.SetBenefitFormatString("+{0}/min");
            data.SetName("Offline");
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("1,500 coins", data.GetCostFormatted(0));
            Assert.Equal("+2.5/min", data.GetValueFormatted(0));
            Assert.Equal("Offline", data.GetName());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// With no curve set, cost and value are 0 even at level 5 and nothing throws.
    /// </summary>
    [Fact]
    public void DefaultsReadAsTheTableWasMade()
    {
        var data = new UpgradeData();
        Assert.Equal("override me", data.GetName());
        Assert.Equal(0, data.GetCost(5));
        Assert.Equal(0f, data.GetValue(5));
    }
}
