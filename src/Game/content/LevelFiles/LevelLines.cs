using System.Text.Json;

/// <summary>
/// Where the parts of a level file sit: the line of each placed object, of each of its keys and of
/// each configured field, so that a problem can name its line. Built by one pass of the JSON reader
/// over text that has already parsed.
/// </summary>
internal sealed class LevelLines
{
    private readonly List<int> m_objects = [];
    private readonly List<Dictionary<string, int>> m_keys = [];
    private readonly List<Dictionary<string, int>> m_fields = [];

    public int ObjectsLine { get; private set; } = 1;

    public static LevelLines Of(ReadOnlySpan<byte> utf8, JsonReaderOptions options)
    {
        var lines = new LevelLines();
        var reader = new Utf8JsonReader(utf8, options);
        int line = 1;
        long at = 0;
        bool inObjects = false;
        bool inFields = false;
        string? pendingKey = null;
        while (reader.Read())
        {
            for (long end = reader.TokenStartIndex; at < end; at++)
            {
                if (utf8[(int)at] == (byte)'\n')
                {
                    line++;
                }
            }
            int depth = reader.CurrentDepth;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName when depth == 1:
                    pendingKey = reader.GetString();
                    if (pendingKey == "objects")
                    {
                        lines.ObjectsLine = line;
                    }
                    break;
                case JsonTokenType.StartArray when depth == 1:
                    inObjects = pendingKey == "objects";
                    break;
                case JsonTokenType.EndArray when depth == 1:
                    inObjects = false;
                    break;
                case JsonTokenType.StartObject when depth == 2 && inObjects:
                    lines.m_objects.Add(line);
                    lines.m_keys.Add(new Dictionary<string, int>(StringComparer.Ordinal));
                    lines.m_fields.Add(new Dictionary<string, int>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.PropertyName when depth == 3 && inObjects && lines.m_keys.Count > 0:
                    pendingKey = reader.GetString()!;
                    lines.m_keys[^1].TryAdd(pendingKey, line);
                    break;
                case JsonTokenType.StartObject when depth == 3 && inObjects:
                    inFields = pendingKey == "fields";
                    break;
                case JsonTokenType.EndObject when depth == 3:
                    inFields = false;
                    break;
                case JsonTokenType.PropertyName when depth == 4 && inFields && lines.m_fields.Count > 0:
                    lines.m_fields[^1].TryAdd(reader.GetString()!, line);
                    break;
            }
        }
        return lines;
    }

    /// <summary>The line where placed object <paramref name="index"/> starts.</summary>
    public int Object(int index) => index < m_objects.Count ? m_objects[index] : ObjectsLine;

    /// <summary>The line of key <paramref name="key"/> of object <paramref name="index"/>, else where the object starts.</summary>
    public int Key(int index, string key) =>
        index < m_keys.Count && m_keys[index].TryGetValue(key, out int line) ? line : Object(index);

    /// <summary>Whether object <paramref name="index"/> names configured field <paramref name="field"/>.</summary>
    public bool HasField(int index, string field) => index < m_fields.Count && m_fields[index].ContainsKey(field);

    /// <summary>The line of configured field <paramref name="field"/> of object <paramref name="index"/>, else its "fields" key.</summary>
    public int Field(int index, string field) =>
        index < m_fields.Count && m_fields[index].TryGetValue(field, out int line) ? line : Key(index, "fields");
}
