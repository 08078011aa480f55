namespace Platform;

/// <summary>The hooks that have their own per-frame list in the runtime.</summary>
internal enum Phase
{
    UPDATE = 0,
    LATE_UPDATE = 1,
    PHYSICS_STEP = 2,
    APPLICATION = 3,
}

/// <summary>
/// Behaviours that override one hook, grouped by execution order and kept in registration order
/// within a group. Removal leaves a hole that is compacted after the current pass, so a hook may
/// add or remove behaviours while the list runs. Iterating allocates nothing.
/// </summary>
internal sealed class PhaseList
{
    private readonly Phase m_phase;
    private readonly List<Bucket> m_buckets = [];
    private int m_iterating;
    private bool m_hasHoles;

    public PhaseList(Phase phase)
    {
        m_phase = phase;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (Bucket b in m_buckets)
            {
                n += b.Live;
            }
            return n;
        }
    }

    public void Add(Behaviour behaviour)
    {
        int slotIndex = (int)m_phase;
        if (behaviour.m_phaseSlots[slotIndex] >= 0)
        {
            return;
        }
        Bucket bucket = GetOrCreateBucket(behaviour.ExecutionOrder);
        behaviour.m_phaseSlots[slotIndex] = bucket.Items.Count;
        bucket.Items.Add(behaviour);
        bucket.Live++;
    }

    public void Remove(Behaviour behaviour)
    {
        int slotIndex = (int)m_phase;
        int slot = behaviour.m_phaseSlots[slotIndex];
        if (slot < 0)
        {
            return;
        }
        Bucket? bucket = FindBucket(behaviour.ExecutionOrder);
        if (bucket != null && slot < bucket.Items.Count && bucket.Items[slot] == behaviour)
        {
            bucket.Items[slot] = null;
            bucket.Live--;
            m_hasHoles = true;
        }
        behaviour.m_phaseSlots[slotIndex] = -1;
        if (m_iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls the hook on every listed behaviour that is still listed when its turn comes.</summary>
    public void Run(Runtime runtime)
    {
        m_iterating++;
        try
        {
            for (int b = 0; b < m_buckets.Count; b++)
            {
                List<Behaviour?> items = m_buckets[b].Items;
                int count = items.Count;
                for (int i = 0; i < count; i++)
                {
                    Behaviour? behaviour = items[i];
                    if (behaviour == null)
                    {
                        continue;
                    }
                    try
                    {
                        switch (m_phase)
                        {
                            case Phase.UPDATE:
                                behaviour.OnUpdate();
                                break;
                            case Phase.LATE_UPDATE:
                                behaviour.OnLateUpdate();
                                break;
                            case Phase.PHYSICS_STEP:
                                behaviour.OnPhysicsStep();
                                break;
                        }
                    }
                    catch (Exception e)
                    {
                        runtime.ReportException(e, behaviour);
                    }
                }
            }
        }
        finally
        {
            m_iterating--;
            if (m_iterating == 0 && m_hasHoles)
            {
                Compact();
            }
        }
    }

    /// <summary>Copies the live behaviours, in order, into <paramref name="into"/> (for rare broadcasts such as pause).</summary>
    public void Snapshot(List<Behaviour> into)
    {
        foreach (Bucket bucket in m_buckets)
        {
            foreach (Behaviour? b in bucket.Items)
            {
                if (b != null)
                {
                    into.Add(b);
                }
            }
        }
    }

    private void Compact()
    {
        int slotIndex = (int)m_phase;
        foreach (Bucket bucket in m_buckets)
        {
            List<Behaviour?> items = bucket.Items;
            int write = 0;
            for (int read = 0; read < items.Count; read++)
            {
                Behaviour? b = items[read];
                if (b == null)
                {
                    continue;
                }
                items[write] = b;
                b.m_phaseSlots[slotIndex] = write;
                write++;
            }
            items.RemoveRange(write, items.Count - write);
        }
        m_hasHoles = false;
    }

    private Bucket? FindBucket(int order)
    {
        foreach (Bucket b in m_buckets)
        {
            if (b.Order == order)
            {
                return b;
            }
        }
        return null;
    }

    private Bucket GetOrCreateBucket(int order)
    {
        int i = 0;
        for (; i < m_buckets.Count; i++)
        {
            if (m_buckets[i].Order == order)
            {
                return m_buckets[i];
            }
            if (m_buckets[i].Order > order)
            {
                break;
            }
        }
        var bucket = new Bucket(order);
        m_buckets.Insert(i, bucket);
        return bucket;
    }

    private sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public readonly List<Behaviour?> Items = [];
        public int Live;
    }
}
