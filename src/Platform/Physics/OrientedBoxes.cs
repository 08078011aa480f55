using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Overlap of two oriented boxes by their fifteen separating axes: most trigger volumes and what they
/// meet are boxes, and this answers in a few dozen multiplies where the general convex test iterates.
/// </summary>
internal static class OrientedBoxes
{
    // Parallel edges make the cross-product axes vanish; this keeps their tests from rejecting on rounding.
    private const float PARALLEL_SLACK = 1e-6f;

    // The general test counts shapes closer than about this (metres) as touching; so does this one.
    private const float TOUCHING = 1e-4f;

    /// <summary>The world pose and half extents of a collider's box, when its attached shape is a box (on its own or placed on its body).</summary>
    public static bool TryGet(Collider c, out Vector3 center, out Quaternion rotation, out Vector3 half)
    {
        RigidBodyShape? shape = c.m_attachedShape;
        JBody? body = shape?.RigidBody;
        center = default;
        rotation = Quaternion.Identity;
        half = default;
        if (body == null)
        {
            return false;
        }
        if (shape is BoxProxy box)
        {
            center = body.Position;
            rotation = body.Orientation;
            half = (Vector3)box.Size * 0.5f;
            return true;
        }
        if (shape is OffsetProxy { OriginalShape: BoxProxy inner })
        {
            Quaternion q = body.Orientation;
            center = (Vector3)body.Position + Vector3.Transform(c.m_offsetPosition, q);
            rotation = q * c.m_offsetRotation;
            half = (Vector3)inner.Size * 0.5f;
            return true;
        }
        return false;
    }

    /// <summary>Whether the boxes (centres, rotations and half extents in world space) overlap or touch.</summary>
    public static bool Overlap(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB)
    {
        Matrix4x4 ma = Matrix4x4.CreateFromQuaternion(rotationA);
        Matrix4x4 mb = Matrix4x4.CreateFromQuaternion(rotationB);
        // Rows of the matrices are the boxes' axes in world space.
        Span<Vector3> a = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> b = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Vector3 d = centerB - centerA;
        Span<float> ea = [halfA.X, halfA.Y, halfA.Z];
        Span<float> eb = [halfB.X, halfB.Y, halfB.Z];
        // r[i, j]: A's axis i against B's axis j; t: the centres' offset along A's axes.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        Span<float> t = [Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2])];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(a[i], b[j]);
                r[i * 3 + j] = v;
                abs[i * 3 + j] = MathF.Abs(v) + PARALLEL_SLACK;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float reach = ea[i] + eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > reach + TOUCHING)
            {
                return false;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            float reach = eb[j] + ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float along = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(along) > reach + TOUCHING)
            {
                return false;
            }
        }
        // A's axis i crossed with B's axis j; the axis is not unit length, so the slack scales with it.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float reachA = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float reachB = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float along = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float length = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                if (MathF.Abs(along) > reachA + reachB + TOUCHING * length)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
