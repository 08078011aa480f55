using System.Numerics;

namespace Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units in its object's XY plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Full width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    internal override void GetWorldCorners(Span<Vector2> corners)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Vector2 h = Size * 0.5f;
        Vector2 o = Offset;
        corners[0] = Project(new Vector3(o.X - h.X, o.Y - h.Y, 0f), m);
        corners[1] = Project(new Vector3(o.X + h.X, o.Y - h.Y, 0f), m);
        corners[2] = Project(new Vector3(o.X + h.X, o.Y + h.Y, 0f), m);
        corners[3] = Project(new Vector3(o.X - h.X, o.Y + h.Y, 0f), m);
    }

    private static Vector2 Project(Vector3 local, Matrix4x4 m)
    {
        Vector3 w = Vector3.Transform(local, m);
        return new Vector2(w.X, w.Y);
    }
}
