using System.Collections;
using Platform;
using Platform.UI;

namespace VTGameplay;

/// <summary>Shows the bank's money and counts to each new amount a quarter of the way per step (by default).</summary>
public sealed class CoinWidget : Behaviour
{
    internal TextLabel? m_currentMoney;
    internal string m_currencySuffix = "";
    internal string m_currencyPrefix = "";
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    internal long m_value;
    internal long m_followValue;

    private SequenceHandle? m_stepping;
    private WaitSeconds? m_wait;

    protected override void OnCreate()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyEarned;
        SetMoneyText();
        m_stepping = StartSequence(UpdateSequence());
        m_valueInterpSpeed = Math.Max(1, m_valueInterpSpeed);
    }

    protected override void OnEnable()
    {
        // Switching the object off stops its sequences; the count resumes when it comes back.
        if (m_stepping is { IsRunning: false })
        {
            m_stepping = StartSequence(UpdateSequence());
        }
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
        SetValue(bank?.Money ?? 0, false);
    }

    /// <summary>
    /// Sets a new target. Animated, a different target first moves the shown amount to the previous
    /// target and counts on from there; an equal one leaves a count in progress alone.
    /// </summary>
    public void SetValue(long newValue, bool animate)
    {
        if (!animate)
        {
            m_followValue = newValue;
        }
        else if (newValue != m_value)
        {
            m_followValue = m_value;
        }
        m_value = newValue;
        WriteLabel();
    }

    public IEnumerator UpdateSequence()
    {
        while (true)
        {
            if (m_value != m_followValue)
            {
                m_followValue = CountUpStep.Next(m_followValue, m_value, m_valueInterpSpeed);
                WriteLabel();
            }
            // One wait object per delay value, so an idle counter allocates nothing.
            if (m_wait == null || m_wait.Seconds != m_valueDelay)
            {
                m_wait = Wait.Seconds(m_valueDelay);
            }
            yield return m_wait;
        }
    }

    private void WriteLabel()
    {
        if (m_currentMoney != null)
        {
            m_currentMoney.Text = CountUpStep.Format(m_currencyPrefix, m_followValue, m_currencySuffix);
        }
    }
}
