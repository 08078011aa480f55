namespace Platform.Audio;

/// <summary>
/// Single-producer single-consumer ring of commands: the game thread writes, the audio thread
/// reads. Neither side locks or allocates; a full ring refuses the write and the producer retries later.
/// </summary>
internal sealed class CommandRing
{
    private readonly AudioCommand[] m_items;
    private readonly int m_mask;
    private long m_head;
    private long m_tail;

    public CommandRing(int capacityPowerOfTwo)
    {
        if (capacityPowerOfTwo < 2 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo));
        }
        m_items = new AudioCommand[capacityPowerOfTwo];
        m_mask = capacityPowerOfTwo - 1;
    }

    public int Capacity => m_items.Length;

    /// <summary>True when no command waits; exact on the thread that also reads.</summary>
    public bool IsEmpty => Volatile.Read(ref m_tail) == Volatile.Read(ref m_head);

    /// <summary>Producer only. False when the ring is full.</summary>
    public bool TryWrite(in AudioCommand command)
    {
        long head = m_head;
        if (head - Volatile.Read(ref m_tail) >= m_items.Length)
        {
            return false;
        }
        m_items[head & m_mask] = command;
        // Publish the item before the new head.
        Volatile.Write(ref m_head, head + 1);
        return true;
    }

    /// <summary>Consumer only. False when the ring is empty.</summary>
    public bool TryRead(out AudioCommand command)
    {
        long tail = m_tail;
        if (tail == Volatile.Read(ref m_head))
        {
            command = default;
            return false;
        }
        int index = (int)(tail & m_mask);
        command = m_items[index];
        // Drop the references so clips are not kept alive by old slots.
        m_items[index] = default;
        Volatile.Write(ref m_tail, tail + 1);
        return true;
    }
}
