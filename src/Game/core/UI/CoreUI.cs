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

    /// <summary>Shows the info popup from the delegate's template, with its own text unless overridden; without a delegate nothing happens.</summary>
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText = null)
    {
        if (m_delegate == null)
        {
            return;
        }
        PopUpInfo? popup = PopUpBase.ShowPopup<PopUpInfo>(m_delegate.GetInfoPopUp(), closedCallback);
        popup?.Init(overrideBodyText);
    }

    public Canvas? GetCanvas() => m_delegate?.GetCanvas();
}
