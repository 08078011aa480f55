/*
 * Turns a local radius into a simulation sphere, built new or resized in place; both paths size it
 * through Extent, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere collider; the radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereProxy(this, Extent(scale));

    internal override bool FitShape(RigidBodyShape shape, Vector3 scale)
    {
        // A shape of another kind is left untouched.
        if (shape is not SphereProxy sphere)
        {
            return false;
        }
        sphere.Radius = Extent(scale);
        return true;
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 0.5 * 3 = 1.5, unless MIN_EXTENT is larger.
    /// </summary>
    private float Extent(Vector3 scale) => MathF.Max(MathF.Abs(m_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), PhysicsWorld.MIN_EXTENT);
}
