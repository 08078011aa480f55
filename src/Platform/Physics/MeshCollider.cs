using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A collider made of the convex hull of <see cref="Points"/> (local units). The simulation always
/// uses the hull; <see cref="Convex"/> only records whether the content calls the mesh convex, for
/// helpers that refuse to test non-convex meshes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] m_points = [];

    /// <summary>Hull points in local units; fewer than four, or a flat set, gives a tiny box.</summary>
    public Vector3[] Points
    {
        get => m_points;
        set
        {
            m_points = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Whether the content declares the mesh convex; read only by overlap helpers.</summary>
    public bool Convex { get; set; } = true;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        if (m_points.Length < 4)
        {
            // A hull needs volume; a degenerate point list stands in as a tiny box.
            return new BoxProxy(this, new Vector3(PhysicsWorld.MIN_EXTENT));
        }
        var points = new JVector[m_points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = MathUtil.Scale(m_points[i], scale);
        }
        try
        {
            return new HullProxy(this, points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return new BoxProxy(this, new Vector3(PhysicsWorld.MIN_EXTENT));
        }
    }
}
