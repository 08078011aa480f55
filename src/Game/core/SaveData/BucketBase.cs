using Platform;
using Platform.Settings;
using VTCore.Utils;

namespace VTCore.SaveData;

/// <summary>
/// One named table of saved values, kept in the stored settings as a single text entry under the
/// bucket key. Values change only in memory; <see cref="SaveToDisk"/> writes changed buckets.
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_DATA = "data";
    public const string KEY_COMPRESSED = "compressed";

    /// <summary>Suffix of the stored-settings key under which an unreadable entry is kept.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    protected Dictionary<string, object?> m_data = NewTable();
    protected bool m_needsSaveToDisk;
    private Dictionary<string, object?>.AlternateLookup<ReadOnlySpan<char>> m_lookup;
    internal StoredSettings? m_settings;

    protected BucketBase()
    {
        m_lookup = m_data.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Set by every change, cleared when the bucket is written.</summary>
    public bool NeedsSaveToDisk => m_needsSaveToDisk;

    private StoredSettings Settings => m_settings ?? Engine.Settings;

    public Dictionary<string, object?> GetData() => m_data;

    public void SetValue(string key, object? value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    public object? GetValue(string key, object? defaultValue, out bool hasKey)
    {
        hasKey = m_data.TryGetValue(key, out object? value);
        return hasKey ? value : defaultValue;
    }

    /// <summary>Reads an entry by its name given in pieces, without building the name.</summary>
    internal bool TryGetValue(ReadOnlySpan<char> name, out object? value) => m_lookup.TryGetValue(name, out value);

    /// <summary>Writes an entry by its name given in pieces; the name is only built when the entry is new.</summary>
    internal void SetValue(ReadOnlySpan<char> name, object? value)
    {
        if (m_lookup.TryGetValue(name, out string? existing, out _))
        {
            m_data[existing] = value;
        }
        else
        {
            m_data[name.ToString()] = value;
        }
        m_needsSaveToDisk = true;
    }

    internal bool DeleteKey(ReadOnlySpan<char> name)
    {
        if (!m_lookup.Remove(name))
        {
            return false;
        }
        m_needsSaveToDisk = true;
        return true;
    }

    public void DeleteKey(string key) => DeleteKey(key.AsSpan());

    /// <summary>Empties the table and removes the stored entry; the next save writes an empty table.</summary>
    public void DeleteAll()
    {
        m_data.Clear();
        Settings.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    /// <summary>Writes the bucket's entry when it has changed. A table that cannot be encoded leaves the old entry and stays changed.</summary>
    public void SaveToDisk()
    {
        if (!m_needsSaveToDisk)
        {
            return;
        }
        Dictionary<string, object?>? wrapper = BuildCompressedData();
        string? text = wrapper == null ? null : JsonSerializer.JsonEncode(wrapper);
        if (text == null)
        {
            Log.Warning($"Save data: bucket '{GetBucketKey()}' holds a value that cannot be stored; its last saved entry is kept.");
            return;
        }
        Settings.SetString(GetBucketKey(), text);
        m_needsSaveToDisk = false;
    }

    /// <summary>Replaces the table with the stored entry. An unreadable entry is kept aside and the bucket starts empty.</summary>
    public void LoadFromDisk()
    {
        StoredSettings settings = Settings;
        string key = GetBucketKey();
        string text = settings.GetString(key, "");
        Dictionary<string, object?> table = NewTable();
        if (text.Length > 0)
        {
            Dictionary<string, object?>? decoded = BuildDecompressedData(text, out string? problem);
            if (decoded != null)
            {
                table = decoded;
            }
            else
            {
                string keptUnder = KeepDamaged(settings, key, text);
                Log.Warning($"Save data: bucket '{key}' could not be read ({problem}); it starts empty and the stored text is kept under '{keptUnder}'.");
            }
        }
        m_data = table;
        m_lookup = m_data.GetAlternateLookup<ReadOnlySpan<char>>();
        ProcessDataFromDisk();
    }

    /// <summary>The stored form of the table: version, compressed flag and the packed table; null when the table cannot be encoded.</summary>
    public Dictionary<string, object?>? BuildCompressedData()
    {
        string? json = JsonSerializer.JsonEncode(m_data);
        if (json == null)
        {
            return null;
        }
        return new Dictionary<string, object?>(3, StringComparer.Ordinal)
        {
            [KEY_VERSION] = EmbededVersion.Version,
            [KEY_COMPRESSED] = true,
            [KEY_DATA] = Compression.CompressStringGZip(json),
        };
    }

    /// <summary>The table held by a stored entry's text, or null when the text is unreadable.</summary>
    public Dictionary<string, object?>? BuildDecompressedData(string data) => BuildDecompressedData(data, out _);

    /// <summary>As <see cref="BuildDecompressedData(string)"/>, saying what is wrong with unreadable text.</summary>
    public static Dictionary<string, object?>? BuildDecompressedData(string data, out string? problem)
    {
        problem = null;
        if (!JsonSerializer.TryDecode(data, out object? decoded) || decoded is not Dictionary<string, object?> entry)
        {
            problem = "not a JSON object";
            return null;
        }
        if (!entry.TryGetValue(KEY_COMPRESSED, out object? flag))
        {
            return entry;
        }
        if (flag is not bool compressed)
        {
            problem = "\"compressed\" is not a boolean";
            return null;
        }
        if (!compressed)
        {
            return entry;
        }
        if (!entry.TryGetValue(KEY_DATA, out object? payload) || payload is not string packed)
        {
            problem = "\"data\" is not text";
            return null;
        }
        if (!Compression.TryDecompressStringGZip(packed, out string? json, out string unpackProblem))
        {
            problem = $"\"data\" does not unpack: {unpackProblem}";
            return null;
        }
        if (!JsonSerializer.TryDecode(json!, out object? inner) || inner is not Dictionary<string, object?> table)
        {
            problem = "the packed table is not a JSON object";
            return null;
        }
        return table;
    }

    /// <summary>Registers this bucket's value keys. Subclasses call the base and then add theirs in order.</summary>
    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        _ = keyBucketDict;
    }

    /// <summary>Migration hook: drops keys older builds wrote. Runs after every bucket has loaded.</summary>
    public virtual void RemoveAnyOldKeys()
    {
    }

    /// <summary>Migration hook: moves keys that now belong to another bucket. Runs after every bucket has loaded.</summary>
    public virtual void TransferAnyKeysToAnotherBucket()
    {
    }

    /// <summary>The stored-settings key of this bucket.</summary>
    public abstract string GetBucketKey();

    /// <summary>Migration hook: runs after this bucket's table was loaded.</summary>
    public virtual void ProcessDataFromDisk()
    {
    }

    private static Dictionary<string, object?> NewTable() => new(StringComparer.Ordinal);

    private static string KeepDamaged(StoredSettings settings, string key, string text)
    {
        // Never overwrite an earlier damaged copy; an identical copy is not kept twice.
        string candidate = key + DAMAGED_SUFFIX;
        for (int n = 2; settings.HasKey(candidate); n++)
        {
            if (settings.GetString(candidate, "") == text)
            {
                return candidate;
            }
            candidate = key + DAMAGED_SUFFIX + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        settings.SetString(candidate, text);
        return candidate;
    }
}
