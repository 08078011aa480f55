namespace Platform;

/// <summary>Returned by <see cref="Runtime.Enter"/>; disposing it makes the runtime that was current before current again on this thread.</summary>
public readonly struct CurrentRuntimeScope : IDisposable
{
    private readonly Runtime? m_previous;

    internal CurrentRuntimeScope(Runtime? previous)
    {
        m_previous = previous;
    }

    /// <summary>Restores the runtime that was current when the scope began; call it on the same thread.</summary>
    public void Dispose() => Runtime.Restore(m_previous);
}
