/*
 * Checks that 64-bit money sums, differences and products stop at the limits of long instead of
 * wrapping.
 */
using VTGameplay;

namespace Game.Tests.Economy;

public class MoneyMathTests
{
    /// <summary>
    /// The last case is exactly -1: operands of opposite sign cannot overflow, so nothing is
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(1L, 2L, 3L)]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MaxValue - 5, 100L, long.MaxValue)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    [InlineData(5L, -10L, -5L)]
    [InlineData(long.MaxValue, long.MinValue, -1L)]
    public void AddSaturates(long a, long b, long expected) => Assert.Equal(expected, MoneyMath.Add(a, b));

    /// <summary>
    /// 0 - long.MinValue is one more than long.MaxValue, so it clamps.
    /// </summary>
    [Theory]
    [InlineData(10L, 3L, 7L)]
    [InlineData(long.MinValue, 1L, long.MinValue)]
    [InlineData(long.MaxValue, -1L, long.MaxValue)]
    [InlineData(0L, long.MinValue, long.MaxValue)]
    public void SubtractSaturates(long a, long b, long expected) => Assert.Equal(expected, MoneyMath.Subtract(a, b));

    /// <summary>
    /// The sign of the true product picks the limit: -3 times long.MaxValue ends at long.MinValue.
    /// </summary>
    [Theory]
    [InlineData(3L, 4L, 12L)]
    [InlineData(long.MaxValue, 2L, long.MaxValue)]
    [InlineData(long.MinValue, 2L, long.MinValue)]
    [InlineData(-3L, long.MaxValue, long.MinValue)]
    public void MultiplySaturates(long a, long b, long expected) => Assert.Equal(expected, MoneyMath.Multiply(a, b));
}
