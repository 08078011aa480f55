using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// A capsule along the object's local Y axis. <see cref="Height"/> is the full height including both
/// caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 2f;

    /// <summary>Radius in local units; follows the larger of the X and Z scales.</summary>
    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height along local Y in local units, caps included; follows the Y scale.</summary>
    public float Height
    {
        get => m_height;
        set
        {
            m_height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        float r = MathF.Max(MathF.Abs(m_radius) * MathF.Max(scale.X, scale.Z), PhysicsWorld.MIN_EXTENT);
        float h = MathF.Abs(m_height) * scale.Y;
        return new CapsuleProxy(this, r, MathF.Max(0f, h - 2f * r));
    }
}
