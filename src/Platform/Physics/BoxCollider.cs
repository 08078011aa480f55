using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A box collider; <see cref="Size"/> is its full size in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;

    /// <summary>Full size in local units (metres before scale).</summary>
    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale) => new BoxProxy(this, Extent(scale));

    internal override bool FitShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxProxy box)
        {
            return false;
        }
        box.Size = Extent(scale);
        return true;
    }

    private Vector3 Extent(Vector3 scale) => Vector3.Max(MathUtil.Scale(Vector3.Abs(m_size), scale), new Vector3(PhysicsWorld.MIN_EXTENT));
}
