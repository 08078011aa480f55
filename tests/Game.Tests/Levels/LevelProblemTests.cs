/*
 * Writes broken level files to a temporary directory and checks that the checker names each fault
 * with its line, while the reader refuses the file. The cases derive from one ten-line playable
 * text: `Playable` swaps or removes a line, `Unplayable` pairs the result with the expected line
 * and message, and the theory feeds it to both `LevelChecker` and `LevelFileReader`. Separate
 * facts cover the untouched text, a file with several faults at once, and a whole level set in
 * which one file holds invalid bytes. Line numbers in the expectations count from 1 and depend on
 * the layout of `s_playable`, so moving a line there means changing them too.
 */
using System.Text;
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Levels;

/// <summary>Level files that read as JSON but cannot be played, and bytes that are not text at all.</summary>
public sealed class LevelProblemTests : IDisposable
{
    // Line 3 holds the Level object, 4 the ground, 5 the spawn point, 6 the one ragdoll, 8 the ambulance.
    private static readonly string[] s_playable =
    [
        "{",
        "  \"objects\": [",
        "    {\"template\": \"Prefabs/Level/Level\", \"fields\": {\"m_requiredNumberOfRagdolls\": 1}},",
        "    {\"template\": \"Prefabs/Level/Ground\", \"position\": [0, 0, 12.0], \"scale\": [70, 1, 108]},",
        "    {\"template\": \"Prefabs/Level/MedicSpawnPoint\", \"position\": [0, 0, -12]},",
        "    {\"template\": \"Prefabs/Pickups/Ragdoll\", \"position\": [0, 0, -6]},",
        "    {\"template\": \"Prefabs/Level/Gate\", \"position\": [0, 0, 3]},",
        "    {\"template\": \"Prefabs/Level/Ambulance\", \"position\": [0, 0, 14]}",
        "  ]",
        "}",
    ];

    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases can all write `level01.json`
    /// without meeting each other's files.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("level-problems-").FullName;

    /// <summary>
    /// The recursive flag is needed because the tests leave their level files in the directory.
    /// </summary>
    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// Gives the playable text with one line changed; `line` counts from 1. A null replacement
    /// removes the line, which moves later lines up by one, while a replacement keeps the numbering
    /// unless it contains line breaks itself.
    /// </summary>
    private static string Playable(int line, string? replacement)
    {
        var lines = s_playable.ToList();
        if (replacement == null)
        {
            lines.RemoveAt(line - 1);
        }
        else
        {
            lines[line - 1] = replacement;
        }
        return string.Join("\n", lines);
    }

    public static TheoryData<string, string, int, string> Unplayable => new()
    {
        {
            "a coordinate beyond a float",
            Playable(6, "    {\"template\": \"Prefabs/Pickups/Ragdoll\", \"position\": [0, 1e39, -6]},"),
            6, "\"position\": expected an array of 3 numbers, item 1 is the number 1e39"
        },
        { "no spawn point", Playable(5, null), 2, "no medic spawn point is placed" },
        { "no ambulance", Playable(8, null).Replace("[0, 0, 3]},", "[0, 0, 3]}", StringComparison.Ordinal), 2, "no ambulance is placed" },
        { "no Level object", Playable(3, null), 2, "no Level object is placed" },
        {
            "a ground of zero height",
            Playable(4, "    {\"template\": \"Prefabs/Level/Ground\", \"position\": [0, 0, 12.0], \"scale\": [70, 0, 108]},"),
            4, "\"scale\": every part must be above 0, found [70, 0, 108]"
        },
        {
            "a required count no level can meet",
            Playable(3, "    {\"template\": \"Prefabs/Level/Level\", \"fields\": {\"m_requiredNumberOfRagdolls\": 2147483647}},"),
            3, "asks for 2147483647 ragdolls but holds only 1"
        },
        {
            "more required than the level holds",
            Playable(3, "    {\"template\": \"Prefabs/Level/Level\", \"fields\": {\"m_requiredNumberOfRagdolls\": 2}},"),
            3, "asks for 2 ragdolls but holds only 1"
        },
        {
            "nothing required",
            Playable(3, "    {\"template\": \"Prefabs/Level/Level\", \"fields\": {\"m_requiredNumberOfRagdolls\": 0}},"),
            3, "the required number of ragdolls is 0; it must be 1 or more"
        },
        {
            "more required than the stretcher carries",
            Playable(3, "    {\"template\": \"Prefabs/Level/Level\", \"fields\": {\"m_requiredNumberOfRagdolls\": 9}},"
                + string.Concat(Enumerable.Repeat("{\"template\": \"Prefabs/Pickups/Ragdoll\"},", 9))),
            3, "asks for 9 ragdolls but the stretcher carries at most 6"
        },
        {
            "twenty thousand ragdolls",
            Playable(6, string.Concat(Enumerable.Repeat("    {\"template\": \"Prefabs/Pickups/Ragdoll\"},\n", 20_000))),
            2, "20005 objects are placed; a level may place at most 2000"
        },
        {
            "a second spawn point",
            Playable(5, "    {\"template\": \"Prefabs/Level/MedicSpawnPoint\"}, {\"template\": \"Prefabs/Level/MedicSpawnPoint\"},"),
            5, "a second medic spawn point; a level holds exactly one"
        },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AnUnplayableLevelIsNamedWithItsLineAndLeftOut(string kind, string text, int line, string problem)
    {
        string path = Path.Combine(m_dir, "level01.json");
        File.WriteAllText(path, text);

        IReadOnlyList<LevelProblem> problems = LevelChecker.CheckFile(path);

        // The label is used only here, as the failure message when nothing was reported.
        Assert.True(problems.Count > 0, kind);
        // Other problems may be reported beside the expected one, so this looks for a match and
        // does not demand a single entry.
        Assert.Contains(problems, p => p.File == path && p.Line == line && p.Message.Contains(problem, StringComparison.Ordinal));
        // The printed form must open with path and line, as in `level01.json:4: `, whatever
        // message follows.
        Assert.StartsWith($"{path}:{line}: ", problems.First(p => p.Message.Contains(problem, StringComparison.Ordinal)).ToString(), StringComparison.Ordinal);
        // The reader must turn down the same file the checker complains about, and hand back no
        // half-read level.
        Assert.False(LevelFileReader.TryRead(path, out LevelFile? level, out _));
        Assert.Null(level);
    }

    [Fact]
    public void ThePlayableFixtureAndTheSameWithAByteOrderMarkPass()
    {
        string path = Path.Combine(m_dir, "level01.json");
        // `UTF8Encoding(false)` writes no byte order mark and `UTF8Encoding(true)` puts one in
        // front. The text is otherwise the same, so a failure of the second check alone points at
        // the mark. The fixture must pass here for the broken variants to prove anything.
        File.WriteAllText(path, string.Join("\n", s_playable), new UTF8Encoding(false));
        Assert.Empty(LevelChecker.CheckFile(path));
        File.WriteAllText(path, string.Join("\n", s_playable), new UTF8Encoding(true));
        Assert.Empty(LevelChecker.CheckFile(path));
    }

    [Fact]
    public void EveryProblemOfADoublyBrokenFileIsNamedEachOnItsLine()
    {
        string text = Playable(4, "    {\"template\": \"Prefabs/Level/Ground\", \"position\": [0, 0, -1e40], \"scale\": [70, 0, 108]},")
            .Replace("\"m_requiredNumberOfRagdolls\": 1", "\"m_requiredNumberOfRagdolls\": 3", StringComparison.Ordinal)
            .Replace("    {\"template\": \"Prefabs/Level/Ambulance\", \"position\": [0, 0, 14]}", "    {\"template\": \"Prefabs/Level/Gate\"}", StringComparison.Ordinal);
        string path = Path.Combine(m_dir, "level01.json");
        File.WriteAllText(path, text);

        string[] lines = [.. LevelChecker.CheckFile(path).Select(p => p.ToString())];

        // The exact count shows that checking goes on after the first fault, and that the extra
        // gate is not reported as a problem of its own.
        Assert.Equal(4, lines.Length);
        Assert.Contains(lines, l => l.StartsWith(path + ":4: ", StringComparison.Ordinal) && l.Contains("\"position\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(path + ":4: ", StringComparison.Ordinal) && l.Contains("\"scale\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(path + ":2: ", StringComparison.Ordinal) && l.Contains("no ambulance", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(path + ":3: ", StringComparison.Ordinal) && l.Contains("holds only 1", StringComparison.Ordinal));
    }

    [Fact]
    public void InvalidBytesInOneLevelFileTakeOnlyThatLevelOut()
    {
        // Works on copies of the shipped levels, so the damage below stays inside the temporary
        // directory.
        foreach (string file in Directory.GetFiles(GameSetup.LevelsDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(m_dir, Path.GetFileName(file)));
        }
        string broken = Path.Combine(m_dir, "level02.json");
        byte[] good = File.ReadAllBytes(broken);
        // Finds the first quote after the first line break. Were there no line break, the inner
        // search would give -1 and the outer one would start at 0.
        int at = Array.IndexOf(good, (byte)'"', Array.IndexOf(good, (byte)'\n') + 1);
        // The bytes 0xFF and 0xFE cannot occur in UTF-8. They go in just behind the quote, with
        // all the good bytes kept around them.
        byte[] bad = [.. good[..(at + 1)], 0xFF, 0xFE, .. good[(at + 1)..]];
        File.WriteAllBytes(broken, bad);
        // Line breaks before the quote, plus one, give the line number; a quote on the second line
        // has one break before it and so yields 2.
        int badLine = good[..at].Count(b => b == (byte)'\n') + 1;

        (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels(m_dir);

        Assert.False(ok);
        // Every other level must still report `ok: `, so exactly one message is left over, and it
        // must match in full.
        Assert.Equal($"{broken}:{badLine}: the file is not UTF-8 text (bad bytes on this line)", Assert.Single(messages, m => !m.StartsWith("ok: ", StringComparison.Ordinal)));
        // Index 1 would normally be `level02`. With that file left out of the list, the same index
        // must lead to `level03`, which the last step waits for.
        using var game = new FlowGame(m_dir, beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, 1));
        Assert.Single(Log.Captured.Entries, e => e.Level == LogLevel.WARNING && e.Message.Contains(broken, StringComparison.Ordinal));
        Assert.DoesNotContain("level02", AGScenarioManager.Instance!.m_scenarioNames);
        game.WaitForLevel("level03");
    }
}
