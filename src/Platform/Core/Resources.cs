namespace Platform;

/// <summary>
/// Assets and object templates by resource path ("Prefabs/Screens/StartScreen"). Content code
/// registers them once; a registered factory is built on first load, which keeps start-up short.
/// </summary>
public static class Resources
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, object> s_loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);

    public static void Register(string path, object asset)
    {
        lock (s_lock)
        {
            s_loaded[path] = asset;
            s_factories.Remove(path);
        }
    }

    public static void Register(string path, Func<object> factory)
    {
        lock (s_lock)
        {
            s_factories[path] = factory;
            s_loaded.Remove(path);
        }
    }

    public static bool Has(string path)
    {
        lock (s_lock)
        {
            return s_loaded.ContainsKey(path) || s_factories.ContainsKey(path);
        }
    }

    /// <summary>The asset at <paramref name="path"/>, or null when none of that type is registered there.</summary>
    public static T? Load<T>(string path) where T : class
    {
        Func<object>? factory;
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(path, out object? asset))
            {
                return asset as T;
            }
            if (!s_factories.TryGetValue(path, out factory))
            {
                return null;
            }
        }
        object built = factory();
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(path, out object? raced))
            {
                return raced as T;
            }
            s_loaded[path] = built;
            s_factories.Remove(path);
        }
        return built as T;
    }

    public static IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (s_lock)
            {
                return [.. s_loaded.Keys.Concat(s_factories.Keys).Order(StringComparer.Ordinal)];
            }
        }
    }
}
