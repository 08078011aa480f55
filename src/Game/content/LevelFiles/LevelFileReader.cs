using System.Numerics;
using System.Text.Json;
using Platform;

/// <summary>
/// Reads level files: a JSON object whose "objects" array places templates by resource path, each
/// with an optional "name", "position" [x, y, z], "rotation" (Euler degrees [x, y, z]), "scale" and
/// "fields" (configured values by their own names, "m_name" or "Component.m_name"). Any mistake is
/// one message that names the file and what is wrong; nothing of a broken file is used.
/// </summary>
internal static class LevelFileReader
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] s_placementKeys = ["template", "name", "position", "rotation", "scale", "fields"];

    public static bool TryRead(string path, out LevelFile? level, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            level = null;
            error = $"{path}: cannot be read: {e.Message}";
            return false;
        }
        return TryParse(path, System.IO.Path.GetFileNameWithoutExtension(path), bytes, out level, out error);
    }

    public static bool TryParse(string path, string sceneName, ReadOnlyMemory<byte> utf8, out LevelFile? level, out string error)
    {
        level = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            error = $"{path}: bad JSON at line {line}, column {column}: {FirstSentence(e.Message)}";
            return false;
        }
        using (document)
        {
            var placements = new List<LevelPlacement>();
            string? problem = ReadLevel(document.RootElement, placements);
            if (problem != null)
            {
                error = $"{path}: {problem}";
                return false;
            }
            level = new LevelFile(sceneName, path, placements);
            error = "";
            return true;
        }
    }

    private static string? ReadLevel(JsonElement root, List<LevelPlacement> placements)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"expected an object with an \"objects\" array, found {ConfiguredMember.Describe(root)}";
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
                return $"unknown key \"{property.Name}\" (a level holds only \"objects\")";
            }
        }
        if (!found || objects.ValueKind != JsonValueKind.Array)
        {
            return "expected an \"objects\" array";
        }
        int index = 0;
        foreach (JsonElement item in objects.EnumerateArray())
        {
            string? problem = ReadPlacement(item, index, out LevelPlacement? placement);
            if (problem != null)
            {
                return problem;
            }
            placements.Add(placement!);
            index++;
        }
        return null;
    }

    private static string? ReadPlacement(JsonElement item, int index, out LevelPlacement? placement)
    {
        placement = null;
        string where = $"object {index}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            return $"{where}: expected an object, found {ConfiguredMember.Describe(item)}";
        }
        foreach (JsonProperty property in item.EnumerateObject())
        {
            if (!s_placementKeys.Contains(property.Name, StringComparer.Ordinal))
            {
                return $"{where}: unknown key \"{property.Name}\" (expected one of {string.Join(", ", s_placementKeys)})";
            }
        }
        if (!item.TryGetProperty("template", out JsonElement templateJson) || templateJson.ValueKind != JsonValueKind.String)
        {
            return $"{where}: expected \"template\" with the resource path of an object template";
        }
        string templatePath = templateJson.GetString()!;
        where = $"object {index} (template \"{templatePath}\")";
        if (!Resources.Has(templatePath))
        {
            return $"{where}: no template is registered at this path";
        }
        if (Resources.Load<SceneObject>(templatePath) is not SceneObject template)
        {
            return $"{where}: the resource at this path is not an object template";
        }

        string name = template.Name;
        if (item.TryGetProperty("name", out JsonElement nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String)
            {
                return $"{where}: \"name\": expected a string, found {ConfiguredMember.Describe(nameJson)}";
            }
            name = nameJson.GetString()!;
        }
        if (!TryReadPose(item, "position", typeof(Vector3), where, out object? position, out string? problem)
            || !TryReadPose(item, "rotation", typeof(Quaternion), where, out object? rotation, out problem)
            || !TryReadPose(item, "scale", typeof(Vector3), where, out object? scale, out problem))
        {
            return problem;
        }
        var result = new LevelPlacement
        {
            Template = template,
            Name = name,
            Position = position is Vector3 p ? p : template.Transform.LocalPosition,
            Rotation = rotation is Quaternion r ? r : template.Transform.LocalRotation,
            Scale = scale as Vector3?,
        };
        if (item.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                return $"{where}: \"fields\": expected an object of configured values, found {ConfiguredMember.Describe(fields)}";
            }
            foreach (JsonProperty field in fields.EnumerateObject())
            {
                problem = ReadOverride(template, field, result);
                if (problem != null)
                {
                    return $"{where}: field \"{field.Name}\": {problem}";
                }
            }
        }
        placement = result;
        return null;
    }

    private static bool TryReadPose(JsonElement item, string key, Type type, string where, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        if (!item.TryGetProperty(key, out JsonElement json))
        {
            return true;
        }
        if (ConfiguredMember.TryConvert(json, type, out value, out string reason))
        {
            return true;
        }
        problem = $"{where}: \"{key}\": {reason}";
        return false;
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
