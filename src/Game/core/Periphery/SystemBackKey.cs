using Platform;
using VTCore.Events;

namespace VTCore;

/// <summary>On the desktop the Escape key is the system back button: each press sends the back event.</summary>
public sealed class SystemBackKey : Behaviour
{
    public const string BACK_KEY = "Escape";

    protected override void OnUpdate()
    {
        if (Engine.Input.WasKeyPressed(BACK_KEY))
        {
            CoreEvents.SendSystemBackPressed();
        }
    }
}
