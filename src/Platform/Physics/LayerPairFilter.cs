using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// Decides, inside the simulation step, which shape pairs may touch: never a trigger, never two
/// layers set to pass through each other, never two bodies joined with collision off.
/// </summary>
internal sealed class LayerPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
{
    private readonly PhysicsWorld m_owner = owner;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
        {
            return true;
        }
        Collider a = sa.Owner;
        Collider b = sb.Owner;
        // Triggers never push; their overlaps are found by the world's own pass.
        if (a.IsTrigger || b.IsTrigger)
        {
            return false;
        }
        if (!m_owner.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }
        RigidBody? ra = a.m_body;
        RigidBody? rbB = b.m_body;
        if (ra != null && rbB != null)
        {
            List<RigidBody> list = ra.m_noCollide;
            for (int i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], rbB))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
