using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The objects one game run owns, one per type: event handler lists, manager instances, counters.
/// A fresh runtime starts with none, so a fresh runtime is a fresh game. Reached from the runtime's
/// own thread only; a lookup is an array read and allocates nothing once the object exists.
/// </summary>
public sealed class RuntimeServices
{
    private object?[] m_slots = new object?[64];

    /// <summary>The run's object of type <typeparamref name="T"/>, created with its parameterless constructor on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class, new()
    {
        int index = ServiceIndex<T>.VALUE;
        object?[] slots = m_slots;
        if ((uint)index < (uint)slots.Length && slots[index] is { } found)
        {
            return Unsafe.As<T>(found);
        }
        return Create<T>(index);
    }

    /// <summary>The run's object of type <typeparamref name="T"/>, or null when none was created or set.</summary>
    public T? Find<T>() where T : class
    {
        int index = ServiceIndex<T>.VALUE;
        object?[] slots = m_slots;
        return (uint)index < (uint)slots.Length ? Unsafe.As<T?>(slots[index]) : null;
    }

    /// <summary>Installs <paramref name="service"/> as the run's object of its type, replacing any before; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        int index = ServiceIndex<T>.VALUE;
        Grow(index);
        m_slots[index] = service;
    }

    private T Create<T>(int index) where T : class, new()
    {
        var created = new T();
        Grow(index);
        m_slots[index] = created;
        return created;
    }

    private void Grow(int index)
    {
        if (index >= m_slots.Length)
        {
            Array.Resize(ref m_slots, Math.Max(index + 1, m_slots.Length * 2));
        }
    }

    // Each type gets its slot number once per process; numbers are dense, so the slot table stays small.
    private static class ServiceIndex<T>
    {
        public static readonly int VALUE = ServiceIndexCounter.Next();
    }

    private static class ServiceIndexCounter
    {
        private static int s_next = -1;

        public static int Next() => Interlocked.Increment(ref s_next);
    }
}
