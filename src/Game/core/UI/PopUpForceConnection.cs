using Platform;

namespace VTCore.UI;

/// <summary>Asks the player to go online; checks once a second and closes itself when the device is. The back event never closes it.</summary>
public class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1.0f;

    // Configured per template; the check closes the popup whatever it says.
    internal bool m_autoCloseWhenConnection;
    private float m_timer = CHECK_TIME;

    protected override void OnUpdate()
    {
        m_timer -= Engine.Time.DeltaTime;
        if (m_timer > 0f)
        {
            return;
        }
        if (!(Canopy.Instance.Core?.IsAirplaneMode() ?? false))
        {
            Close();
        }
        m_timer = CHECK_TIME;
    }

    public override bool AllowHardBackButtonPress() => false;
}
