using Platform;
using Platform.Rendering;

/// <summary>Restarts the object's particle bursts each time it is switched on, so toggling it replays the effect.</summary>
public sealed class BurstOnEnable : Behaviour
{
    protected override void OnEnable()
    {
        // By index: walking the read-only list with foreach would box its enumerator at every replay.
        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleBurst burst)
            {
                burst.Clear();
                burst.Play();
            }
        }
    }
}
