using Platform;
using VTCore.UI;

namespace VTUserInterface;

/// <summary>Opens the settings popup; its button's click calls <see cref="OnPress"/>.</summary>
public class SettingsButton : Behaviour
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.TEMPLATE_NAME);
}
