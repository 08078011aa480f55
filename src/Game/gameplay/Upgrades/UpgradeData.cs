using System.Globalization;

namespace VTGameplay;

/// <summary>
/// One upgrade's table: display name, format texts and the cost and value curves. The curves drop
/// fractions where the tables always have (the linear increase and the exponential power are
/// truncated), so an increase of 1.5 a level grows like 1 a level.
/// </summary>
public sealed class UpgradeData
{
    internal string m_costFormat = "${0}";
    internal string m_benefitFormat = "{0}s";

    // Used instead of the benefit format for a value of exactly 1, where the text needs the singular.
    internal string? m_benefitFormatOne;
    internal string m_name = "override me";
    internal UpgradeCost m_cost = new();
    internal UpgradeValue m_value = new();

    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;

    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;

    public void SetCostFormatString(string format) => m_costFormat = format;

    public void SetBenefitFormatString(string format) => m_benefitFormat = format;

    /// <summary>The format for a value of exactly 1 ("{0} coin a minute"); null uses the benefit format.</summary>
    public void SetBenefitFormatStringForOne(string? format) => m_benefitFormatOne = format;

    public void SetName(string name) => m_name = name;

    public string GetName() => m_name;

    /// <summary>The price of buying the level after <paramref name="level"/>; saturates at the ends of the 64-bit range.</summary>
    public long GetCost(int level)
    {
        UpgradeCost c = m_cost;
        if (c.exponential)
        {
            long factor = (long)MathF.Pow(c.increaseValue, level);
            return MoneyMath.Multiply(factor, c.initialValue);
        }
        if (c.quadratic)
        {
            float squared = (long)((float)level * level);
            return (long)(squared * c.increaseValue + c.initialValue);
        }
        // 64-bit product: a wrapped 32-bit one would turn a steep table into a negative price.
        long increase = (long)(int)c.increaseValue * level;
        return MoneyMath.Add(c.initialValue, increase);
    }

    /// <summary>The benefit at <paramref name="level"/> (for the offline-earnings upgrade: money a minute).</summary>
    public float GetValue(int level)
    {
        UpgradeValue v = m_value;
        if (v.exponential)
        {
            return v.initialValue * (long)MathF.Pow(v.increaseValue, level);
        }
        if (v.quadratic)
        {
            return v.initialValue + v.increaseValue * (long)((float)level * level);
        }
        return v.initialValue + (long)(int)v.increaseValue * level;
    }

    /// <summary>The cost in <paramref name="formatOption"/> (current culture) placed into the cost format.</summary>
    public string GetCostFormatted(int level, string formatOption = "#,##0") =>
        string.Format(CultureInfo.CurrentCulture, m_costFormat, GetCost(level).ToString(formatOption, CultureInfo.CurrentCulture));

    public string GetValueFormatted(int level)
    {
        float value = GetValue(level);
        string format = value == 1f && m_benefitFormatOne != null ? m_benefitFormatOne : m_benefitFormat;
        return string.Format(CultureInfo.CurrentCulture, format, value);
    }
}
