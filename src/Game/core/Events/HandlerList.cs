namespace VTCore.Events;

/// <summary>
/// Subscriber lists kept as immutable arrays in a slot (the hubs keep theirs per game run). Subscribe and unsubscribe build a new
/// array and install it with a compare-and-exchange, retrying if another thread got there first;
/// a send reads the slot once and walks that array, so changes during a send affect later sends only.
/// </summary>
public static class HandlerList
{
    /// <summary>Appends <paramref name="handler"/>; the same handler twice is called twice. A null handler is ignored.</summary>
    public static void Add<T>(ref T[] slot, T? handler) where T : Delegate
    {
        if (handler == null)
        {
            return;
        }
        T[] current = Volatile.Read(ref slot);
        while (true)
        {
            var next = new T[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[^1] = handler;
            T[] seen = Interlocked.CompareExchange(ref slot, next, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }
            current = seen;
        }
    }

    /// <summary>Removes the last occurrence of a handler with the same target and method; an absent handler changes nothing.</summary>
    public static void Remove<T>(ref T[] slot, T? handler) where T : Delegate
    {
        if (handler == null)
        {
            return;
        }
        T[] current = Volatile.Read(ref slot);
        while (true)
        {
            int index = Array.FindLastIndex(current, h => h.Equals(handler));
            if (index < 0)
            {
                return;
            }
            T[] next;
            if (current.Length == 1)
            {
                next = [];
            }
            else
            {
                next = new T[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }
            T[] seen = Interlocked.CompareExchange(ref slot, next, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }
            current = seen;
        }
    }
}
