using System.Globalization;

/// <summary>One thing wrong with a level file, at the line it is on (1 for the file as a whole).</summary>
public sealed record LevelProblem(string File, int Line, string Message)
{
    /// <summary>As tools and compilers say it: <c>file:line: problem</c>.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}: {Message}");
}
