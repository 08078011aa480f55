using Platform.UI;

namespace VTGameplay;

/// <summary>Shows one registered resource and counts to each new amount like the coin widget.</summary>
public sealed class ResourcesWidget : AmountWidget
{
    internal TextLabel? m_currentValue;
    internal string m_resourceSuffix = "";
    internal string m_resourcePrefix = "";
    internal string m_resource = "";

    protected override void OnCreate()
    {
        ResourcesManager.ResourceValueChanged += HandleResourceChanged;
        Init();
        StartCounting();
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

    protected override void WriteLabel()
    {
        if (m_currentValue != null)
        {
            m_currentValue.Text = CountUpStep.Format(m_resourcePrefix, m_followValue, m_resourceSuffix);
        }
    }
}
