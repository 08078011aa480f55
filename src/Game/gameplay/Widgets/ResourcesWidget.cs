using System.Collections;
using Platform;
using Platform.UI;

namespace VTGameplay;

/// <summary>Shows one registered resource and counts to each new amount like the coin widget.</summary>
public sealed class ResourcesWidget : Behaviour
{
    internal TextLabel? m_currentValue;
    internal string m_resourceSuffix = "";
    internal string m_resourcePrefix = "";
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    internal long m_value;
    internal long m_followValue;
    internal string m_resource = "";

    private SequenceHandle? m_stepping;
    private WaitSeconds? m_wait;

    protected override void OnCreate()
    {
        ResourcesManager.ResourceValueChanged += HandleResourceChanged;
        Init();
        m_stepping = StartSequence(UpdateSequence());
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
        ResourcesManager.ResourceValueChanged -= HandleResourceChanged;
    }

    /// <summary>Reacts only to changes of this widget's own resource.</summary>
    public void HandleResourceChanged(string resource, long newAmmount)
    {
        if (string.Equals(resource, m_resource, StringComparison.Ordinal))
        {
            SetValue(newAmmount, true);
        }
    }

    /// <summary>Shows the resource's amount at once.</summary>
    public void Init()
    {
        m_value = ResourcesManager.Instance?.GetResource(m_resource) ?? 0;
        SetValue(m_value, false);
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
        if (m_currentValue != null)
        {
            m_currentValue.Text = CountUpStep.Format(m_resourcePrefix, m_followValue, m_resourceSuffix);
        }
    }
}
