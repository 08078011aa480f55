using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The trigger colliders and the pairs they overlap. After each step it finds which pairs overlap
/// (<see cref="Detect"/>) and reports enter, stay and exit in the order the pairs began
/// (<see cref="Dispatch"/>). Pairs that end during a callback are reported at the next pass.
/// </summary>
internal sealed class TriggerTracker
{
    private const int PAIRS_PER_TRIGGER = 8;

    private readonly PhysicsWorld m_owner;
    private readonly List<Collider> m_triggers = [];
    private readonly List<TriggerPair> m_pairs = [];
    private readonly Dictionary<long, int> m_pairIndex = [];
    private readonly List<Candidate> m_candidates = [];
    private readonly List<IDynamicTreeProxy> m_proxies = [];
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> m_treeFilter;
    private readonly World.WorldStep m_onPreStep;
    private readonly World.WorldStep m_onPreSubStep;
    private int m_firstNew;

    public TriggerTracker(PhysicsWorld owner)
    {
        m_owner = owner;
        m_treeFilter = TreeFilter;
        m_onPreStep = _ => m_recording = true;
        m_onPreSubStep = _ => m_recording = false;
    }

    private struct Candidate
    {
        public Collider A;
        public Collider B;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int SeenStep;
        public bool Entered;
        public bool Ended;
        // Where both shapes were when they were last found overlapping: while nothing of that has
        // changed the overlap holds, without testing the shapes again.
        public OverlapPose Tested;
    }

    private struct OverlapPose
    {
        public JVector PositionA;
        public JQuaternion OrientationA;
        public JVector PositionB;
        public JQuaternion OrientationB;
        public int ShapeVersionA;
        public int ShapeVersionB;

        public static OverlapPose Of(Collider a, Collider b)
        {
            JBody ba = a.m_attachedShape!.RigidBody;
            JBody bb = b.m_attachedShape!.RigidBody;
            return new OverlapPose
            {
                PositionA = ba.Position,
                OrientationA = ba.Orientation,
                PositionB = bb.Position,
                OrientationB = bb.Orientation,
                ShapeVersionA = a.m_shapeVersion,
                ShapeVersionB = b.m_shapeVersion,
            };
        }

        public readonly bool Holds(Collider a, Collider b)
        {
            JBody ba = a.m_attachedShape!.RigidBody;
            JBody bb = b.m_attachedShape!.RigidBody;
            return ShapeVersionA == a.m_shapeVersion && ShapeVersionB == b.m_shapeVersion
                && PositionA == ba.Position && PositionB == bb.Position
                && OrientationA == ba.Orientation && OrientationB == bb.Orientation;
        }
    }

    public void AddTrigger(Collider c)
    {
        c.m_triggerSlot = m_triggers.Count;
        m_triggers.Add(c);
        // Room for a few overlaps per trigger, made as triggers arrive (at loads), so overlaps beginning in play allocate nothing.
        int pairs = m_triggers.Count * PAIRS_PER_TRIGGER;
        m_pairs.EnsureCapacity(pairs);
        m_pairIndex.EnsureCapacity(pairs);
        m_candidates.EnsureCapacity(pairs);
    }

    public void RemoveTrigger(Collider c)
    {
        int slot = c.m_triggerSlot;
        int last = m_triggers.Count - 1;
        if (slot != last)
        {
            Collider moved = m_triggers[last];
            m_triggers[slot] = moved;
            moved.m_triggerSlot = slot;
        }
        m_triggers.RemoveAt(last);
        c.m_triggerSlot = -1;
    }

    /// <summary>Every pair of the collider ends; the exits go out at the next dispatch.</summary>
    public void EndPairsOf(Collider c)
    {
        Span<TriggerPair> pairs = CollectionsMarshal.AsSpan(m_pairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            if (ReferenceEquals(pairs[i].A, c) || ReferenceEquals(pairs[i].B, c))
            {
                pairs[i].Ended = true;
            }
        }
    }

    public void Clear()
    {
        m_triggers.Clear();
        m_pairs.Clear();
        m_pairIndex.Clear();
        m_candidates.Clear();
        m_recording = false;
    }

    // ---------------------------------------------------------------- detection

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.m_id, b.m_id);
        int hi = Math.Max(a.m_id, b.m_id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Moved by script in this step or the last, or on a body the simulation has awake (as the pull stamped it).</summary>
    private bool IsAwake(Collider c)
    {
        int step = m_owner.StepIndex;
        return c.m_movedStep >= step - 1 || (c.m_body != null && c.m_body.m_activeStep == step);
    }

    /// <summary>
    /// Whether the simulation is enumerating its broad-phase pairs right now (set from its pre-step
    /// and first pre-substep events); only then does <see cref="TreeFilter"/> take trigger pairs out.
    /// </summary>
    private bool m_recording;

    /// <summary>Subscribes to the simulation's step events and takes over its tree filter.</summary>
    public void Hook(World world)
    {
        world.DynamicTree.Filter = m_treeFilter;
        world.PreStep += m_onPreStep;
        world.PreSubStep += m_onPreSubStep;
        world.PostStep += m_onPreSubStep;
    }

    /// <summary>
    /// The broad phase's pair filter. Adding and removing pairs keeps every pair of different bodies
    /// (as the simulation's own filter does); while the step enumerates them, pairs with a trigger are
    /// noted for <see cref="Detect"/> and kept out of contact generation. Without the simulation's pairs
    /// the layer would query the tree once per trigger, which grows with triggers times bodies. The
    /// world is stepped on one thread, so noting pairs needs no lock.
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape ra || proxyB is not RigidBodyShape rb)
        {
            return true;
        }
        if (ReferenceEquals(ra.RigidBody, rb.RigidBody))
        {
            return false;
        }
        if (m_recording && proxyA is IColliderShape sa && proxyB is IColliderShape sb)
        {
            Collider a = sa.Owner;
            Collider b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger)
            {
                m_candidates.Add(new Candidate { A = a, B = b });
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// This step's overlaps, from the broad-phase pairs noted while the simulation stepped, checked at
    /// the poses after the step. A known pair whose two sides both rest is kept as it was: nothing
    /// moved, so the overlap cannot have changed, even when the broad phase stopped tracking it.
    /// </summary>
    public void Detect()
    {
        int step = m_owner.StepIndex;
        m_firstNew = m_pairs.Count;
        Span<Candidate> candidates = CollectionsMarshal.AsSpan(m_candidates);
        for (int i = 0; i < candidates.Length; i++)
        {
            Consider(candidates[i].A, candidates[i].B, step);
        }
        m_candidates.Clear();
        ConsiderWoken(step);
        Span<TriggerPair> pairs = CollectionsMarshal.AsSpan(m_pairs);
        for (int i = 0; i < m_firstNew; i++)
        {
            ref TriggerPair pair = ref pairs[i];
            if (pair.SeenStep == step || pair.Ended)
            {
                continue;
            }
            // The broad phase drops pairs of two resting proxies, and finds them again only after a
            // woken body's next move; a known pair it did not report is checked here.
            if ((!IsAwake(pair.A) && !IsAwake(pair.B)) || StillOverlaps(ref pair))
            {
                pair.SeenStep = step;
            }
        }
        if (m_pairs.Count - m_firstNew > 1)
        {
            OrderNewPairs();
        }
    }

    /// <summary>
    /// A body that woke in this step had no broad-phase pairs when the step began (resting pairs are
    /// dropped), so its colliders ask the tree themselves, once, for triggers they may have entered.
    /// </summary>
    private void ConsiderWoken(int step)
    {
        List<RigidBody> woken = m_owner.Bodies.Woken;
        if (woken.Count == 0)
        {
            return;
        }
        DynamicTree tree = m_owner.Simulation!.DynamicTree;
        for (int w = 0; w < woken.Count; w++)
        {
            RigidBody rb = woken[w];
            if (rb.m_world != m_owner)
            {
                continue;
            }
            List<Collider> colliders = rb.m_colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (c.m_attachedShape == null)
                {
                    continue;
                }
                m_proxies.Clear();
                var sink = new ProxySink(m_proxies);
                JBoundingBox box = c.m_attachedShape.WorldBoundingBox;
                tree.Query(ref sink, in box);
                for (int k = 0; k < m_proxies.Count; k++)
                {
                    if (m_proxies[k] is IColliderShape cs && !ReferenceEquals(cs.Owner, c) && (c.IsTrigger || cs.Owner.IsTrigger))
                    {
                        Consider(c, cs.Owner, step);
                    }
                }
            }
        }
        m_proxies.Clear();
    }

    private bool StillOverlaps(ref TriggerPair pair)
    {
        Collider a = pair.A;
        Collider b = pair.B;
        RigidBodyShape? sa = a.m_attachedShape;
        RigidBodyShape? sb = b.m_attachedShape;
        if (sa == null || sb == null || !m_owner.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }
        if (pair.Tested.Holds(a, b))
        {
            return true;
        }
        if (JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox) || !Overlaps(a, b))
        {
            return false;
        }
        pair.Tested = OverlapPose.Of(a, b);
        return true;
    }

    private void Consider(Collider a, Collider b, int step)
    {
        // The trigger comes first; of two triggers, the one with the lower id.
        if (!a.IsTrigger || (b.IsTrigger && b.m_id < a.m_id))
        {
            (a, b) = (b, a);
        }
        RigidBodyShape? sa = a.m_attachedShape;
        RigidBodyShape? sb = b.m_attachedShape;
        if (sa == null || sb == null || (a.m_body == null && b.m_body == null) || !a.IsTrigger)
        {
            return;
        }
        if (a.m_body != null && ReferenceEquals(a.m_body, b.m_body))
        {
            return;
        }
        if (!m_owner.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer) || JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox))
        {
            return;
        }
        long key = PairKey(a, b);
        bool known = m_pairIndex.TryGetValue(key, out int index);
        if (!IsAwake(a) && !IsAwake(b))
        {
            // Neither side moved, so the overlap cannot have changed.
            if (known)
            {
                CollectionsMarshal.AsSpan(m_pairs)[index].SeenStep = step;
            }
            return;
        }
        if (known)
        {
            ref TriggerPair pair = ref CollectionsMarshal.AsSpan(m_pairs)[index];
            if (pair.Tested.Holds(a, b))
            {
                pair.SeenStep = step;
                return;
            }
        }
        if (!Overlaps(a, b))
        {
            return;
        }
        if (known)
        {
            ref TriggerPair pair = ref CollectionsMarshal.AsSpan(m_pairs)[index];
            pair.SeenStep = step;
            pair.Tested = OverlapPose.Of(a, b);
        }
        else
        {
            m_pairIndex[key] = m_pairs.Count;
            m_pairs.Add(new TriggerPair { A = a, B = b, Key = key, SeenStep = step, Tested = OverlapPose.Of(a, b) });
        }
    }

    /// <summary>Pairs that began this step are reported trigger by trigger, in the order the colliders joined the world.</summary>
    private void OrderNewPairs()
    {
        Span<TriggerPair> fresh = CollectionsMarshal.AsSpan(m_pairs)[m_firstNew..];
        for (int i = 1; i < fresh.Length; i++)
        {
            TriggerPair item = fresh[i];
            int j = i - 1;
            while (j >= 0 && Before(item, fresh[j]))
            {
                fresh[j + 1] = fresh[j];
                j--;
            }
            fresh[j + 1] = item;
        }
        for (int i = 0; i < fresh.Length; i++)
        {
            m_pairIndex[fresh[i].Key] = m_firstNew + i;
        }
    }

    private static bool Before(in TriggerPair x, in TriggerPair y) => x.A.m_id != y.A.m_id ? x.A.m_id < y.A.m_id : x.B.m_id < y.B.m_id;

    private static bool Overlaps(Collider a, Collider b)
    {
        if (OrientedBoxes.TryGet(a, out Vector3 ca, out Quaternion qa, out Vector3 ha)
            && OrientedBoxes.TryGet(b, out Vector3 cb, out Quaternion qb, out Vector3 hb))
        {
            return OrientedBoxes.Overlap(ca, qa, ha, cb, qb, hb);
        }
        RigidBodyShape sa = a.m_attachedShape!;
        RigidBodyShape sb = b.m_attachedShape!;
        JBody ba = sa.RigidBody;
        JBody bb = sb.RigidBody;
        JQuaternion oa = ba.Orientation;
        JQuaternion ob = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    // ---------------------------------------------------------------- dispatch

    public void Dispatch()
    {
        CallbackDelivery delivery = m_owner.Delivery;
        int step = m_owner.StepIndex;
        int count = m_pairs.Count;
        for (int i = 0; i < count; i++)
        {
            TriggerPair pair = m_pairs[i];
            bool over = pair.Ended || pair.SeenStep != step;
            if (over)
            {
                if (pair.Entered)
                {
                    delivery.Trigger(pair.A, pair.B, PhysicsCallback.TRIGGER_EXIT);
                }
                // Flag for removal after the pass; the list must not shift while callbacks run.
                CollectionsMarshal.AsSpan(m_pairs)[i].Ended = true;
                CollectionsMarshal.AsSpan(m_pairs)[i].Entered = false;
                continue;
            }
            if (!pair.Entered)
            {
                CollectionsMarshal.AsSpan(m_pairs)[i].Entered = true;
                delivery.Trigger(pair.A, pair.B, PhysicsCallback.TRIGGER_ENTER);
            }
            else
            {
                delivery.Trigger(pair.A, pair.B, PhysicsCallback.TRIGGER_STAY);
            }
        }
        CompactPairs();
    }

    private void CompactPairs()
    {
        int write = 0;
        Span<TriggerPair> pairs = CollectionsMarshal.AsSpan(m_pairs);
        bool removed = false;
        for (int read = 0; read < pairs.Length; read++)
        {
            // Pairs ended during the pass but not yet reported keep their place for the next pass.
            if (pairs[read].Ended && !pairs[read].Entered)
            {
                m_pairIndex.Remove(pairs[read].Key);
                removed = true;
                continue;
            }
            if (write != read)
            {
                pairs[write] = pairs[read];
            }
            write++;
        }
        if (!removed)
        {
            return;
        }
        m_pairs.RemoveRange(write, m_pairs.Count - write);
        pairs = CollectionsMarshal.AsSpan(m_pairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            m_pairIndex[pairs[i].Key] = i;
        }
    }
}
