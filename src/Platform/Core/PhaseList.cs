/*
 * Runs one hook over many behaviours in ascending execution order, with a bucket for each order. A
 * behaviour stores its own index for each phase in m_phaseSlots, so Remove finds its entry without
 * a search, and whatever moves an entry must update that index. While m_iterating is above zero,
 * Add only queues and Remove only blanks the entry; when the outermost pass ends, EndPass closes
 * the holes and then lists the queued behaviours. A behaviour's slot must hold NOT_LISTED before
 * its first Add, and its ExecutionOrder must not change while it is listed.
 */
namespace Platform;

/// <summary>The hooks that have their own per-frame list in the runtime.</summary>
internal enum Phase
{
    /// <summary>
    /// The values index Behaviour.m_phaseSlots, so they must stay distinct and within that array's
    /// length.
    /// </summary>
    UPDATE = 0,
    LATE_UPDATE = 1,
    PHYSICS_STEP = 2,
    /// <summary>
    /// Run and RunProfiled call no hook for this phase; its behaviours are reached through
    /// Snapshot.
    /// </summary>
    APPLICATION = 3,
}

/// <summary>
/// Behaviours that override one hook, grouped by execution order and kept in registration order
/// within a group. Removal leaves a hole that is compacted after the current pass, so a hook may
/// add or remove behaviours while the list runs. Iterating allocates nothing.
/// </summary>
internal sealed class PhaseList
{
    private const int NOT_LISTED = -1;
    /// <summary>
    /// Both marks are negative, so they can't be mistaken for an index into a bucket.
    /// </summary>
    private const int ADDED_DURING_PASS = -2;

    private readonly Phase m_phase;
    private readonly List<Bucket> m_buckets = [];
    private readonly List<Behaviour> m_addedDuringPass = [];
    /// <summary>
    /// A depth rather than a flag: if a hook runs this list again it goes to 2, and the inner pass
    /// ends at 1 without moving entries under the outer one.
    /// </summary>
    private int m_iterating;
    private bool m_hasHoles;

    public PhaseList(Phase phase)
    {
        m_phase = phase;
    }

    /// <summary>
    /// Leaves out behaviours removed during the pass and those still waiting to join.
    /// </summary>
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
        if (behaviour.m_phaseSlots[slotIndex] != NOT_LISTED)
        {
            return;
        }
        if (m_iterating > 0)
        {
            // Joins after the pass, so the arrays a pass reads never change under it.
            behaviour.m_phaseSlots[slotIndex] = ADDED_DURING_PASS;
            m_addedDuringPass.Add(behaviour);
            return;
        }
        Bucket bucket = GetOrCreateBucket(behaviour.ExecutionOrder);
        // Read before the bucket grows, as Count is the index the behaviour is about to take.
        behaviour.m_phaseSlots[slotIndex] = bucket.Count;
        bucket.Add(behaviour);
        bucket.Live++;
    }

    public void Remove(Behaviour behaviour)
    {
        int slotIndex = (int)m_phase;
        int slot = behaviour.m_phaseSlots[slotIndex];
        if (slot == ADDED_DURING_PASS)
        {
            m_addedDuringPass.Remove(behaviour);
            behaviour.m_phaseSlots[slotIndex] = NOT_LISTED;
            return;
        }
        if (slot < 0)
        {
            return;
        }
        // The bucket is looked up by the present ExecutionOrder, and the entry is blanked only if
        // the slot really holds this behaviour.
        Bucket? bucket = FindBucket(behaviour.ExecutionOrder);
        if (bucket != null && slot < bucket.Count && bucket.Items[slot] == behaviour)
        {
            bucket.Items[slot] = null;
            bucket.Live--;
            m_hasHoles = true;
        }
        behaviour.m_phaseSlots[slotIndex] = NOT_LISTED;
        if (m_iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls the hook on every listed behaviour that is still listed when its turn comes.</summary>
    public void Run(Runtime runtime)
    {
        switch (m_phase)
        {
            case Phase.UPDATE:
                Run<UpdateHook>(runtime);
                break;
            case Phase.LATE_UPDATE:
                Run<LateUpdateHook>(runtime);
                break;
            case Phase.PHYSICS_STEP:
                Run<PhysicsStepHook>(runtime);
                break;
        }
    }

    // One loop per hook, specialised by the JIT, with the exception guard outside the inner loop so
    // the common path is a plain walk over the list.
    private void Run<THook>(Runtime runtime) where THook : IHook
    {
        m_iterating++;
        try
        {
            for (int b = 0; b < m_buckets.Count; b++)
            {
                Bucket bucket = m_buckets[b];
                Behaviour?[] items = bucket.Items;
                int count = bucket.Count;
                int i = 0;
                // Each turn resumes after a failure: if entry 2 of 5 throws, it is reported, i
                // becomes 3, and entries 3 and 4 still run.
                while (i < count)
                {
                    try
                    {
                        ReadOnlySpan<Behaviour?> span = items.AsSpan(0, count);
                        for (; i < span.Length; i++)
                        {
                            // Read from the live array at its turn, so a behaviour removed earlier
                            // in the pass shows up as null.
                            Behaviour? behaviour = span[i];
                            if (behaviour != null)
                            {
                                THook.Call(behaviour);
                            }
                        }
                    }
                    catch (Exception e)
                    {
                        // The entry is null here if the hook removed its own behaviour before it
                        // threw.
                        runtime.ReportException(e, items[i]);
                        i++;
                    }
                }
            }
        }
        finally
        {
            m_iterating--;
            if (m_iterating == 0)
            {
                EndPass();
            }
        }
    }

    /// <summary>As <see cref="Run"/>, timing each behaviour's hook into <paramref name="ticks"/> by its type (benchmarks).</summary>
    public void RunProfiled(Runtime runtime, FrameProfile profile, Dictionary<Type, long> ticks)
    {
        m_iterating++;
        try
        {
            for (int b = 0; b < m_buckets.Count; b++)
            {
                Bucket bucket = m_buckets[b];
                for (int i = 0; i < bucket.Count; i++)
                {
                    Behaviour? behaviour = bucket.Items[i];
                    if (behaviour == null)
                    {
                        continue;
                    }
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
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
                    // Taken after the catch, so a hook that throws is timed too, along with the
                    // reporting of its exception.
                    profile.AddHook(ticks, behaviour.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - start);
                }
            }
        }
        finally
        {
            m_iterating--;
            if (m_iterating == 0)
            {
                EndPass();
            }
        }
    }

    private interface IHook
    {
        static abstract void Call(Behaviour behaviour);
    }

    private readonly struct UpdateHook : IHook
    {
        public static void Call(Behaviour behaviour) => behaviour.OnUpdate();
    }

    private readonly struct LateUpdateHook : IHook
    {
        public static void Call(Behaviour behaviour) => behaviour.OnLateUpdate();
    }

    private readonly struct PhysicsStepHook : IHook
    {
        public static void Call(Behaviour behaviour) => behaviour.OnPhysicsStep();
    }

    /// <summary>Copies the live behaviours, in order, into <paramref name="into"/> (for rare broadcasts such as pause).</summary>
    public void Snapshot(List<Behaviour> into)
    {
        // Appends without clearing the target list; behaviours waiting to join are left out.
        foreach (Bucket bucket in m_buckets)
        {
            for (int i = 0; i < bucket.Count; i++)
            {
                if (bucket.Items[i] is { } b)
                {
                    into.Add(b);
                }
            }
        }
    }

    /// <summary>
    /// Must run with m_iterating at zero, or Add would put the behaviours back into the queue being
    /// enumerated.
    /// </summary>
    private void EndPass()
    {
        if (m_hasHoles)
        {
            Compact();
        }
        if (m_addedDuringPass.Count > 0)
        {
            int slotIndex = (int)m_phase;
            foreach (Behaviour b in m_addedDuringPass)
            {
                // Add ignores a behaviour whose slot holds anything but NOT_LISTED, the queued
                // mark included.
                b.m_phaseSlots[slotIndex] = NOT_LISTED;
                Add(b);
            }
            m_addedDuringPass.Clear();
        }
    }

    /// <summary>
    /// Slides live entries down in order: [A, null, C, D] becomes [A, C, D, null] with slots 0, 1,
    /// 2 and Count 3. It moves entries, so it may run only between passes.
    /// </summary>
    private void Compact()
    {
        int slotIndex = (int)m_phase;
        foreach (Bucket bucket in m_buckets)
        {
            Behaviour?[] items = bucket.Items;
            int write = 0;
            for (int read = 0; read < bucket.Count; read++)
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
            // Drops the leftover references past the end, which would keep removed behaviours from
            // being collected.
            Array.Clear(items, write, bucket.Count - write);
            bucket.Count = write;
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

    /// <summary>
    /// Keeps the buckets sorted: with orders -10, 0 and 100, asking for 50 stops at index 2 and
    /// inserts there. An order above the rest goes at the end.
    /// </summary>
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
        public Behaviour?[] Items = new Behaviour?[16];
        /// <summary>
        /// Entries in use, holes included; Live leaves the holes out, and the two agree again after
        /// Compact.
        /// </summary>
        public int Count;
        public int Live;

        public void Add(Behaviour behaviour)
        {
            if (Count == Items.Length)
            {
                // Replaces the array, which a running pass would not notice; Add gets here only
                // between passes.
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[Count++] = behaviour;
        }
    }
}
