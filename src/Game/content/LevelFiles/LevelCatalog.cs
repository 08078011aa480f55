/// <summary>
/// The level files of a folder, in file-name order. A file with any problem is left out (each of
/// its problems is listed), so play moves on to the next good level instead of stopping.
/// </summary>
internal sealed class LevelCatalog
{
    private LevelCatalog(List<LevelFile> levels, List<LevelProblem> problems)
    {
        Levels = levels;
        Problems = problems;
    }

    public IReadOnlyList<LevelFile> Levels { get; }

    /// <summary>Every problem of every file, file by file in order.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }

    /// <summary>The problems as <c>file:line: problem</c> lines.</summary>
    public IEnumerable<string> Errors => Problems.Select(p => p.ToString());

    /// <summary>
    /// Reads the level files of <paramref name="directory"/>. A file whose form is wrong is always left
    /// out; one that reads but cannot be played is left out too when <paramref name="requirePlayable"/>,
    /// else it stays in the order with its problems listed (test and tool folders hold partial levels).
    /// </summary>
    public static LevelCatalog Load(string directory, bool requirePlayable = true)
    {
        var levels = new List<LevelFile>();
        var problems = new List<LevelProblem>();
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new LevelProblem(directory, 1, $"the level folder cannot be read: {e.Message}"));
            return new LevelCatalog(levels, problems);
        }
        Array.Sort(files, StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            var own = new List<LevelProblem>();
            LevelFile? level = LevelFileReader.Read(file, own);
            problems.AddRange(own);
            if (level == null && !requirePlayable && own.Count > 0)
            {
                level = LevelFileReader.Read(file, [], checkPlayable: false);
            }
            if (level == null)
            {
                continue;
            }
            if (level.SceneName == GameSetup.MAIN_SCENE || !names.Add(level.SceneName))
            {
                problems.Add(new LevelProblem(file, 1, $"the scene name \"{level.SceneName}\" is already taken"));
                continue;
            }
            levels.Add(level);
        }
        if (levels.Count == 0)
        {
            problems.Add(new LevelProblem(directory, 1, "no playable level file (*.json) was found"));
        }
        return new LevelCatalog(levels, problems);
    }
}
