/*
 * Shows the bank's money, following it through a static event from creation to destruction.
 * HandleMoneyEarned animates towards the new amount, while SetMoneyText jumps to the current one.
 */
using Platform.UI;

namespace VTGameplay;

/// <summary>Shows the bank's money and counts to each new amount.</summary>
public sealed class CoinWidget : AmountWidget
{
    internal TextLabel? m_currentMoney;
    internal string m_currencySuffix = "";
    internal string m_currencyPrefix = "";

    protected override void OnCreate()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyEarned;
        SetMoneyText();
        StartCounting();
        // Raises a zero or negative speed to 1 and leaves larger values as they are.
        m_valueInterpSpeed = Math.Max(1, m_valueInterpSpeed);
    }

    protected override void OnDestroy()
    {
        SimpleBank.MoneyValueChanged -= HandleMoneyEarned;
    }

    public void HandleMoneyEarned(long newAmmount) => SetValue(newAmmount, true);

    /// <summary>Shows the bank's amount at once.</summary>
    public void SetMoneyText()
    {
        SimpleBank? bank = SimpleBank.Instance;
        // Without a bank the amount is 0.
        SetValue(bank?.Money ?? 0, false);
    }

    protected override void WriteLabel()
    {
        // A widget with no label assigned writes nothing.
        if (m_currentMoney != null)
        {
            m_currentMoney.Text = CountUpStep.Format(m_currencyPrefix, m_followValue, m_currencySuffix);
        }
    }
}
