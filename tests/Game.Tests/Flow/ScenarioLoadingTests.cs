/*
 * Checks how AGScenarioManager turns a level number into a scenario name and loads, replaces and
 * unloads the scene of that name, and how broken level files are kept out of its list. Most tests
 * start from GameWithScenarios, which swaps the manager's list for empty scenes, then call the
 * manager and step a frame before looking at the scenes. The level file tests go through GameSetup
 * instead, and one of them plays a real game on a damaged copy of the levels. Messages are read
 * from Log.Captured, which tests clear first where an earlier line could mislead them.
 */
using Platform;

namespace Game.Tests.Flow;

public class ScenarioLoadingTests
{
    /// <summary>
    /// Larger than any list used here, so the whole list repeats: with 20 scenarios, number 45
    /// gives (45 - 20) % 20 = 5.
    /// </summary>
    private const int DEFAULT_LOOP = 1000000;

    /// <summary>The real main scene, with a scenario list of empty scenes S0, S1, ...</summary>
    private static FlowGame GameWithScenarios(int count, int loop)
    {
        // The empty scenes are registered before the main scene loads, but the name list is
        // replaced only once the game is built. The main scene therefore still starts its own
        // first level, which is why some tests wait for level01.
        var game = new FlowGame(beforeLoad: runtime =>
        {
            for (int i = 0; i < count; i++)
            {
                runtime.Scenes.Register("S" + i, _ => { });
            }
        });
        AGScenarioManager scenarios = AGScenarioManager.Instance!;
        scenarios.m_scenarioNames = [.. Enumerable.Range(0, count).Select(i => "S" + i)];
        scenarios.m_numberOfLevelsThatLoop = loop;
        return game;
    }

    /// <summary>
    /// A number below the count is used as it is. Past the end, the last scenarios repeat, as many
    /// as the smaller of loop and count. With 20 scenarios and a loop of 5 the repeat starts at
    /// S15, so 24 gives 15 + (24 - 20) % 5 = 19 and 25 gives 15 again. A loop longer than the list,
    /// as in the last row, repeats all of it: (4 - 3) % 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(20, DEFAULT_LOOP, 0, 0)]
    [InlineData(20, DEFAULT_LOOP, 19, 19)]
    [InlineData(20, DEFAULT_LOOP, 20, 0)]
    [InlineData(20, DEFAULT_LOOP, 21, 1)]
    [InlineData(20, DEFAULT_LOOP, 45, 5)]
    [InlineData(20, 5, 19, 19)]
    [InlineData(20, 5, 20, 15)]
    [InlineData(20, 5, 24, 19)]
    [InlineData(20, 5, 25, 15)]
    [InlineData(20, 1, 57, 19)]
    [InlineData(1, DEFAULT_LOOP, 0, 0)]
    [InlineData(1, DEFAULT_LOOP, 7, 0)]
    [InlineData(3, 20, 4, 1)]
    public void LevelNumbersPastTheEndRepeatTheLastScenarios(int count, int loop, int index, int expected)
    {
        using FlowGame game = GameWithScenarios(count, loop);
        AGScenarioManager scenarios = AGScenarioManager.Instance!;
        Log.Captured.Clear();

        scenarios.LoadIndexedScenario(index);

        // The name is set within the call itself; the scene is looked up only after a frame has
        // run.
        Assert.Equal("S" + expected, scenarios.m_loadedScenarioName);
        Assert.True(Log.Captured.Contains("LoadIndexedScenario " + index));
        game.Step();
        Assert.NotNull(game.Runtime.Scenes.GetSceneByName("S" + expected));
    }

    [Fact]
    public void LoadingAnotherScenarioUnloadsTheOneBeforeAndTheSameNameLoadsAfresh()
    {
        using FlowGame game = GameWithScenarios(3, DEFAULT_LOOP);
        AGScenarioManager scenarios = AGScenarioManager.Instance!;
        game.WaitForLevel("level01");
        // Keeps the scene object itself, because a lookup by name could not show that this very
        // scene was unloaded.
        Scene level = game.Runtime.Scenes.GetSceneByName("level01")!;

        scenarios.LoadScenario("S1");
        game.Step();
        Assert.False(level.IsLoaded);
        Scene s1 = game.Runtime.Scenes.GetSceneByName("S1")!;

        scenarios.LoadScenario("S1");
        game.Step();
        Scene again = game.Runtime.Scenes.GetSceneByName("S1")!;
        // The name is the same both times, so comparing references shows that a new scene was
        // made, and the count shows that the old one did not stay beside it.
        Assert.NotSame(s1, again);
        Assert.False(s1.IsLoaded);
        Assert.Equal(1, game.Runtime.Scenes.LoadedScenes.Count(s => s.Name == "S1"));

        scenarios.UnloadScenario();
        game.Step();
        Assert.Null(scenarios.m_loadedScenarioName);
        Assert.Null(game.Runtime.Scenes.GetSceneByName("S1"));
    }

    [Fact]
    public void WithScenarioLoadingOffNothingIsLoadedOrLogged()
    {
        using FlowGame game = GameWithScenarios(3, DEFAULT_LOOP);
        game.WaitForLevel("level01");
        // Switched off only after level01 is in, so level01 must remain the loaded name below.
        game.Manager.m_loadScenarios = false;
        Log.Captured.Clear();

        AGScenarioManager.Instance!.LoadIndexedScenario(2);
        game.Step();

        Assert.Equal("level01", AGScenarioManager.Instance.m_loadedScenarioName);
        Assert.Null(game.Runtime.Scenes.GetSceneByName("S2"));
        // Neither text contains the other, so both have to be looked for.
        Assert.False(Log.Captured.Contains("LoadIndexedScenario"));
        Assert.False(Log.Captured.Contains("LoadScenario"));
    }

    [Fact]
    public void AnEmptyScenarioListIsReportedInsteadOfFailing()
    {
        using FlowGame game = GameWithScenarios(0, DEFAULT_LOOP);
        // There is no entry to wrap the number onto, so the call must log and return instead of
        // throwing.
        AGScenarioManager.Instance!.LoadIndexedScenario(3);
        Assert.True(Log.Captured.Contains("No scenario to load"));
    }

    [Fact]
    public void ABrokenLevelFileIsReportedAndPlayMovesOnToTheNextGoodLevel()
    {
        // Works on a copy in a temporary directory, so the shipped level files stay as they are.
        string dir = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(GameSetup.LevelsDirectory))
            {
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            }
            string broken = Path.Combine(dir, "level02.json");
            // This is valid JSON with a string where the field takes an integer, so the field
            // check has to catch it, not the parser. It is all on one line, hence the ":1:" in the
            // expected messages.
            File.WriteAllText(broken, """{ "objects": [ { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": "four" } } ] }""");

            (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels(dir);
            Assert.False(ok);
            Assert.Contains(broken + ":1: object 0 (template \"Prefabs/Level/Level\"): field \"m_requiredNumberOfRagdolls\": expected an integer, found the string \"four\"", messages);
            Assert.All(messages.Where(m => !m.StartsWith("ok: ", StringComparison.Ordinal)), m => Assert.StartsWith(broken + ":1: ", m, StringComparison.Ordinal));

            using var game = new FlowGame(dir);
            Assert.Equal(1, Log.Captured.Count(broken));
            // The names are in ordinal order without level02, so level03 moves up to index 1. That
            // is why finishing level01 leads to level03 while the level number is only 1.
            string[] good = [.. Directory.GetFiles(dir, "*.json").Where(f => f != broken).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!];
            Assert.Equal(good, AGScenarioManager.Instance!.m_scenarioNames);
            Assert.DoesNotContain("level02", good);
            game.WaitForLevel("level01");
            game.Tap();
            // Reports deliveries straight to the manager, with no ragdoll carried. Three is more
            // than the one patient level01 asks for.
            for (int i = 0; i < 3; i++)
            {
                game.Manager.RagdollEnteredAmbulance(false);
            }
            game.WaitForLevel("level03", 200);
            Assert.Equal(1, game.Manager.CurrentLevelNumber());
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its directory is
            // deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheShippedLevelsAllCheckOut()
    {
        (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels();
        // The messages become the failure text, and the check below keeps a run that looked at no
        // files from passing.
        Assert.True(ok, string.Join("\n", messages));
        Assert.NotEmpty(messages);
    }
}
