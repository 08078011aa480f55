using Platform;

/// <summary>
/// Place on a game object that the start-up object switches on after the canvas: it registers the
/// upgrades (running speed, chest coins, offline earnings) and configures them once the services exist.
/// </summary>
public sealed class EconomyStartUp : Behaviour
{
    protected override void OnCreate()
    {
        EconomyContent.ConfigureAtStartUp();
    }
}
