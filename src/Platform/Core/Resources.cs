namespace Platform;

/// <summary>
/// Assets and object templates by resource path ("Prefabs/Screens/StartScreen"). Content code
/// registers them once per process; a registered factory is built on first load, which keeps
/// start-up short. What a factory builds belongs to the current runtime (each game gets its own
/// copy, so nothing one game does to a template reaches another); outside any runtime it is kept
/// for the process.
/// </summary>
public static class Resources
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, object> s_assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);
    private static readonly BuiltResources s_outsideRuntime = new();

    /// <summary>Registers a ready asset, shared by every runtime; replaces whatever was registered at <paramref name="path"/>.</summary>
    public static void Register(string path, object asset)
    {
        lock (s_lock)
        {
            s_assets[path] = asset;
            s_factories.Remove(path);
        }
    }

    /// <summary>Registers a factory, run at most once per runtime on the first load of <paramref name="path"/>; replaces whatever was registered there.</summary>
    public static void Register(string path, Func<object> factory)
    {
        lock (s_lock)
        {
            s_factories[path] = factory;
            s_assets.Remove(path);
        }
    }

    /// <summary>True when something is registered at <paramref name="path"/>, built or not.</summary>
    public static bool Has(string path)
    {
        lock (s_lock)
        {
            return s_assets.ContainsKey(path) || s_factories.ContainsKey(path);
        }
    }

    /// <summary>The asset at <paramref name="path"/>, or null when none of that type is registered there. A factory's first load builds it (its cost), later loads are a lookup.</summary>
    public static T? Load<T>(string path) where T : class
    {
        Func<object>? factory;
        lock (s_lock)
        {
            if (s_assets.TryGetValue(path, out object? asset))
            {
                return asset as T;
            }
            if (!s_factories.TryGetValue(path, out factory))
            {
                return null;
            }
        }
        Runtime? runtime = Runtime.Current;
        BuiltResources built = runtime != null ? runtime.Services.Get<BuiltResources>() : s_outsideRuntime;
        return built.GetOrBuild(path, factory) as T;
    }

    /// <summary>Every registered path, in ordinal order; a copy, taken under the lock.</summary>
    public static IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (s_lock)
            {
                return [.. s_assets.Keys.Concat(s_factories.Keys).Order(StringComparer.Ordinal)];
            }
        }
    }

    // What one runtime built, remembered with the factory that built it, so a factory registered
    // anew (other content at the same path) is built again.
    private sealed class BuiltResources
    {
        private readonly Lock m_lock = new();
        private readonly Dictionary<string, (Func<object> Factory, object Asset)> m_built = new(StringComparer.Ordinal);

        public object GetOrBuild(string path, Func<object> factory)
        {
            lock (m_lock)
            {
                if (m_built.TryGetValue(path, out (Func<object> Factory, object Asset) entry) && entry.Factory == factory)
                {
                    return entry.Asset;
                }
            }
            object asset = factory();
            lock (m_lock)
            {
                if (m_built.TryGetValue(path, out (Func<object> Factory, object Asset) raced) && raced.Factory == factory)
                {
                    return raced.Asset;
                }
                m_built[path] = (factory, asset);
            }
            return asset;
        }
    }
}
