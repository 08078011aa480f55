using System.Text.Json;

namespace LevelLab;

/// <summary>
/// What the game's own level check says about one file, plus what makes a valid file unplayable:
/// more patients required than the level holds or the stretcher carries.
/// </summary>
internal static class LevelCheck
{
    public static IReadOnlyList<string> Problems(string path)
    {
        if (!File.Exists(path))
        {
            return [$"{path}: no such file"];
        }
        var problems = new List<string>();
        // The game checks folders, so the file is checked in a folder of its own, under its own name.
        string folder = Directory.CreateTempSubdirectory("levellab-check-").FullName;
        try
        {
            string copy = Path.Combine(folder, Path.GetFileName(path));
            File.Copy(path, copy);
            (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels(folder);
            if (!ok)
            {
                problems.AddRange(messages
                    .Where(m => !m.StartsWith("ok: ", StringComparison.Ordinal))
                    .Select(m => m.Replace(copy, path, StringComparison.Ordinal).Replace(folder, path, StringComparison.Ordinal)));
                return problems;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        (int required, int ragdolls) = Count(path);
        if (required > ragdolls)
        {
            problems.Add($"{path}: {required} patients are required but the level places only {ragdolls}");
        }
        if (required > LevelGenerator.STRETCHER_CAPACITY)
        {
            problems.Add($"{path}: {required} patients are required but the stretcher carries at most {LevelGenerator.STRETCHER_CAPACITY}");
        }
        return problems;
    }

    private static (int Required, int Ragdolls) Count(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        int required = 0, ragdolls = 0;
        foreach (JsonElement item in document.RootElement.GetProperty("objects").EnumerateArray())
        {
            string? template = item.GetProperty("template").GetString();
            if (template == "Prefabs/Pickups/Ragdoll")
            {
                ragdolls++;
            }
            if (template == "Prefabs/Level/Level" && item.TryGetProperty("fields", out JsonElement fields)
                && fields.TryGetProperty("m_requiredNumberOfRagdolls", out JsonElement value) && value.TryGetInt32(out int n))
            {
                required = n;
            }
        }
        return (required, ragdolls);
    }
}
