using System.Globalization;

namespace VTGameplay;

/// <summary>The count-up rule shared by the amount widgets: a fraction of the remaining difference per step, at least one unit.</summary>
internal static class CountUpStep
{
    public static long Next(long shown, long target, int speed)
    {
        if (shown == target)
        {
            return shown;
        }
        // Saturated so a swing across the whole 64-bit range still moves the right way.
        long difference = MoneyMath.Subtract(target, shown);
        long step = difference / Math.Max(1, speed);
        if (step == 0)
        {
            step = Math.Sign(difference);
        }
        return MoneyMath.Add(shown, step);
    }

    // Room for the longest grouped 64-bit amount in any culture's separators.
    private const int DIGITS_ROOM = 64;

    /// <summary>Prefix, the amount with the culture's digit grouping and no decimals, suffix.</summary>
    /// <remarks>The digits are written on the stack, so each step of a count makes only its one text.</remarks>
    public static string Format(string? prefix, long amount, string? suffix)
    {
        Span<char> digits = stackalloc char[DIGITS_ROOM];
        if (!amount.TryFormat(digits, out int written, "N0", CultureInfo.CurrentCulture))
        {
            return string.Concat(prefix, amount.ToString("N0", CultureInfo.CurrentCulture), suffix);
        }
        return string.Concat(prefix.AsSpan(), digits[..written], suffix.AsSpan());
    }
}
