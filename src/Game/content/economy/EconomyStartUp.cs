using Platform;

/// <summary>
/// Place on a game object that the start-up object switches on after the canvas: it registers the
/// offline-earnings upgrade and configures the upgrades once the services exist.
/// </summary>
public sealed class EconomyStartUp : Behaviour
{
    protected override void OnCreate()
    {
        EconomyContent.ConfigureAtStartUp();
    }
}
