using System.Numerics;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>
/// The part of the world a camera can see: six planes (left, right, bottom, top, near, far) with
/// normals pointing inwards. Made once per camera per frame; testing a box costs a few dozen
/// multiplies and allocates nothing, so the window tests every renderer every frame.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane m_left, m_right, m_bottom, m_top, m_near, m_far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        m_left = left;
        m_right = right;
        m_bottom = bottom;
        m_top = top;
        m_near = near;
        m_far = far;
    }

    /// <summary>The view volume of <paramref name="camera"/> as it stands now (its transform, field of view, aspect and clip planes).</summary>
    public static Frustum Of(Camera camera)
    {
        Transform t = camera.Transform;
        return Of(t.Position, t.Rotation, camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    /// <summary>The view volume from <paramref name="position"/> looking along the rotated +Z, vertical field of view in degrees, clip distances in metres.</summary>
    public static Frustum Of(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fovDegrees * 0.5f * MathUtil.DEG_TO_RAD);
        float tanX = tanY * aspect;
        // Each side plane holds the eye; its inward normal leans from the side towards the view axis.
        Plane Side(Vector3 axis, float tan, float sign)
        {
            Vector3 n = Vector3.Normalize(forward * tan - axis * sign);
            return new Plane(n, -Vector3.Dot(n, position));
        }
        var nearPlane = new Plane(forward, -Vector3.Dot(forward, position + forward * near));
        var farPlane = new Plane(-forward, Vector3.Dot(forward, position + forward * far));
        return new Frustum(Side(right, tanX, -1f), Side(right, tanX, 1f), Side(up, tanY, -1f), Side(up, tanY, 1f), nearPlane, farPlane);
    }

    /// <summary>False only when the box lies wholly outside one of the planes (so it cannot be seen); boxes near a corner may pass.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(m_left, box) && Inside(m_right, box) && Inside(m_bottom, box) && Inside(m_top, box) && Inside(m_near, box) && Inside(m_far, box);

    private static bool Inside(in Plane p, in Bounds box)
    {
        Vector3 n = p.Normal;
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + p.D >= -reach;
    }
}
