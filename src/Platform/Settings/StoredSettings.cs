using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform.Settings;

/// <summary>
/// The persistent key-value store: an int, float or string per key, kept in memory and written to
/// <c>settings.json</c> only by <see cref="Flush"/>. A key holds one value of one kind; setting it
/// with another kind replaces it. All calls belong to the main thread.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>The file name in the data folder.</summary>
    public const string FILE_NAME = "settings.json";
    private const string TEMP_MARKER = ".tmp-";
    private const string DAMAGED_MARKER = ".damaged-";

    // Settings hold a few hundred short entries; nesting deeper than this is no settings file.
    private const int MAX_JSON_DEPTH = 8;

    /// <summary>Largest settings file read; a save is kilobytes, so a bigger file is damage and is moved aside unread.</summary>
    public const long MAX_FILE_BYTES = 64 * 1024 * 1024;

    private readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);
    private bool m_dirty;
    private bool m_reportedFlushFailure;

    private StoredSettings(string? directory)
    {
        Directory = directory;
    }

    /// <summary>The folder of settings.json, or null for a store that never touches disk.</summary>
    public string? Directory { get; }

    /// <summary>Where the settings are written, or null for in-memory settings.</summary>
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FILE_NAME);

    /// <summary>Times the file was written; tests read it to tell which events write.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Why <see cref="Flush"/> writes nothing in this run (the file could not be read, or saving was
    /// switched off), or null while flushes write.
    /// </summary>
    public string? SavingDisabledReason { get; private set; }

    /// <summary>True when <see cref="Flush"/> writes nothing in this run.</summary>
    public bool SavingDisabled => SavingDisabledReason != null;

    /// <summary>Called after the temporary file is complete and before it replaces the old one; tests use it to simulate a crash.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Opens the temporary file of a flush; tests replace it with a stream that fails as a full disk does.</summary>
    internal Func<string, Stream> CreateTemporary { get; set; } =
        static path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Empty settings kept in memory only; a flush writes nothing.</summary>
    public static StoredSettings InMemory() => new(null);

    /// <summary>
    /// Opens the store of <paramref name="directory"/> (created if missing). Leftover temporary files
    /// of an interrupted flush are removed; a file that cannot be read as settings is moved aside
    /// unchanged and the store starts empty, with one warning in the log. A file that exists but
    /// cannot be read at all (permissions, a folder in its place) is left alone: the store starts
    /// empty and never writes in this run, so the player's progress is not written over.
    /// </summary>
    public static StoredSettings Open(string directory) => Open(directory, File.ReadAllBytes);

    /// <summary>As <see cref="Open(string)"/>, reading the file through <paramref name="readAllBytes"/>; tests inject failures with it.</summary>
    internal static StoredSettings Open(string directory, Func<string, byte[]> readAllBytes)
    {
        System.IO.Directory.CreateDirectory(directory);
        var settings = new StoredSettings(directory);
        settings.RemoveLeftoverTemporaries();
        settings.Load(readAllBytes, moveDamagedAside: true);
        return settings;
    }

    /// <summary>
    /// Reads the settings of <paramref name="directory"/> without changing anything there: no
    /// clean-up, and a damaged file stays where it is (the store then starts empty). The store never
    /// writes; a run that must leave the folder alone, such as one beside another running game, uses it.
    /// </summary>
    public static StoredSettings OpenReadOnly(string directory)
    {
        var settings = new StoredSettings(directory);
        settings.DisableSaving("the settings were opened read-only");
        if (System.IO.Directory.Exists(directory))
        {
            settings.Load(File.ReadAllBytes, moveDamagedAside: false);
        }
        return settings;
    }

    /// <summary>Replaces every value with those of <paramref name="other"/>; nothing is written until a flush.</summary>
    public void CopyFrom(StoredSettings other)
    {
        DeleteAll();
        foreach (KeyValuePair<string, int> kv in other.m_ints)
        {
            m_ints[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, float> kv in other.m_floats)
        {
            m_floats[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, string> kv in other.m_strings)
        {
            m_strings[kv.Key] = kv.Value;
        }
        m_dirty = true;
    }

    /// <summary>From now on <see cref="Flush"/> writes nothing; values still change in memory for this run.</summary>
    public void DisableSaving(string reason)
    {
        SavingDisabledReason ??= reason;
    }

    /// <summary>Keys holding ints, in no fixed order.</summary>
    public IEnumerable<string> IntKeys => m_ints.Keys;

    /// <summary>Keys holding floats, in no fixed order.</summary>
    public IEnumerable<string> FloatKeys => m_floats.Keys;

    /// <summary>Keys holding strings, in no fixed order.</summary>
    public IEnumerable<string> StringKeys => m_strings.Keys;

    /// <summary>The int at <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored; a lookup, no disk access.</summary>
    public int GetInt(string key, int defaultValue = 0) => m_ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>The float at <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => m_floats.TryGetValue(key, out float v) ? v : defaultValue;

    /// <summary>The string at <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    public string GetString(string key, string defaultValue = "") => m_strings.TryGetValue(key, out string? v) ? v : defaultValue;

    /// <summary>Stores an int in memory, replacing a value of any type at that key; reaches the disk at the next flush.</summary>
    public void SetInt(string key, int value)
    {
        if (m_ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        RemoveOtherKinds(key, m_ints);
        m_ints[key] = value;
        m_dirty = true;
    }

    /// <summary>Stores a float in memory, replacing a value of any type at that key; reaches the disk at the next flush.</summary>
    public void SetFloat(string key, float value)
    {
        if (m_floats.TryGetValue(key, out float old) && old.Equals(value))
        {
            return;
        }
        RemoveOtherKinds(key, m_floats);
        m_floats[key] = value;
        m_dirty = true;
    }

    /// <summary>Stores a string in memory, replacing a value of any type at that key; reaches the disk at the next flush.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (m_strings.TryGetValue(key, out string? old) && old == value)
        {
            return;
        }
        RemoveOtherKinds(key, m_strings);
        m_strings[key] = value;
        m_dirty = true;
    }

    /// <summary>True when a value of any type is stored at <paramref name="key"/>.</summary>
    public bool HasKey(string key) => m_ints.ContainsKey(key) || m_floats.ContainsKey(key) || m_strings.ContainsKey(key);

    /// <summary>Removes the value at <paramref name="key"/>, whatever its type; the disk forgets it at the next flush.</summary>
    public void DeleteKey(string key)
    {
        m_dirty |= m_ints.Remove(key) | m_floats.Remove(key) | m_strings.Remove(key);
    }

    /// <summary>Removes every value; the disk forgets them at the next flush.</summary>
    public void DeleteAll()
    {
        m_dirty |= m_ints.Count + m_floats.Count + m_strings.Count > 0;
        m_ints.Clear();
        m_floats.Clear();
        m_strings.Clear();
    }

    /// <summary>
    /// Writes the settings to disk if they changed: a temporary file in the same folder, flushed to
    /// the device, renamed over the old file, then the folder synced so the rename itself survives
    /// a power cut. On failure (a full disk) the old file stays whole, the temporary file is removed,
    /// one warning is logged for a run of failures, and the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (Directory == null || !m_dirty || SavingDisabled)
        {
            return;
        }
        string path = FilePath!;
        string temp = path + TEMP_MARKER + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            byte[] bytes = Serialize();
            using (Stream stream = CreateTemporary(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream file)
                {
                    file.Flush(true);
                }
                else
                {
                    stream.Flush();
                }
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, true);
            DirectorySync.Sync(Directory);
            m_dirty = false;
            m_reportedFlushFailure = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The temporary file goes first: reporting could fail on the same full disk.
            TryDelete(temp);
            if (!m_reportedFlushFailure)
            {
                m_reportedFlushFailure = true;
                Log.Warning($"Could not save settings to {path}: {e.Message}; the old file is kept and the next save tries again.");
            }
        }
    }

    /// <summary>The file's JSON: an object with exactly the members "int", "float" and "string".</summary>
    internal byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (KeyValuePair<string, int> kv in m_ints.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (KeyValuePair<string, float> kv in m_floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(kv.Value))
                {
                    w.WriteNumber(kv.Key, kv.Value);
                }
                else
                {
                    // JSON has no number for these; the reader accepts the same words back.
                    w.WriteString(kv.Key, kv.Value.ToString(CultureInfo.InvariantCulture));
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (KeyValuePair<string, string> kv in m_strings.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteString(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a settings file's content; false (and nothing filled) when it is not in the expected shape.
    /// A leading UTF-8 byte-order mark is accepted; bytes that are not UTF-8 are a problem like any other.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out Dictionary<string, int> ints, out Dictionary<string, float> floats,
        out Dictionary<string, string> strings, out string problem)
    {
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }
        if (!Utf8.IsValid(json))
        {
            problem = $"it is not UTF-8 text (bad bytes at offset {InputText.InvalidUtf8Offset(json)})";
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = MAX_JSON_DEPTH });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            int members = 0;
            foreach (JsonProperty section in root.EnumerateObject())
            {
                members++;
                if (section.Name is not ("int" or "float" or "string"))
                {
                    problem = $"unexpected member \"{InputText.Quote(section.Name)}\"";
                    return false;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"\"{section.Name}\" is not an object";
                    return false;
                }
                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    JsonElement v = entry.Value;
                    switch (section.Name)
                    {
                        case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                            ints[entry.Name] = i;
                            break;
                        case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                            floats[entry.Name] = f;
                            break;
                        case "float" when v.ValueKind == JsonValueKind.String
                            && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                            floats[entry.Name] = nf;
                            break;
                        case "string" when v.ValueKind == JsonValueKind.String:
                            strings[entry.Name] = v.GetString()!;
                            break;
                        default:
                            problem = $"\"{section.Name}\".\"{InputText.Quote(entry.Name)}\" has a value of the wrong kind";
                            return false;
                    }
                }
            }
            if (members != 3 || !root.TryGetProperty("int", out _) || !root.TryGetProperty("float", out _) || !root.TryGetProperty("string", out _))
            {
                problem = "the members \"int\", \"float\" and \"string\" are not all there";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void Load(Func<string, byte[]> readAllBytes, bool moveDamagedAside)
    {
        string path = FilePath!;
        if (!File.Exists(path) && !System.IO.Directory.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.Exists(path) && new FileInfo(path).Length > MAX_FILE_BYTES ? [] : readAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now is not damaged: leave the file alone and run on empty settings without saving over it.
            DisableSaving($"the settings file {path} cannot be read");
            Log.Warning($"Could not read settings from {path} ({e.Message}); the game runs without saving so that the file is not written over.");
            return;
        }
        string problem = "";
        if (bytes.Length == 0 && File.Exists(path) && new FileInfo(path).Length > MAX_FILE_BYTES)
        {
            problem = $"it is larger than {MAX_FILE_BYTES / (1024 * 1024)} MB";
        }
        if (problem.Length > 0 || !TryParse(bytes, out var ints, out var floats, out var strings, out problem))
        {
            if (!moveDamagedAside)
            {
                Log.Warning($"Settings file {path} is damaged ({problem}); this run starts with empty settings and leaves the file as it is.");
                return;
            }
            string aside = path + DAMAGED_MARKER + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            for (int n = 2; File.Exists(aside); n++)
            {
                aside = path + DAMAGED_MARKER + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n;
            }
            try
            {
                File.Move(path, aside);
                DirectorySync.Sync(Directory!);
                Log.Warning($"Settings file {path} is damaged ({problem}); kept it as {Path.GetFileName(aside)} and started with empty settings.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Saving now would destroy the only copy of what the player had.
                DisableSaving($"the damaged settings file {path} could not be moved aside");
                Log.Warning($"Settings file {path} is damaged ({problem}) and could not be moved aside ({e.Message}); the game runs without saving.");
            }
            return;
        }
        foreach (var kv in ints)
        {
            m_ints[kv.Key] = kv.Value;
        }
        foreach (var kv in floats)
        {
            m_floats[kv.Key] = kv.Value;
        }
        foreach (var kv in strings)
        {
            m_strings[kv.Key] = kv.Value;
        }
    }

    private void RemoveLeftoverTemporaries()
    {
        try
        {
            foreach (string file in System.IO.Directory.EnumerateFiles(Directory!, FILE_NAME + TEMP_MARKER + "*"))
            {
                TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not clean up temporary settings files: {e.Message}");
        }
    }

    private void RemoveOtherKinds<T>(string key, Dictionary<string, T> keep)
    {
        if (!ReferenceEquals(keep, m_ints))
        {
            m_ints.Remove(key);
        }
        if (!ReferenceEquals(keep, m_floats))
        {
            m_floats.Remove(key);
        }
        if (!ReferenceEquals(keep, m_strings))
        {
            m_strings.Remove(key);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {file}: {e.Message}");
        }
    }
}
