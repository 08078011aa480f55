/*
 * Finds 2D trigger pairs that have just begun to overlap by comparing the pairs of this step with
 * those of the step before. Step scans the registered colliders pair by pair, gathers the new
 * pairs, swaps the two key lists and only then lets Deliver call the behaviours on both objects.
 * Add and Remove keep the collider list and the ids from which Key builds a pair's identity. Only
 * entries are reported; a pair that parts just drops out of the list, so meeting again counts as a
 * new entry.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The minimal 2D layer: after each physics step, every pair of enabled 2D colliders with at least
/// one trigger is tested on the world XY plane, and pairs that start overlapping report an enter.
/// </summary>
internal sealed class PhysicsWorld2D(Runtime runtime)
{
    private readonly Runtime m_runtime = runtime;
    private readonly List<Collider2D> m_colliders = [];
    private List<long> m_overlapping = [];
    private List<long> m_next = [];
    private readonly List<(Collider2D Trigger, Collider2D Other)> m_entered = [];
    private int m_nextId = 1;

    public void Add(Collider2D c)
    {
        if (c.m_world != null)
        {
            return;
        }
        c.m_world = this;
        // Ids are not reused, so a collider that leaves and returns enters its overlaps afresh.
        c.m_id = m_nextId++;
        m_colliders.Add(c);
    }

    public void Remove(Collider2D c)
    {
        if (c.m_world != this)
        {
            return;
        }
        m_colliders.Remove(c);
        c.m_world = null;
    }

    public void Step()
    {
        // With keys left over, the scan must still run once to empty them, even if no pair
        // remains.
        if (m_colliders.Count < 2 && m_overlapping.Count == 0)
        {
            return;
        }
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        m_next.Clear();
        m_entered.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
        {
            Collider2D ci = m_colliders[i];
            ci.GetWorldCorners(a);
            for (int j = i + 1; j < m_colliders.Count; j++)
            {
                Collider2D cj = m_colliders[j];
                if (!ci.IsTrigger && !cj.IsTrigger)
                {
                    continue;
                }
                cj.GetWorldCorners(b);
                if (!Overlap(a, b))
                {
                    continue;
                }
                long key = Key(ci, cj);
                m_next.Add(key);
                if (!m_overlapping.Contains(key))
                {
                    m_entered.Add(ci.IsTrigger ? (ci, cj) : (cj, ci));
                }
            }
        }
        (m_overlapping, m_next) = (m_next, m_overlapping);
        // Callbacks run after the scan because they may add or remove colliders, which would shift
        // the indices above.
        for (int i = 0; i < m_entered.Count; i++)
        {
            (Collider2D trigger, Collider2D other) = m_entered[i];
            // An earlier callback in this loop may have removed either collider.
            if (trigger.m_world != this || other.m_world != this)
            {
                continue;
            }
            Deliver(trigger.SceneObject, other);
            Deliver(other.SceneObject, trigger);
        }
        m_entered.Clear();
    }

    private void Deliver(SceneObject obj, Collider2D other)
    {
        if (obj.IsDestroyPending)
        {
            return;
        }
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnTriggerEnter2D(other);
                }
                catch (Exception e)
                {
                    m_runtime.ReportException(e, b);
                }
            }
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.m_id, b.m_id);
        int hi = Math.Max(a.m_id, b.m_id);
        // The smaller id fills the high half, so order does not matter: ids 7 and 3 give 3 * 2^32
        // + 7 = 12884901895 either way.
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Separating-axis test of two convex quads.</summary>
    internal static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separated(a, b) && !Separated(b, a);

    private static bool Separated(ReadOnlySpan<Vector2> poly, ReadOnlySpan<Vector2> other)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 edge = poly[(i + 1) % poly.Length] - poly[i];
            var axis = new Vector2(-edge.Y, edge.X);
            // A zero-length edge has no normal; a quad shrunk to a point is judged by the other's
            // axes alone.
            if (axis.LengthSquared() < 1e-12f)
            {
                continue;
            }
            Project(poly, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            // Strict comparison makes touching count as overlap: ranges 0 to 1 and 1 to 2 are not
            // separated. The axis needs no normalising, as both ranges scale alike.
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (Vector2 p in poly)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
}
