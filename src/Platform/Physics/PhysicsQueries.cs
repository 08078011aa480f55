/*
 * Answers geometric questions about colliders in two ways. The instance methods search the running
 * simulation's dynamic tree, then narrow its candidates by layer mask and trigger flag, and report
 * a miss when there is no simulation. The static methods work on given colliders without the tree,
 * at poses passed in or read from the transform, and get their geometry from QueryShape, which
 * caches it on the collider. Ray casts share the mask and trigger fields with their filter, so
 * casts on one instance must not overlap.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Ray casts, overlap tests and penetration against the world's shapes (or one collider's), seeing
/// the poses of the last step. Colliders outside the world get a query shape built on demand.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld m_owner;
    /// <summary>
    /// Scratch list reused by OverlapSphere calls, which therefore must not nest or run in
    /// parallel.
    /// </summary>
    private readonly List<IDynamicTreeProxy> m_candidates = [];
    private readonly DynamicTree.RayCastFilterPre m_rayFilter;
    /// <summary>
    /// Set by Raycast just before the tree is searched, because the filter delegate receives only
    /// the proxy.
    /// </summary>
    private int m_rayMask;
    private bool m_rayTriggers;

    public PhysicsQueries(PhysicsWorld owner)
    {
        m_owner = owner;
        // Created once, so that a cast does not allocate a new delegate.
        m_rayFilter = RayFilter;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        World? world = m_owner.Simulation;
        float len = direction.Length();
        if (world == null || len < 1e-12f || !MathUtil.IsFinite(origin))
        {
            return false;
        }
        // With a unit direction the returned lambda is a distance: direction (0,0,5) becomes
        // (0,0,1), so lambda 3 puts the hit 3 units from the origin.
        Vector3 dir = direction / len;
        m_rayMask = layerMask;
        m_rayTriggers = hitTriggers;
        // The default infinite range becomes a huge finite one before it reaches the tree search.
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!world.DynamicTree.RayCast(origin, dir, max, m_rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = cs.Owner };
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape cs && (m_rayTriggers || !cs.Owner.IsTrigger) && (m_rayMask & (1 << cs.Owner.SceneObject.Layer)) != 0;

    /// <summary>
    /// Appends to results without clearing it and returns only the number added: a list that held 2
    /// and ends with 5 gives 3.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        World? world = m_owner.Simulation;
        if (world == null || radius <= 0f || !MathUtil.IsFinite(center))
        {
            return 0;
        }
        int before = results.Count;
        m_candidates.Clear();
        var sink = new ProxySink(m_candidates);
        // The box only gathers candidates. With radius 1 its corners lie about 1.73 from the
        // centre, so each candidate still needs the exact sphere test below.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        world.DynamicTree.Query(ref sink, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = center;
        for (int i = 0; i < m_candidates.Count; i++)
        {
            if (m_candidates[i] is not IColliderShape cs)
            {
                continue;
            }
            Collider c = cs.Owner;
            if ((!hitTriggers && c.IsTrigger) || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            // The attached shape already carries any offset from its body, so the body's pose
            // alone places it; adding the collider's Center would count it twice.
            RigidBodyShape shape = c.m_attachedShape!;
            JBody body = shape.RigidBody;
            JQuaternion o = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in o, in pos, in p))
            {
                results.Add(c);
            }
        }
        // Drops the proxy references so the list does not keep them alive between calls.
        m_candidates.Clear();
        return results.Count - before;
    }

    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        RigidBodyShape sa = QueryShape(colliderA);
        RigidBodyShape sb = QueryShape(colliderB);
        rotationA = Quaternion.Normalize(rotationA);
        rotationB = Quaternion.Normalize(rotationB);
        // The query shape is centred on the collider's Center, so that is scaled and rotated into
        // the pose: position (5,0,0), Center (1,0,0), scale 2 and no rotation give (7,0,0).
        JVector pa = positionA + Vector3.Transform(MathUtil.Scale(colliderA.Center, colliderA.WorldScale()), rotationA);
        JVector pb = positionB + Vector3.Transform(MathUtil.Scale(colliderB.Center, colliderB.WorldScale()), rotationB);
        JQuaternion oa = rotationA;
        JQuaternion ob = rotationB;
        if (!NarrowPhase.MprEpa(in sa, in sb, in oa, in ob, in pa, in pb, out _, out _, out JVector normal, out float penetration, 1e-4f)
            || penetration <= 0f)
        {
            return false;
        }
        // Callers get the reverse of the narrow phase's normal; on a miss both outputs stay zero.
        direction = -(Vector3)normal;
        distance = penetration;
        return true;
    }

    /// <summary>
    /// Takes the world position of the collider's centre, not of its transform, since Center is not
    /// added here.
    /// </summary>
    public static Bounds ComputeBounds(Collider c, Vector3 centerWorld, Quaternion rotation)
    {
        RigidBodyShape shape = QueryShape(c);
        JQuaternion q = rotation;
        JVector p = centerWorld;
        shape.CalculateBoundingBox(in q, in p, out JBoundingBox box);
        return Bounds.FromMinMax(box.Min, box.Max);
    }

    public static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        RigidBodyShape shape = QueryShape(c);
        Transform t = c.Transform;
        JVector pos = t.TransformPoint(c.Center);
        JQuaternion rot = t.Rotation;
        JMatrix m = JMatrix.CreateFromQuaternion(rot);
        JVector jp = point;
        // A point inside the shape is its own closest point, so the distance search runs only for
        // points outside.
        if (NarrowPhase.PointTest(in shape, in m, in pos, in jp))
        {
            return point;
        }
        SupportPrimitives.Point probe = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        if (NarrowPhase.Distance(in shape, in probe, in rot, in identity, in pos, in jp, out JVector pa, out _, out _, out _))
        {
            return pa;
        }
        return point;
    }

    /// <summary>
    /// Tests this collider alone at its transform's current pose, ignoring layers and the trigger
    /// flag.
    /// </summary>
    public static bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f)
        {
            return false;
        }
        Vector3 dir = direction / len;
        RigidBodyShape shape = QueryShape(c);
        Transform t = c.Transform;
        JVector pos = t.TransformPoint(c.Center);
        JQuaternion rot = t.Rotation;
        JVector o = origin;
        JVector d = dir;
        // The narrow-phase ray has no length limit, so range is checked afterwards: lambda 4 with
        // maxDistance 3 is a miss, exactly 3 is a hit.
        if (!NarrowPhase.RayCast(in shape, in rot, in pos, in o, in d, out float lambda, out JVector normal) || lambda > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>The collider's shape in its own frame, centred on its centre; built on demand for colliders outside the world.</summary>
    private static RigidBodyShape QueryShape(Collider c)
    {
        Vector3 scale = c.WorldScale();
        // The simulation's shape is reused only at exactly the same scale. Otherwise a separate
        // query shape is built and kept until the scale changes again, leaving the simulation's
        // own shape untouched.
        if (c.m_rawShape != null && c.m_shapeScale == scale)
        {
            return c.m_rawShape;
        }
        if (c.m_queryShape == null || c.m_queryScale != scale)
        {
            c.m_queryShape = c.BuildShape(scale);
            c.m_queryScale = scale;
        }
        return c.m_queryShape;
    }
}
