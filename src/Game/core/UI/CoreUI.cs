using Platform;
using Platform.UI;

namespace VTCore.UI;

/// <summary>The small service behind the info popup and the root canvas.</summary>
public sealed class CoreUI
{
    /// <summary>Supplies the popup templates and the root canvas.</summary>
    public interface IDelegate
    {
        SceneObject? GetInfoPopUp();

        SceneObject? GetForceConnectionPopUp();

        Canvas? GetCanvas();
    }

    private IDelegate? m_delegate;

    public void Initialise(IDelegate? del) => m_delegate = del;

    /// <summary>Shows the info popup from the delegate's template; without a delegate nothing happens.</summary>
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText = null)
    {
        if (m_delegate == null)
        {
            return;
        }
        // The popup classes plug in here; until then the template is only looked up.
        _ = m_delegate.GetInfoPopUp();
        _ = closedCallback;
        _ = overrideBodyText;
    }

    public Canvas? GetCanvas() => m_delegate?.GetCanvas();
}
