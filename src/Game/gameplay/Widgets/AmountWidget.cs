using System.Collections;
using Platform;

namespace VTGameplay;

/// <summary>
/// A label that counts towards a whole-number amount a quarter of the way per step (by default),
/// one step every <see cref="m_valueDelay"/> seconds of game time. The coin and resource widgets
/// differ only in where the amount comes from and which label shows it.
/// </summary>
public abstract class AmountWidget : Behaviour
{
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    internal long m_value;
    internal long m_followValue;

    private SequenceHandle? m_stepping;
    private WaitSeconds? m_wait;

    /// <summary>Starts the count; called once from the widget's creation hook.</summary>
    protected void StartCounting() => m_stepping = StartSequence(UpdateSequence());

    protected override void OnEnable()
    {
        // Switching the object off stops its sequences; the count resumes when it comes back.
        if (m_stepping is { IsRunning: false })
        {
            m_stepping = StartSequence(UpdateSequence());
        }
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

    /// <summary>Shows the amount being counted (<see cref="m_followValue"/>) on the widget's label.</summary>
    protected abstract void WriteLabel();
}
