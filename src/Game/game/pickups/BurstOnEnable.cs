using Platform;
using Platform.Rendering;

/// <summary>Restarts the object's particle bursts each time it is switched on, so toggling it replays the effect.</summary>
public sealed class BurstOnEnable : Behaviour
{
    protected override void OnEnable()
    {
        foreach (Component c in SceneObject.Components)
        {
            if (c is ParticleBurst burst)
            {
                burst.Clear();
                burst.Play();
            }
        }
    }
}
