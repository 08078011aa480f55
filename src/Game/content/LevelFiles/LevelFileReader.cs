using System.Numerics;
using System.Text.Json;
using Platform;

/// <summary>
/// Reads level files: a JSON object whose "objects" array places templates by resource path, each
/// with an optional "name", "position" [x, y, z], "rotation" (Euler degrees [x, y, z]), "scale" and
/// "fields" (configured values by their own names, "m_name" or "Component.m_name"). Every mistake is
/// one problem naming the file and its line; a file with any problem is not used at all.
/// </summary>
internal static class LevelFileReader
{
    /// <summary>Largest level file read; the shipped ones are a few kilobytes.</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>
    /// Most objects one level may place: the shipped ones place under a hundred, and every object
    /// costs memory and physics time, so thousands of ragdolls would stop the game rather than play.
    /// </summary>
    public const int MAX_OBJECTS = 2000;

    // A level nests a placement's fields in a few objects and arrays at most.
    private const int MAX_JSON_DEPTH = 16;

    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MAX_JSON_DEPTH,
    };

    private static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MAX_JSON_DEPTH,
    };

    private static readonly string[] s_placementKeys = ["template", "name", "position", "rotation", "scale", "fields"];

    /// <summary>Reads and checks a level file; false with its first problem as <c>file:line: problem</c> when it cannot be played.</summary>
    public static bool TryRead(string path, out LevelFile? level, out string error)
    {
        var problems = new List<LevelProblem>();
        level = Read(path, problems);
        error = problems.Count == 0 ? "" : problems[0].ToString();
        return level != null;
    }

    /// <summary>Reads bytes as a level file, checking its form only (not whether it can be played); false with its first problem.</summary>
    public static bool TryParse(string path, string sceneName, ReadOnlyMemory<byte> utf8, out LevelFile? level, out string error)
    {
        var problems = new List<LevelProblem>();
        level = Parse(path, sceneName, utf8, problems, checkPlayable: false);
        error = problems.Count == 0 ? "" : problems[0].ToString();
        return level != null;
    }

    /// <summary>Reads and checks a level file, adding every problem it has to <paramref name="problems"/>; null when there is any.</summary>
    public static LevelFile? Read(string path, List<LevelProblem> problems, bool checkPlayable = true)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MAX_FILE_BYTES)
            {
                problems.Add(new LevelProblem(path, 1, $"the file is larger than {MAX_FILE_BYTES / (1024 * 1024)} MB"));
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new LevelProblem(path, 1, $"cannot be read: {e.Message}"));
            return null;
        }
        return Parse(path, System.IO.Path.GetFileNameWithoutExtension(path), bytes, problems, checkPlayable);
    }

    /// <summary>As <see cref="Read"/> over bytes already read; <paramref name="checkPlayable"/> false checks the form only.</summary>
    public static LevelFile? Parse(string path, string sceneName, ReadOnlyMemory<byte> utf8, List<LevelProblem> problems, bool checkPlayable = true)
    {
        int before = problems.Count;
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span))
        {
            int offset = InputText.InvalidUtf8Offset(utf8.Span);
            problems.Add(new LevelProblem(path, LineOf(utf8.Span, offset), "the file is not UTF-8 text (bad bytes on this line)"));
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            problems.Add(new LevelProblem(path, line, $"bad JSON at line {line}, column {column}: {FirstSentence(e.Message)}"));
            return null;
        }
        using (document)
        {
            LevelLines lines = LevelLines.Of(utf8.Span, s_readerOptions);
            var placements = new List<LevelPlacement>();
            bool complete = ReadLevel(path, document.RootElement, lines, placements, problems);
            // Also after other problems, so that one run names them all; objects whose template is
            // unknown could be what seems missing, so then only what is there is checked.
            if (checkPlayable)
            {
                LevelChecker.CheckPlayable(path, placements, lines, complete, problems);
            }
            return problems.Count == before ? new LevelFile(sceneName, path, placements) : null;
        }
    }

    private static int LineOf(ReadOnlySpan<byte> utf8, int offset) => utf8[..Math.Min(offset, utf8.Length)].Count((byte)'\n') + 1;

    // Reads every placement whose template is known, problems or not; false when some object's template could not be told.
    private static bool ReadLevel(string path, JsonElement root, LevelLines lines, List<LevelPlacement> placements, List<LevelProblem> problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new LevelProblem(path, 1, $"expected an object with an \"objects\" array, found {ConfiguredMember.Describe(root)}"));
            return false;
        }
        JsonElement objects = default;
        bool found = false;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (property.NameEquals("objects"))
            {
                objects = property.Value;
                found = true;
            }
            else
            {
                problems.Add(new LevelProblem(path, 1, $"unknown key \"{InputText.Quote(property.Name)}\" (a level holds only \"objects\")"));
            }
        }
        if (!found || objects.ValueKind != JsonValueKind.Array)
        {
            problems.Add(new LevelProblem(path, lines.ObjectsLine, "expected an \"objects\" array"));
            return false;
        }
        int count = objects.GetArrayLength();
        if (count > MAX_OBJECTS)
        {
            problems.Add(new LevelProblem(path, lines.ObjectsLine, $"{count} objects are placed; a level may place at most {MAX_OBJECTS}"));
            return false;
        }
        int index = 0;
        bool complete = true;
        foreach (JsonElement item in objects.EnumerateArray())
        {
            LevelPlacement? placement = ReadPlacement(path, item, index, lines, problems);
            if (placement != null)
            {
                placements.Add(placement);
            }
            else
            {
                complete = false;
            }
            index++;
        }
        return complete;
    }

    // The placement once its template is known, with defaults where its pose or fields were wrong (each problem is listed).
    private static LevelPlacement? ReadPlacement(string path, JsonElement item, int index, LevelLines lines, List<LevelProblem> problems)
    {
        string where = $"object {index}";
        void Add(int line, string problem) => problems.Add(new LevelProblem(path, line, problem));
        if (item.ValueKind != JsonValueKind.Object)
        {
            Add(lines.Object(index), $"{where}: expected an object, found {ConfiguredMember.Describe(item)}");
            return null;
        }
        foreach (JsonProperty property in item.EnumerateObject())
        {
            if (!s_placementKeys.Contains(property.Name, StringComparer.Ordinal))
            {
                Add(lines.Key(index, property.Name), $"{where}: unknown key \"{InputText.Quote(property.Name)}\" (expected one of {string.Join(", ", s_placementKeys)})");
            }
        }
        if (!item.TryGetProperty("template", out JsonElement templateJson) || templateJson.ValueKind != JsonValueKind.String)
        {
            Add(lines.Key(index, "template"), $"{where}: expected \"template\" with the resource path of an object template");
            return null;
        }
        string templatePath = templateJson.GetString()!;
        where = $"object {index} (template \"{InputText.Quote(templatePath)}\")";
        if (!Resources.Has(templatePath))
        {
            Add(lines.Key(index, "template"), $"{where}: no template is registered at this path");
            return null;
        }
        if (Resources.Load<SceneObject>(templatePath) is not SceneObject template)
        {
            Add(lines.Key(index, "template"), $"{where}: the resource at this path is not an object template");
            return null;
        }

        string name = template.Name;
        if (item.TryGetProperty("name", out JsonElement nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String)
            {
                Add(lines.Key(index, "name"), $"{where}: \"name\": expected a string, found {ConfiguredMember.Describe(nameJson)}");
            }
            else
            {
                name = nameJson.GetString()!;
            }
        }
        object? position = ReadPose(item, "position", typeof(Vector3), index, where, lines, Add);
        object? rotation = ReadPose(item, "rotation", typeof(Quaternion), index, where, lines, Add);
        object? scale = ReadPose(item, "scale", typeof(Vector3), index, where, lines, Add);
        var result = new LevelPlacement
        {
            Template = template,
            TemplatePath = templatePath,
            Name = name,
            Position = position is Vector3 p ? p : template.Transform.LocalPosition,
            Rotation = rotation is Quaternion r ? r : template.Transform.LocalRotation,
            Scale = scale as Vector3?,
            Index = index,
        };
        if (item.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                Add(lines.Key(index, "fields"), $"{where}: \"fields\": expected an object of configured values, found {ConfiguredMember.Describe(fields)}");
            }
            else
            {
                foreach (JsonProperty field in fields.EnumerateObject())
                {
                    string? problem = ReadOverride(template, field, result);
                    if (problem != null)
                    {
                        Add(lines.Field(index, field.Name), $"{where}: field \"{InputText.Quote(field.Name)}\": {problem}");
                    }
                }
            }
        }
        return result;
    }

    private static object? ReadPose(JsonElement item, string key, Type type, int index, string where, LevelLines lines, Action<int, string> add)
    {
        if (!item.TryGetProperty(key, out JsonElement json))
        {
            return null;
        }
        if (ConfiguredMember.TryConvert(json, type, out object? value, out string reason))
        {
            return value;
        }
        add(lines.Key(index, key), $"{where}: \"{key}\": {reason}");
        return null;
    }

    private static string? ReadOverride(SceneObject template, JsonProperty field, LevelPlacement placement)
    {
        string key = field.Name;
        string? componentName = null;
        string memberName = key;
        int dot = key.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            componentName = key[..dot];
            memberName = key[(dot + 1)..];
        }
        IReadOnlyList<Component> components = template.Components;
        bool componentFound = false;
        for (int i = 0; i < components.Count; i++)
        {
            Type type = components[i].GetType();
            if (componentName != null && type.Name != componentName && type.FullName != componentName)
            {
                continue;
            }
            componentFound = true;
            ConfiguredMember? member = ConfiguredMember.Find(type, memberName);
            if (member == null)
            {
                continue;
            }
            if (!ConfiguredMember.TryConvert(field.Value, member.ValueType, out object? value, out string problem))
            {
                return problem;
            }
            placement.Overrides.Add((i, member, value));
            return null;
        }
        if (componentName != null && !componentFound)
        {
            return $"the template has no component {componentName}";
        }
        string owners = string.Join(", ", components.Select(c => c.GetType().Name));
        return componentName != null
            ? $"{componentName} has no configured field of that name"
            : $"no component of the template has a configured field of that name (components: {owners})";
    }

    // System.Text.Json appends its own "LineNumber: ... | BytePositionInLine: ..." which the message already says.
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }
}
