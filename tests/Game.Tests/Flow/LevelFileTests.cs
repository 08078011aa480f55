/*
 * Checks the way from level JSON to a playable scene. LevelFileReader turns the bytes into a
 * LevelFile or into one error message, LevelFile.Build fills a scene when the runtime loads it,
 * and LevelCatalog does the reading for a whole folder. Parsing already compares template paths
 * and field names with what Resources holds, so templates have to be registered first; the
 * constructor does that for the probe template. The probe components below offer fields of
 * different types for the JSON to override.
 */
using System.Numerics;
using System.Text;
using Platform;

namespace Game.Tests.Flow;

/// <summary>
/// Level files write these values by name, and the error for an unknown name lists them in this
/// order.
/// </summary>
public enum ProbeMode
{
    SLOW,
    FAST,
}

/// <summary>
/// The defaults differ from the values in the placing test's JSON, so an override that was not
/// applied shows up as the default.
/// </summary>
public sealed class LevelProbe : Behaviour
{
    internal int m_count = 1;
    internal float m_speed = 2f;
    internal bool m_flag = false;
    internal string m_label = "";
    internal ProbeMode m_mode = ProbeMode.SLOW;
    internal Vector3 m_offset = Vector3.Zero;
    internal string[] m_names = [];
    internal List<int> m_list = [];
    /// <summary>
    /// Being readonly keeps it out of the configurable fields: a level that sets m_fixed gets the
    /// same error as for a name that does not exist.
    /// </summary>
    internal readonly int m_fixed = 3;

    /// <summary>
    /// Tells a live copy from the template: 1 after a scene load, still 0 on the registered
    /// template.
    /// </summary>
    public int Created { get; private set; }

    protected override void OnCreate() => Created++;
}

/// <summary>
/// Repeats the field name m_count on purpose. In the placing test plain "m_count" sets LevelProbe's
/// field to 7, while "OtherProbe.m_count" reaches this one and sets it to 9.
/// </summary>
public sealed class OtherProbe : Behaviour
{
    internal int m_count = 0;
}

public class LevelFileTests
{
    private const string PROBE = "Tests/LevelProbe";
    private const string FILE = "levels/probe.json";

    /// <summary>
    /// Runs before every test case, so the same paths are registered again and again. The second
    /// path holds a string, which gives the reader a resource that exists but is not a template.
    /// </summary>
    public LevelFileTests()
    {
        Resources.Register(PROBE, () =>
        {
            var template = new SceneObject("Probe");
            template.AddComponent<LevelProbe>();
            template.AddComponent<OtherProbe>();
            return template;
        });
        Resources.Register("Tests/NotATemplate", "just text");
    }

    /// <summary>
    /// The JSON comes from memory; FILE matters as the path that error messages must start with.
    /// </summary>
    private static bool Parse(string json, out LevelFile? level, out string error) =>
        LevelFileReader.TryParse(FILE, "probe", Encoding.UTF8.GetBytes(json), out level, out error);

    [Fact]
    public void PlacesTemplatesWithPoseAndOverridesWhenTheSceneLoads()
    {
        // Object A overrides everything, including a float field given as the whole number 3.
        // Object B names nothing but its template, so it shows what stays untouched.
        const string JSON = """
            {
              // comments are allowed in content
              "objects": [
                { "template": "Tests/LevelProbe", "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0],
                  "fields": { "m_count": 7, "m_speed": 3, "m_flag": true, "m_label": "hi", "m_mode": "FAST",
                              "m_offset": [0.5, 0, -1], "m_names": ["x", "y"], "m_list": [4, 5], "OtherProbe.m_count": 9 } },
                { "template": "Tests/LevelProbe", "name": "B" }
              ]
            }
            """;
        // Passing the error as the assertion message makes a failed parse print its reason.
        Assert.True(Parse(JSON, out LevelFile? level, out string error), error);
        using var runtime = new Runtime();
        runtime.Scenes.Register("probe", level!.Build);
        Scene scene = runtime.Scenes.LoadNow("probe");

        SceneObject a = scene.RootObjects[0];
        LevelProbe pa = a.GetComponent<LevelProbe>()!;
        Assert.Equal("A", a.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // Compared by angle because the quaternion components may differ by rounding.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), a.Transform.Rotation) < 0.01f);
        Assert.Equal((7, 3f, true, "hi", ProbeMode.FAST), (pa.m_count, pa.m_speed, pa.m_flag, pa.m_label, pa.m_mode));
        Assert.Equal(new Vector3(0.5f, 0, -1), pa.m_offset);
        Assert.Equal(["x", "y"], pa.m_names);
        Assert.Equal([4, 5], pa.m_list);
        Assert.Equal(9, a.GetComponent<OtherProbe>()!.m_count);
        Assert.Equal(1, pa.Created);

        // The second copy keeps the template's defaults, and loading again does not share arrays.
        LevelProbe pb = scene.RootObjects[1].GetComponent<LevelProbe>()!;
        // The values set on A must not have leaked into the template or its other copy.
        Assert.Equal((1, 2f, ""), (pb.m_count, pb.m_speed, pb.m_label));
        // Builds the same parsed level a second time. If both builds handed out one array,
        // changing it in one scene would change it in the other.
        runtime.Scenes.Register("probe2", level.Build);
        LevelProbe again = runtime.Scenes.LoadNow("probe2").RootObjects[0].GetComponent<LevelProbe>()!;
        Assert.NotSame(pa.m_names, again.m_names);
        Assert.Equal(0, Resources.Load<SceneObject>(PROBE)!.GetComponent<LevelProbe>()!.Created);
    }

    /// <summary>
    /// Each case pairs a faulty level with a fragment of the expected message. The misspellings
    /// m_cont and positon are the mistakes being tested. Indices in messages count from 0, so in
    /// ["a", 2] the number is item 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Tests/Nope" } ] }""", "object 0 (template \"Tests/Nope\"): no template is registered at this path")]
    [InlineData("""{ "objects": [ { "template": "Tests/NotATemplate" } ] }""", "not an object template")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_cont": 1 } } ] }""", "field \"m_cont\": no component of the template has a configured field of that name")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_count": "five" } } ] }""", "field \"m_count\": expected an integer, found the string \"five\"")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_count": 2.5 } } ] }""", "field \"m_count\": expected an integer")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_flag": 1 } } ] }""", "field \"m_flag\": expected true or false, found the number 1")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_mode": "MEDIUM" } } ] }""", "field \"m_mode\": expected one of SLOW, FAST")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_names": ["a", 2] } } ] }""", "field \"m_names\": item 1: expected a string")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "m_fixed": 4 } } ] }""", "field \"m_fixed\": no component")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "fields": { "Gate.m_count": 4 } } ] }""", "the template has no component Gate")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "position": [1, 2] } ] }""", "object 0 (template \"Tests/LevelProbe\"): \"position\": expected an array of 3 numbers, found 2 items")]
    [InlineData("""{ "objects": [ { "template": "Tests/LevelProbe", "positon": [1, 2, 3] } ] }""", "unknown key \"positon\"")]
    [InlineData("""{ "objects": [ { "name": "x" } ] }""", "object 0: expected \"template\"")]
    [InlineData("""{ "level": [] }""", "unknown key \"level\"")]
    [InlineData("""[]""", "expected an object with an \"objects\" array")]
    public void AMistakeIsOneMessageNamingTheFileAndTheField(string json, string expected)
    {
        Assert.False(Parse(json, out LevelFile? level, out string error));
        Assert.Null(level);
        // The message has to open with the path and a line number, whatever the mistake; a failed
        // parse also leaves no level behind.
        Assert.Matches(@"^levels/probe\.json:\d+: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void BadJsonNamesTheFileAndThePosition()
    {
        // The comma between the two properties is missing on the third line of this text, hence
        // the ":3:" expected below. Escaped line breaks keep that count independent of the source
        // file's line endings.
        const string JSON = "{\n  \"objects\": [\n    { \"template\": \"Tests/LevelProbe\" \"name\": \"x\" }\n  ]\n}";
        Assert.False(Parse(JSON, out _, out string error));
        Assert.StartsWith(FILE + ":3: bad JSON at line 3, column ", error);
        // System.Text.Json puts a zero-based "LineNumber" into its exception texts, which would
        // contradict the one-based line given here.
        Assert.DoesNotContain("LineNumber", error);
    }

    [Fact]
    public void CatalogSkipsBrokenFilesInNameOrder()
    {
        string dir = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            // PLAYABLE mixes game templates with the probe, so both sets must be registered before
            // the folder is loaded. It asks for one ragdoll and places one.
            GameTemplates.Register();
            const string PLAYABLE = """
                { "objects": [
                    { "template": "Prefabs/Level/Level", "fields": { "m_requiredNumberOfRagdolls": 1 } },
                    { "template": "Prefabs/Level/MedicSpawnPoint" }, { "template": "Prefabs/Pickups/Ragdoll" },
                    { "template": "Prefabs/Level/Ambulance" }, { "template": "Tests/LevelProbe" } ] }
                """;
            // The broken level is written first, so the order 01, 03 cannot come from the order of
            // writing. The text file must yield neither a level nor an error.
            File.WriteAllText(Path.Combine(dir, "level02.json"), """{ "objects": [ { "template": "Tests/Missing" } ] }""");
            File.WriteAllText(Path.Combine(dir, "level01.json"), PLAYABLE);
            File.WriteAllText(Path.Combine(dir, "level03.json"), PLAYABLE);
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a level");

            LevelCatalog catalog = LevelCatalog.Load(dir);

            Assert.Equal(["level01", "level03"], catalog.Levels.Select(l => l.SceneName));
            string error = Assert.Single(catalog.Errors);
            Assert.StartsWith(Path.Combine(dir, "level02.json") + ":1: object 0", error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnEmptyOrMissingFolderIsReported()
    {
        // The random name makes sure the folder does not exist. Load has to answer with an empty
        // catalog and an error instead of throwing.
        LevelCatalog catalog = LevelCatalog.Load(Path.Combine(Path.GetTempPath(), "no-such-level-folder-" + Guid.NewGuid()));
        Assert.Empty(catalog.Levels);
        Assert.NotEmpty(catalog.Errors);
    }
}
