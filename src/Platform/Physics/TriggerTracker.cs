using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The trigger colliders and the pairs they overlap. After each step it finds which pairs overlap
/// (<see cref="Detect"/>) and reports enter, stay and exit in the order the pairs began
/// (<see cref="Dispatch"/>). Pairs that end during a callback are reported at the next pass.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld owner)
{
    private readonly PhysicsWorld m_owner = owner;
    private readonly List<Collider> m_triggers = [];
    private readonly List<TriggerPair> m_pairs = [];
    private readonly Dictionary<long, int> m_pairIndex = [];
    private readonly List<IDynamicTreeProxy> m_candidates = [];

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int SeenStep;
        public bool Entered;
        public bool Ended;
    }

    public void AddTrigger(Collider c)
    {
        c.m_triggerSlot = m_triggers.Count;
        m_triggers.Add(c);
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
    }

    // ---------------------------------------------------------------- detection

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.m_id, b.m_id);
        int hi = Math.Max(a.m_id, b.m_id);
        return ((long)lo << 32) | (uint)hi;
    }

    private bool IsAwake(Collider c)
    {
        if (c.m_movedStep >= m_owner.StepIndex - 1)
        {
            return true;
        }
        JBody? jb = c.m_body?.m_body;
        return jb != null && jb.IsActive;
    }

    public void Detect()
    {
        World world = m_owner.Simulation!;
        int step = m_owner.StepIndex;
        for (int ti = 0; ti < m_triggers.Count; ti++)
        {
            Collider trigger = m_triggers[ti];
            RigidBodyShape? shape = trigger.m_attachedShape;
            if (shape == null)
            {
                continue;
            }
            m_candidates.Clear();
            var sink = new ProxySink(m_candidates);
            JBoundingBox box = shape.WorldBoundingBox;
            world.DynamicTree.Query(ref sink, in box);
            bool triggerAwake = IsAwake(trigger);
            for (int k = 0; k < m_candidates.Count; k++)
            {
                if (m_candidates[k] is not IColliderShape cs)
                {
                    continue;
                }
                Collider other = cs.Owner;
                if (ReferenceEquals(other, trigger) || other.m_attachedShape == null)
                {
                    continue;
                }
                // A pair of triggers is handled once, by the one with the lower id.
                if (other.IsTrigger && other.m_id < trigger.m_id)
                {
                    continue;
                }
                if (trigger.m_body == null && other.m_body == null)
                {
                    continue;
                }
                if (trigger.m_body != null && ReferenceEquals(trigger.m_body, other.m_body))
                {
                    continue;
                }
                if (!m_owner.LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer))
                {
                    continue;
                }
                long key = PairKey(trigger, other);
                bool known = m_pairIndex.TryGetValue(key, out int index);
                if (!triggerAwake && !IsAwake(other))
                {
                    // Neither side moved, so the overlap cannot have changed.
                    if (known)
                    {
                        CollectionsMarshal.AsSpan(m_pairs)[index].SeenStep = step;
                    }
                    continue;
                }
                if (!Overlaps(trigger, other))
                {
                    continue;
                }
                if (known)
                {
                    CollectionsMarshal.AsSpan(m_pairs)[index].SeenStep = step;
                }
                else
                {
                    m_pairIndex[key] = m_pairs.Count;
                    m_pairs.Add(new TriggerPair { A = trigger, B = other, Key = key, SeenStep = step });
                }
            }
        }
        m_candidates.Clear();
    }

    private static bool Overlaps(Collider a, Collider b)
    {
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
