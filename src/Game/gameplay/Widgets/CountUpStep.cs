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

    /// <summary>Prefix, the amount with the culture's digit grouping and no decimals, suffix.</summary>
    public static string Format(string? prefix, long amount, string? suffix) =>
        string.Concat(prefix, amount.ToString("N0", CultureInfo.CurrentCulture), suffix);
}
