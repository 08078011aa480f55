using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Levels;

public class LevelCheckTests
{
    [Fact]
    public void TheShippedLevelsPassTheCheck()
    {
        (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels();
        Assert.True(ok, string.Join("\n", messages));
        Assert.Equal(Directory.GetFiles(GameSetup.LevelsDirectory, "*.json").Length, messages.Count(m => m.StartsWith("ok: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("unknown template", """{ "objects": [ { "template": "Prefabs/Level/NoSuchThing", "position": [0, 0, 0] } ] }""", "no template is registered at this path")]
    [InlineData("wrong value type", """{ "objects": [ { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 2.5 } } ] }""", "expected an integer, found the number 2.5")]
    [InlineData("wrong pose type", """{ "objects": [ { "template": "Prefabs/Level/Wall", "scale": [1, "tall", 1] } ] }""", "item 1 is the string \"tall\"")]
    [InlineData("bad JSON", """{ "objects": [ { "template": "Prefabs/Level/Level" """, "bad JSON at line")]
    public void ABrokenCopyFailsTheCheckAndTheGameSkipsItWithOneMessage(string kind, string text, string reason)
    {
        string dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(GameSetup.LevelsDirectory, "*.json"))
            {
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            }
            string broken = Path.Combine(dir, "level04.json");
            File.WriteAllText(broken, text);

            (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels(dir);
            Assert.False(ok, kind);
            string[] errors = [.. messages.Where(m => !m.StartsWith("ok: ", StringComparison.Ordinal))];
            Assert.All(errors, e => Assert.StartsWith(broken + ":", e, StringComparison.Ordinal));
            string error = Assert.Single(errors, e => e.Contains(reason, StringComparison.Ordinal));
            Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(broken) + @":\d+: ", error);
            Assert.Contains(reason, error);

            // The game reports the file once, leaves it out of the order and plays the next good level in its place.
            using var game = new FlowGame(dir, beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, 3));
            Assert.Equal(1, Log.Captured.Count(broken));
            string[] order = AGScenarioManager.Instance!.m_scenarioNames;
            Assert.DoesNotContain("level04", order);
            Assert.Equal(Directory.GetFiles(dir, "*.json").Length - 1, order.Length);
            game.WaitForLevel("level05");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
