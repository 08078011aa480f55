using Platform.UI;

namespace VTCore.UI;

/// <summary>The framework's information popup: a body text and a close control.</summary>
public class PopUpInfo : PopUpBase
{
    internal TextLabel? m_bodyText;

    /// <summary>Shows <paramref name="bodyTextOverride"/> when given; empty text keeps the template's.</summary>
    public void Init(string? bodyTextOverride)
    {
        if (!string.IsNullOrEmpty(bodyTextOverride) && m_bodyText != null)
        {
            m_bodyText.Text = bodyTextOverride;
        }
    }
}
