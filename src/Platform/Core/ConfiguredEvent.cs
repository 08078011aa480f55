namespace Platform;

/// <summary>
/// A list of call-backs set up in scene or UI data and invoked without arguments. Configure it with
/// methods of components (method groups) so that an instantiated copy calls the copies.
/// </summary>
public sealed class ConfiguredEvent : ICopiedOnInstantiate
{
    private readonly List<Action> m_calls = [];

    /// <summary>Number of listeners.</summary>
    public int Count => m_calls.Count;

    /// <summary>Adds a call run on every invoke, after those added before it.</summary>
    public void AddListener(Action call) => m_calls.Add(call);

    /// <summary>Removes the first occurrence of <paramref name="call"/>; an absent one changes nothing.</summary>
    public void RemoveListener(Action call) => m_calls.Remove(call);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => m_calls.Clear();

    /// <summary>Calls every listener in the order added; a listener added during the call waits for the next.</summary>
    public void Invoke()
    {
        int count = m_calls.Count;
        for (int i = 0; i < count && i < m_calls.Count; i++)
        {
            try
            {
                m_calls[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>A copy for an instance of the template, its calls kept as they are.</summary>
    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = new ConfiguredEvent();
        foreach (Action call in m_calls)
        {
            copy.m_calls.Add((Action)ObjectCloner.CopyValue(call, remap)!);
        }
        return copy;
    }
}
