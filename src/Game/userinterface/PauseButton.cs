using Platform;

namespace VTUserInterface;

/// <summary>The game screen's pause control; its button's click calls <see cref="OnPress"/>.</summary>
public sealed class PauseButton : Behaviour
{
    public void OnPress() => PauseManager.Instance?.TryPause();
}
