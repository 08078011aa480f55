/*
 * Checks the level generator from two sides: the text it returns for a seed and difficulty, and
 * the command line that wraps it. Random samples must be repeatable and pass the game's level
 * check, while fixed seeds show that length, patients and hazards grow with difficulty. Measure
 * reads those three figures back out of the generated JSON, so it depends on the template and
 * field names the generator writes.
 */
using System.Text.Json;
using CsCheck;
using LevelLab;

namespace LevelLab.Tests;

public sealed class GeneratorTests
{
    [Fact]
    public void TheSameSeedAndDifficultyGiveTheSameBytesAndEveryFileIsAPlayableLevel()
    {
        string folder = Directory.CreateTempSubdirectory("levellab-gen-").FullName;
        try
        {
            int n = 0;
            // Whole percentages divided by 100 let the samples hit the limits 0 and 1 exactly as
            // well as values between them.
            Gen.Select(Gen.Int[0, 1_000_000], Gen.Int[0, 100]).Sample((seed, percent) =>
            {
                double difficulty = percent / 100.0;
                string text = LevelGenerator.Generate(seed, difficulty);
                Assert.Equal(text, LevelGenerator.Generate(seed, difficulty));
                // Samples run on several threads at once: each writes a file of its own.
                string file = Path.Combine(folder, $"level{Interlocked.Increment(ref n)}.json");
                File.WriteAllText(file, text);
                IReadOnlyList<string> problems = LevelCheck.Problems(file);
                // The message carries the seed, the difficulty and the full text, enough to repeat
                // a failing random sample by hand.
                Assert.True(problems.Count == 0, $"seed {seed}, difficulty {difficulty}: {string.Join("; ", problems)}\n{text}");
            }, iter: 120);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void HarderLevelsAreLongerAskForMorePatientsAndPlaceMoreHazards(int seed)
    {
        (float length, int required, int hazards) easy = Measure(LevelGenerator.Generate(seed, 0));
        (float length, int required, int hazards) middle = Measure(LevelGenerator.Generate(seed, 0.5));
        (float length, int required, int hazards) hard = Measure(LevelGenerator.Generate(seed, 1));

        // The easiest level is pinned to exact figures and the hardest to the stretcher's
        // capacity; the middle one just has to lie between them in length.
        Assert.Equal(1, easy.required);
        Assert.Equal(0, easy.hazards);
        Assert.Equal(LevelGenerator.STRETCHER_CAPACITY, hard.required);
        Assert.True(easy.length < middle.length && middle.length < hard.length, $"{easy.length} {middle.length} {hard.length}");
        // Hazards are compared from the middle upwards, as the easy count is already pinned to 0.
        Assert.True(easy.required < middle.required && middle.hazards < hard.hazards);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentLayouts()
    {
        Assert.NotEqual(LevelGenerator.Generate(1, 0.6), LevelGenerator.Generate(2, 0.6));
    }

    /// <summary>
    /// NaN compares false with both limits, so a check that only asks whether the value is below 0
    /// or above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1)]
    [InlineData(1.5)]
    [InlineData(double.NaN)]
    public void ADifficultyOutsideZeroToOneIsRefusedByNameOnTheCommandLine(double difficulty)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string file = Path.Combine(Path.GetTempPath(), "levellab-never-written.json");

        // The invariant culture keeps the decimal point, so -0.1 does not become "-0,1" on a
        // machine with other settings.
        int code = Program.Run(["generate", "--seed", "1", "--difficulty", difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", file], output, error);

        Assert.Equal(2, code);
        Assert.Contains("--difficulty", error.ToString(), StringComparison.Ordinal);
        // The refusal has to come before the output file is opened.
        Assert.False(File.Exists(file));
    }

    /// <summary>Road length, patients required and hazard props placed.</summary>
    private static (float Length, int Required, int Hazards) Measure(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        // The figures stay 0 when their template is absent, so a level without a road fails the
        // length comparison instead of throwing here.
        float length = 0;
        int required = 0, hazards = 0;
        foreach (JsonElement item in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string template = item.GetProperty("template").GetString()!;
            if (template == "Prefabs/Level/Road")
            {
                // The third scale component, z, is taken as the road's length; with several roads
                // the last one would win.
                length = item.GetProperty("scale")[2].GetSingle();
            }
            else if (template == "Prefabs/Level/Level")
            {
                required = item.GetProperty("fields").GetProperty("m_requiredNumberOfRagdolls").GetInt32();
            }
            else if (template.StartsWith("Prefabs/Hazards/", StringComparison.Ordinal))
            {
                // Matching by prefix counts each kind of hazard without naming it here.
                hazards++;
            }
        }
        return (length, required, hazards);
    }
}
