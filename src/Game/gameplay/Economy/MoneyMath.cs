namespace VTGameplay;

/// <summary>
/// 64-bit money arithmetic that stops at the ends of the range: a balance that would pass
/// long.MaxValue stays there instead of wrapping to a large negative amount.
/// </summary>
internal static class MoneyMath
{
    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow happened exactly when both operands share a sign that the sum does not.
        if (((a ^ sum) & (b ^ sum)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }
        return sum;
    }

    public static long Subtract(long a, long b)
    {
        long difference = unchecked(a - b);
        if (((a ^ b) & (a ^ difference)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }
        return difference;
    }

    public static long Multiply(long a, long b)
    {
        Int128 product = (Int128)a * b;
        if (product > long.MaxValue)
        {
            return long.MaxValue;
        }
        if (product < long.MinValue)
        {
            return long.MinValue;
        }
        return (long)product;
    }
}
