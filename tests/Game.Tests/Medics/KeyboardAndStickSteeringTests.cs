using System.Globalization;
using System.Numerics;
using Platform.Input;

namespace Game.Tests.Medics;

/// <summary>Keys and the stick steer through scripted input exactly as the equivalent drag of the virtual joypad.</summary>
public sealed class KeyboardAndStickSteeringTests
{
    private const int HOLD_FRAMES = 40;
    private const int BRAKE_FRAMES = 30;

    /// <summary>The front medic's position each frame while <paramref name="script"/> (frames counted from 1 after play starts) plays.</summary>
    private static List<Vector3> Path(Func<int, string> script)
    {
        using var game = new MedicsGame();
        game.StartPlay();
        int start = game.Runtime.Time.FrameCount;
        game.Runtime.InputSource = ScriptedInput.FromText(script(start), game.Runtime);
        var path = new List<Vector3>();
        for (int i = 0; i < HOLD_FRAMES + BRAKE_FRAMES; i++)
        {
            game.Step();
            path.Add(game.Front.Transform.Position);
        }
        return path;
    }

    // The drag starts one frame before the keys, since the press frame only sets the anchor.
    private static string Drag(int f, float dx, float dy) => string.Create(CultureInfo.InvariantCulture,
        $"{f + 1} down 270 700\n{f + 2} move {270 + dx} {700 - dy}\n{f + HOLD_FRAMES} up {270 + dx} {700 - dy}\n");

    private static string Keys(int f, params string[] keys) =>
        string.Concat(keys.Select(k => $"{f + 2} keydown {k}\n{f + HOLD_FRAMES} keyup {k}\n"));

    private static string Stick(int f, float x, float y) => string.Create(CultureInfo.InvariantCulture,
        $"{f + 2} stick {x} {y}\n{f + HOLD_FRAMES} stick 0 0\n");

    private static void AssertSamePath(List<Vector3> expected, List<Vector3> actual)
    {
        float moved = (expected[HOLD_FRAMES - 1] - expected[0]).Length();
        Assert.True(moved > 1f, $"the drag moved the medic only {moved} m");
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"frame {i}: {actual[i]} instead of {expected[i]}");
        }
    }

    public static TheoryData<string, float, float, string[]> KeyCases => new()
    {
        // 100 px is past the full-strength radius (65 px on a 960 px screen) and short of the drag radius (109 px).
        { "forward", 0f, 100f, [KeyNames.UP] },
        { "back", 0f, -100f, [KeyNames.S] },
        { "left", -100f, 0f, [KeyNames.LEFT] },
        { "forward right", 70f, 70f, [KeyNames.W, KeyNames.RIGHT] },
        { "back left", -70f, -70f, [KeyNames.DOWN, KeyNames.A] },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void HeldKeysSteerAsAFullDragAndReleasingThemBrakesAsLiftingTheFinger(string name, float dx, float dy, string[] keys)
    {
        _ = name;
        AssertSamePath(Path(f => Drag(f, dx, dy)), Path(f => Keys(f, keys)));
    }

    [Fact]
    public void OpposingKeysCancel()
    {
        List<Vector3> path = Path(f => Keys(f, KeyNames.LEFT, KeyNames.D));

        Assert.True(Vector3.Distance(path[0], path[^1]) < 1e-3f, "left and right together moved the medic");
    }

    [Theory]
    // Full strength from 0.9 on; half strength halfway between the dead zone (0.2) and 0.9, which is
    // a drag of two dead-zone radii: 0.0454133 of the 960 px screen height.
    [InlineData(0f, 1f, 0f, 100f)]
    [InlineData(-0.9f, 0f, -100f, 0f)]
    [InlineData(0f, 0.55f, 0f, 43.59673f)]
    public void TheStickSteersAsTheDragOfTheSameStrength(float x, float y, float dx, float dy)
    {
        AssertSamePath(Path(f => Drag(f, dx, dy)), Path(f => Stick(f, x, y)));
    }

    [Fact]
    public void AStickInsideItsDeadZoneSteersNothing()
    {
        List<Vector3> path = Path(f => Stick(f, 0.1f, 0.15f));

        Assert.True(Vector3.Distance(path[0], path[^1]) < 1e-3f, "a resting stick moved the medic");
    }
}
