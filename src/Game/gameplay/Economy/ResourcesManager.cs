using Platform;
using VTCore.Events;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>
/// Named 64-bit amounts beyond the coin bank, each kept in the stored settings as "Resource_" plus
/// its id. A resource exists once registered. An id that was never registered reads 0 and refuses
/// every change, with one warning per id, so a content mistake cannot create stray entries.
/// </summary>
public sealed class ResourcesManager : SceneSingleton<ResourcesManager>
{
    public delegate void StringLongDelegate(string resource, long newValue);

    public const string PREFS_RESOURCE = "Resource_";

    internal readonly Dictionary<string, long> m_resourcesValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>Raised with the resource id and its new amount after every change.</summary>
    public static event StringLongDelegate ResourceValueChanged
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_resourceValueChanged, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_resourceValueChanged, value);
            }
        }
    }

    public override void Init()
    {
    }

    /// <summary>Loads the stored amount of <paramref name="resourceId"/> and announces it. Registering an id twice is an error.</summary>
    public void RegisterResource(string resourceId)
    {
        long amount = StoredSettingsExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
        m_resourcesValues.Add(resourceId, amount);
        SendResourceValueChanged(resourceId, amount);
    }

    public long GetResource(string resourceId) => IsRegistered(resourceId) ? m_resourcesValues[resourceId] : 0;

    public void Add(string resourceId, long value)
    {
        if (IsRegistered(resourceId))
        {
            Store(resourceId, MoneyMath.Add(m_resourcesValues[resourceId], value));
        }
    }

    public void OverrideValue(string resourceId, long newValue)
    {
        if (IsRegistered(resourceId))
        {
            Store(resourceId, newValue);
        }
    }

    /// <summary>Takes <paramref name="cost"/> when the amount covers it; false changes nothing.</summary>
    public bool Purchase(string resourceId, long cost)
    {
        if (!IsRegistered(resourceId))
        {
            return false;
        }
        long held = m_resourcesValues[resourceId];
        if (held < cost)
        {
            return false;
        }
        Store(resourceId, MoneyMath.Subtract(held, cost));
        return true;
    }

    public bool CanAfford(string resourceId, long cost) => IsRegistered(resourceId) && m_resourcesValues[resourceId] >= cost;

    public static void SendResourceValueChanged(string resource, long newValue)
    {
        StringLongDelegate[] handlers = RunHubs.Find<RunHandlers>()?.m_resourceValueChanged ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](resource, newValue);
        }
    }

    private bool IsRegistered(string resourceId)
    {
        if (m_resourcesValues.ContainsKey(resourceId))
        {
            return true;
        }
        if (m_reportedUnknown.Add(resourceId))
        {
            Log.Warning($"Resource '{resourceId}' is not registered", this);
        }
        return false;
    }

    private void Store(string resourceId, long amount)
    {
        StoredSettingsExtension.SetLong(PREFS_RESOURCE + resourceId, amount);
        m_resourcesValues[resourceId] = amount;
        SendResourceValueChanged(resourceId, amount);
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public StringLongDelegate[] m_resourceValueChanged = [];
    }
}
