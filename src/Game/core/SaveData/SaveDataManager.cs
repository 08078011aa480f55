using System.Globalization;
using Platform;
using Platform.Settings;
using VTCore.Utils;
using TextJson = System.Text.Json;

namespace VTCore.SaveData;

/// <summary>
/// The save store: values by key (and optional sub-key) in named buckets, each bucket one text
/// entry of the stored settings. Reads and writes touch memory only; disk writes happen through
/// <see cref="SaveToDisk"/> and <see cref="Save"/>. Main thread only.
/// </summary>
public sealed class SaveDataManager
{
    /// <summary>Supplies the project's own buckets.</summary>
    public interface IDelegate
    {
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    /// <summary>Holder through which lists are stored as JSON text.</summary>
    public sealed class ListSaveHolder<T>
    {
        public List<T> savedList = [];
    }

    /// <summary>Holder through which dictionaries are stored as two parallel lists.</summary>
    public sealed class TemplateDictionary<TKey, TValue>
    {
        public List<TKey> key = [];
        public List<TValue> value = [];
    }

    // Entry names up to this length are built on the stack, so typed reads do not allocate.
    private const int STACK_NAME_LENGTH = 256;

    private static readonly object s_boxedTrue = 1;
    private static readonly object s_boxedFalse = 0;

    private readonly StoredSettings? m_settings;
    private IDelegate? m_delegate;
    private Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);
    private Dictionary<string, BucketBase> m_storageKeyBucketDict = new(StringComparer.Ordinal);
    private List<BucketBase> m_buckets = [];

    /// <summary>A store over <paramref name="settings"/>, or over the running engine's stored settings when null.</summary>
    public SaveDataManager(StoredSettings? settings = null)
    {
        m_settings = settings;
    }

    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    private StoredSettings Settings => m_settings ?? Engine.Settings;

    /// <summary>Builds the catalogue's buckets and the delegate's, registers their keys and loads them.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_keyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        m_buckets = [];

        AddBucket(new BucketDevice());
        AddBucket(new BucketUseStats());
        AddBucket(new BucketAudio());
        AddBucket(new BucketHaptic());
        if (m_delegate != null)
        {
            var bucketsToAdd = new List<BucketBase>();
            m_delegate.CreateProjectBuckets(bucketsToAdd);
            foreach (BucketBase bucket in bucketsToAdd)
            {
                AddBucket(bucket);
            }
        }

        foreach (BucketBase bucket in m_buckets)
        {
            bucket.AddKeys(m_keyBucketDict);
        }
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.LoadFromDisk();
        }
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.TransferAnyKeysToAnotherBucket();
        }
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.RemoveAnyOldKeys();
        }
    }

    /// <summary>Registers a bucket under its bucket key; a second bucket of the same key is ignored unless <paramref name="allowReplaceBucket"/>.</summary>
    public void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
    {
        string storageKey = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(storageKey, out BucketBase? existing))
        {
            if (!allowReplaceBucket)
            {
                return;
            }
            m_buckets.Remove(existing);
        }
        bucket.m_settings = m_settings;
        m_buckets.Add(bucket);
        m_storageKeyBucketDict[storageKey] = bucket;
    }

    /// <summary>The bucket that registered the bare key, or null.</summary>
    public BucketBase? GetBucketForKey(string paramKey) => m_keyBucketDict.GetValueOrDefault(paramKey);

    public int GetInt(string key, string? subKey, int defaultValue = 0)
    {
        if (!m_keyBucketDict.TryGetValue(key, out BucketBase? bucket))
        {
            return defaultValue;
        }
        if (Find(bucket, key, subKey, out object? value))
        {
            if (value is int i)
            {
                return i;
            }
            if (value is long l && l >= int.MinValue && l <= int.MaxValue)
            {
                // int.MinValue has eleven characters and no "." so it is read back from disk as a long.
                return (int)l;
            }
            WarnType(key, subKey, "an int", value);
            return defaultValue;
        }
        StoredSettings settings = Settings;
        return settings.HasKey(key) ? settings.GetInt(key, defaultValue) : defaultValue;
    }

    /// <summary>Booleans are held as int 1 or 0.</summary>
    public bool GetBool(string key, string? subKey, bool defaultValue = false) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    /// <summary>Accepts ints, longs, floats and numeric text.</summary>
    public float GetFloat(string key, string? subKey, float defaultValue = 0f)
    {
        if (!m_keyBucketDict.TryGetValue(key, out BucketBase? bucket))
        {
            return defaultValue;
        }
        if (Find(bucket, key, subKey, out object? value))
        {
            switch (value)
            {
                case float f:
                    return f;
                case int i:
                    return i;
                case long l:
                    return l;
                case double d:
                    return (float)d;
                case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed):
                    return parsed;
                default:
                    WarnType(key, subKey, "a number", value);
                    return defaultValue;
            }
        }
        StoredSettings settings = Settings;
        return settings.HasKey(key) ? settings.GetFloat(key, defaultValue) : defaultValue;
    }

    public string? GetString(string key, string? subKey, string? defaultValue = null)
    {
        if (!m_keyBucketDict.TryGetValue(key, out BucketBase? bucket))
        {
            return defaultValue;
        }
        if (Find(bucket, key, subKey, out object? value))
        {
            if (value is string s)
            {
                return s;
            }
            WarnType(key, subKey, "text", value);
            return defaultValue;
        }
        StoredSettings settings = Settings;
        return settings.HasKey(key) ? settings.GetString(key, defaultValue!) : defaultValue;
    }

    /// <summary>Longs are held as decimal text; text that does not parse reads as 0. Longs have no legacy fallback.</summary>
    public long GetLong(string key, string? subKey, long defaultValue = 0)
    {
        if (!m_keyBucketDict.TryGetValue(key, out BucketBase? bucket))
        {
            return defaultValue;
        }
        if (Find(bucket, key, subKey, out object? value) && value is string s)
        {
            return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) ? parsed : 0;
        }
        return defaultValue;
    }

    /// <summary>The stored list, or an empty one when there is none or its text does not read as a list.</summary>
    public List<T> GetList<T>(string key, string? subKey)
    {
        string? text = GetString(key, subKey);
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }
        try
        {
            return TextJson.JsonSerializer.Deserialize<ListSaveHolder<T>>(text, HolderJson.s_options)?.savedList ?? [];
        }
        catch (TextJson.JsonException)
        {
            WarnType(key, subKey, "a stored list", text);
            return [];
        }
    }

    /// <summary>The stored dictionary, or an empty one; a repeated key keeps its last value.</summary>
    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string key, string? subKey) where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        string? text = GetString(key, subKey);
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }
        TemplateDictionary<TKey, TValue>? holder;
        try
        {
            holder = TextJson.JsonSerializer.Deserialize<TemplateDictionary<TKey, TValue>>(text, HolderJson.s_options);
        }
        catch (TextJson.JsonException)
        {
            WarnType(key, subKey, "a stored dictionary", text);
            return result;
        }
        if (holder?.key == null || holder.value == null)
        {
            return result;
        }
        int count = Math.Min(holder.key.Count, holder.value.Count);
        for (int i = 0; i < count; i++)
        {
            if (holder.key[i] is { } k)
            {
                result[k] = holder.value[i];
            }
        }
        return result;
    }

    public void SetInt(string key, string? subKey, int value) => Write(key, subKey, value);

    public void SetBool(string key, string? subKey, bool value) => Write(key, subKey, value ? s_boxedTrue : s_boxedFalse);

    public void SetFloat(string key, string? subKey, float value) => Write(key, subKey, value);

    public void SetLong(string key, string? subKey, long value)
    {
        if (BucketOrWarn(key) != null)
        {
            Write(key, subKey, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SetString(string key, string? subKey, string? value) => Write(key, subKey, value);

    public void SetList<T>(string key, string? subKey, List<T> list)
    {
        if (BucketOrWarn(key) != null)
        {
            var holder = new ListSaveHolder<T> { savedList = list ?? [] };
            Write(key, subKey, TextJson.JsonSerializer.Serialize(holder, HolderJson.s_options));
        }
    }

    public void SetDictionary<TKey, TValue>(string key, string? subKey, Dictionary<TKey, TValue> dict) where TKey : notnull
    {
        if (BucketOrWarn(key) == null)
        {
            return;
        }
        var holder = new TemplateDictionary<TKey, TValue>();
        if (dict != null)
        {
            foreach (KeyValuePair<TKey, TValue> pair in dict)
            {
                holder.key.Add(pair.Key);
                holder.value.Add(pair.Value);
            }
        }
        Write(key, subKey, TextJson.JsonSerializer.Serialize(holder, HolderJson.s_options));
    }

    /// <summary>Untyped write of a value the encoder can store (text, numbers, booleans, null, lists and tables of those); anything else is refused.</summary>
    public void SetValue(string key, string? subKey, object? value)
    {
        if (JsonSerializer.JsonEncode(value) == null)
        {
            Log.Warning($"Save data: the value for '{key}{subKey}' cannot be stored ({value?.GetType().Name}); nothing was written.");
            return;
        }
        Write(key, subKey, value);
    }

    /// <summary>Removes one value; an absent entry changes nothing, so an earlier unsaved change stays pending.</summary>
    public void DeleteKey(string key, string? subKey)
    {
        BucketBase? bucket = BucketOrWarn(key);
        if (bucket == null)
        {
            return;
        }
        if (string.IsNullOrEmpty(subKey))
        {
            bucket.DeleteKey(key.AsSpan());
            return;
        }
        int length = key.Length + subKey.Length;
        Span<char> name = length <= STACK_NAME_LENGTH ? stackalloc char[length] : new char[length];
        key.CopyTo(name);
        subKey.CopyTo(name[key.Length..]);
        bucket.DeleteKey(name);
    }

    /// <summary>Empties every bucket and removes their stored entries; the next save writes empty tables.</summary>
    public void DeleteAll()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.DeleteAll();
        }
    }

    /// <summary>Writes every changed bucket into the stored settings (memory); nothing reaches the disk until a flush.</summary>
    public void SaveToDisk()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.SaveToDisk();
        }
    }

    /// <summary><see cref="SaveToDisk"/>, then the stored settings are flushed to disk.</summary>
    public void Save()
    {
        SaveToDisk();
        Settings.Flush();
    }

    public void DoOnPause(bool pause)
    {
        if (pause)
        {
            Save();
        }
    }

    public void DoOnQuit() => Save();

    private BucketBase? BucketOrWarn(string key)
    {
        if (m_keyBucketDict.TryGetValue(key, out BucketBase? bucket))
        {
            return bucket;
        }
        Log.Warning($"Save data: no bucket holds the key '{key}'; nothing was written.");
        return null;
    }

    private void Write(string key, string? subKey, object? value)
    {
        BucketBase? bucket = BucketOrWarn(key);
        if (bucket == null)
        {
            return;
        }
        if (string.IsNullOrEmpty(subKey))
        {
            bucket.SetValue(key.AsSpan(), value);
            return;
        }
        int length = key.Length + subKey.Length;
        Span<char> name = length <= STACK_NAME_LENGTH ? stackalloc char[length] : new char[length];
        key.CopyTo(name);
        subKey.CopyTo(name[key.Length..]);
        bucket.SetValue(name, value);
    }

    private static bool Find(BucketBase bucket, string key, string? subKey, out object? value)
    {
        if (string.IsNullOrEmpty(subKey))
        {
            return bucket.TryGetValue(key, out value);
        }
        int length = key.Length + subKey.Length;
        Span<char> name = length <= STACK_NAME_LENGTH ? stackalloc char[length] : new char[length];
        key.CopyTo(name);
        subKey.CopyTo(name[key.Length..]);
        return bucket.TryGetValue(name, out value);
    }

    // Separate, so the reflection-based serializer is only set up when a list or dictionary is used.
    private static class HolderJson
    {
        public static readonly TextJson.JsonSerializerOptions s_options = new() { IncludeFields = true };
    }

    private static void WarnType(string key, string? subKey, string expected, object? held)
    {
        Log.Warning($"Save data: '{key}{subKey}' holds {held?.GetType().Name ?? "null"}, not {expected}; the default is used.");
    }
}
