using Platform;
using Platform.Physics;

/// <summary>The trigger in front of the ambulance: the stretcher entering it throws its load into the bin.</summary>
public sealed class DeliveryZone : Behaviour
{
    private const string DELIVERY_LOG = "Delivery";

    internal SceneObject? m_bin;
    internal int m_stretcherLayer = -1;

    protected override void OnStart()
    {
        m_stretcherLayer = PhysicsLayers.NameToLayer("Stretcher");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != m_stretcherLayer)
        {
            return;
        }
        Log.Info(DELIVERY_LOG);
        if (m_bin != null)
        {
            GameManager.Instance?.Stretcher?.ThrowAllRagdollsIntoBin(m_bin.Transform);
        }
    }
}
