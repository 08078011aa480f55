/// <summary>
/// The level files of a folder, in file-name order. Broken files are left out with one message
/// each, so play moves on to the next good level instead of stopping.
/// </summary>
internal sealed class LevelCatalog
{
    private LevelCatalog(List<LevelFile> levels, List<string> errors)
    {
        Levels = levels;
        Errors = errors;
    }

    public IReadOnlyList<LevelFile> Levels { get; }

    public IReadOnlyList<string> Errors { get; }

    public static LevelCatalog Load(string directory)
    {
        var levels = new List<LevelFile>();
        var errors = new List<string>();
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{directory}: the level folder cannot be read: {e.Message}");
            return new LevelCatalog(levels, errors);
        }
        Array.Sort(files, StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (!LevelFileReader.TryRead(file, out LevelFile? level, out string error))
            {
                errors.Add(error);
                continue;
            }
            if (level!.SceneName == GameSetup.MAIN_SCENE || !names.Add(level.SceneName))
            {
                errors.Add($"{file}: the scene name \"{level.SceneName}\" is already taken");
                continue;
            }
            levels.Add(level);
        }
        if (levels.Count == 0)
        {
            errors.Add($"{directory}: no playable level file (*.json) was found");
        }
        return new LevelCatalog(levels, errors);
    }
}
