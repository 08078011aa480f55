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
        // The boxes' axes in world space.
        Vector3 a0 = Vector3.Transform(Vector3.UnitX, rotationA);
        Vector3 a1 = Vector3.Transform(Vector3.UnitY, rotationA);
        Vector3 a2 = Vector3.Transform(Vector3.UnitZ, rotationA);
        Vector3 b0 = Vector3.Transform(Vector3.UnitX, rotationB);
        Vector3 b1 = Vector3.Transform(Vector3.UnitY, rotationB);
        Vector3 b2 = Vector3.Transform(Vector3.UnitZ, rotationB);
        Vector3 d = centerB - centerA;
        // The centres' offset along A's axes, and rij: A's axis i against B's axis j.
        float t0 = Vector3.Dot(d, a0);
        float t1 = Vector3.Dot(d, a1);
        float t2 = Vector3.Dot(d, a2);
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00) + PARALLEL_SLACK, q01 = MathF.Abs(r01) + PARALLEL_SLACK, q02 = MathF.Abs(r02) + PARALLEL_SLACK;
        float q10 = MathF.Abs(r10) + PARALLEL_SLACK, q11 = MathF.Abs(r11) + PARALLEL_SLACK, q12 = MathF.Abs(r12) + PARALLEL_SLACK;
        float q20 = MathF.Abs(r20) + PARALLEL_SLACK, q21 = MathF.Abs(r21) + PARALLEL_SLACK, q22 = MathF.Abs(r22) + PARALLEL_SLACK;
        float ax = halfA.X, ay = halfA.Y, az = halfA.Z;
        float bx = halfB.X, by = halfB.Y, bz = halfB.Z;

        // How far each box reaches along the other's axes, and the centres' offset along B's axes.
        float bAlong0 = bx * q00 + by * q01 + bz * q02, bAlong1 = bx * q10 + by * q11 + bz * q12, bAlong2 = bx * q20 + by * q21 + bz * q22;
        float aAlong0 = ax * q00 + ay * q10 + az * q20, aAlong1 = ax * q01 + ay * q11 + az * q21, aAlong2 = ax * q02 + ay * q12 + az * q22;
        float s0 = t0 * r00 + t1 * r10 + t2 * r20, s1 = t0 * r01 + t1 * r11 + t2 * r21, s2 = t0 * r02 + t1 * r12 + t2 * r22;

        // A's faces, then B's.
        if (Apart(t0, ax + bAlong0, 1f) || Apart(t1, ay + bAlong1, 1f) || Apart(t2, az + bAlong2, 1f)
            || Apart(s0, bx + aAlong0, 1f) || Apart(s1, by + aAlong1, 1f) || Apart(s2, bz + aAlong2, 1f))
        {
            return false;
        }
        // One box wholly inside the other (a zone round what stands in it) overlaps whatever the edge axes say.
        if ((MathF.Abs(t0) + bAlong0 <= ax && MathF.Abs(t1) + bAlong1 <= ay && MathF.Abs(t2) + bAlong2 <= az)
            || (MathF.Abs(s0) + aAlong0 <= bx && MathF.Abs(s1) + aAlong1 <= by && MathF.Abs(s2) + aAlong2 <= bz))
        {
            return true;
        }
        // A's axis i crossed with B's axis j; that axis is not of unit length, so the touching slack scales with it.
        return !(Apart(t2 * r10 - t1 * r20, ay * q20 + az * q10 + by * q02 + bz * q01, Sine(r00))
            || Apart(t2 * r11 - t1 * r21, ay * q21 + az * q11 + bx * q02 + bz * q00, Sine(r01))
            || Apart(t2 * r12 - t1 * r22, ay * q22 + az * q12 + bx * q01 + by * q00, Sine(r02))
            || Apart(t0 * r20 - t2 * r00, ax * q20 + az * q00 + by * q12 + bz * q11, Sine(r10))
            || Apart(t0 * r21 - t2 * r01, ax * q21 + az * q01 + bx * q12 + bz * q10, Sine(r11))
            || Apart(t0 * r22 - t2 * r02, ax * q22 + az * q02 + bx * q11 + by * q10, Sine(r12))
            || Apart(t1 * r00 - t0 * r10, ax * q10 + ay * q00 + by * q22 + bz * q21, Sine(r20))
            || Apart(t1 * r01 - t0 * r11, ax * q11 + ay * q01 + bx * q22 + bz * q20, Sine(r21))
            || Apart(t1 * r02 - t0 * r12, ax * q12 + ay * q02 + bx * q21 + by * q20, Sine(r22)));
    }

    private static bool Apart(float along, float reach, float axisLength) => MathF.Abs(along) > reach + TOUCHING * axisLength;

    private static float Sine(float cosine) => MathF.Sqrt(MathF.Max(0f, 1f - cosine * cosine));
}
