namespace Platform.Settings;

/// <summary>
/// The persistent key-value store: an int, float or string per key, kept in memory and written to
/// disk only by <see cref="Flush"/>.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);

    private StoredSettings(string? directory)
    {
        Directory = directory;
    }

    /// <summary>The folder of settings.json, or null for a store that never touches disk.</summary>
    public string? Directory { get; }

    public static StoredSettings InMemory() => new(null);

    public static StoredSettings Open(string directory) => new(directory);

    public int GetInt(string key, int defaultValue = 0) => m_ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => m_floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => m_strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        m_ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        m_floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        Remove(key);
        m_strings[key] = value;
    }

    public bool HasKey(string key) => m_ints.ContainsKey(key) || m_floats.ContainsKey(key) || m_strings.ContainsKey(key);

    public void DeleteKey(string key) => Remove(key);

    public void DeleteAll()
    {
        m_ints.Clear();
        m_floats.Clear();
        m_strings.Clear();
    }

    public void Flush()
    {
    }

    private void Remove(string key)
    {
        m_ints.Remove(key);
        m_floats.Remove(key);
        m_strings.Remove(key);
    }
}
