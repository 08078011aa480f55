namespace LevelLab;

/// <summary>The game's own level check of one file, each problem as <c>file:line: problem</c>.</summary>
internal static class LevelCheck
{
    public static IReadOnlyList<string> Problems(string path) =>
        File.Exists(path) ? [.. LevelChecker.CheckFile(path).Select(p => p.ToString())] : [$"{path}: no such file"];
}
