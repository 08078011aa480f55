/*
 * Compares each new collision's layer with the one looked up at start, and passes a match to the
 * game manager's stretcher.
 */
using Platform;
using Platform.Physics;

/// <summary>Reports hazard contacts of the stretcher itself: everything falls off.</summary>
public sealed class StretcherCollider : Behaviour
{
    internal int m_hazardLayer = -1;

    protected override void OnStart()
    {
        m_hazardLayer = PhysicsLayers.NameToLayer("Hazard");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Layer;
        Log.Debug($"Stretcher collided with {collision.SceneObject.Name} on layer {layer}", this);
        if (layer == m_hazardLayer)
        {
            // MedicPawn makes this same call, so one prop can trigger it repeatedly; calls at most
            // 0.5 seconds apart add one to HazardHits.
            GameManager.Instance?.Stretcher?.EverythingFallsOff();
        }
    }
}
