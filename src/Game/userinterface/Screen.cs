using Platform;

namespace VTUserInterface;

/// <summary>Base of every full-screen panel on the screen stack; its template is loaded by resource path.</summary>
public class Screen : Behaviour
{
    /// <summary>For the screen's back control: leaves this screen.</summary>
    public virtual void OnBackPressed()
    {
        ScreenManager.Instance?.PopScreen();
    }

    /// <summary>For a click on the darkened area around the screen's content: leaves this screen.</summary>
    public virtual void OnBlackClicked()
    {
        ScreenManager.Instance?.PopScreen();
    }
}
