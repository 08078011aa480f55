using System.Globalization;
using System.Text.RegularExpressions;
using Platform;
using Platform.Raylib;
using Platform.Settings;

namespace Game.Tests.App;

/// <summary>
/// The window's start: the save is read and the game built on another thread while the window opens,
/// and the first frame is shown as soon as it is drawn. What the player sees first must still be the
/// start screen of their own save, in the window where they left it.
/// </summary>
public sealed class AppStartupTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "sc-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    [WindowDisplayFact]
    public void TheFirstFrameShowsTheStartScreenOfTheSaveInTheWindowWhereItWasLeft()
    {
        StoredSettings save = StoredSettings.Open(m_dir);
        save.SetInt(GameManager.LEVEL_KEY, 2);
        // Not the size the window would fit itself to on this screen, so a restored place shows.
        new WindowPlacement(100, 50, 500, 880, false).Save(save);
        save.Flush();
        string dump = Path.Combine(m_dir, "dump.json");

        (int code, _, string error) = AppProcess.Run(TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { [StartupTimeline.ENVIRONMENT_VARIABLE] = "1" },
            "--frames", "1", "--data-dir", m_dir, "--dump-scene", dump);

        Assert.True(code == 0, error);
        string scene = File.ReadAllText(dump);
        Assert.Contains("\"text\": \"Level 3\"", scene, StringComparison.Ordinal);
        Assert.Contains("\"text\": \"Tap to start\"", scene, StringComparison.Ordinal);
        WindowPlacement? after = WindowPlacement.Load(StoredSettings.OpenReadOnly(m_dir));
        Assert.Equal((500, 880), (after?.Width, after?.Height));

        List<string> marks = Timeline(error);
        // The save is open before anything of the game is built from it.
        AssertBefore(marks, "runtime created", "game building");
        // The first level is in the world before the first frame, so the first picture shows it.
        AssertBefore(marks, "first level loaded", "first render");
        // The first picture waits for the game, and goes out before the rest of its frame: the
        // timeline, printed as it goes out, has no end of that step yet.
        AssertBefore(marks, "game ready", "first render");
        AssertBefore(marks, "first render", "first frame shown");
        Assert.DoesNotContain("first step done", marks);
    }

    /// <summary>The marks the game printed, in order: lines of milliseconds, [thread], the thread's JIT milliseconds, what.</summary>
    private static List<string> Timeline(string error)
    {
        var marks = new List<string>();
        foreach (string line in error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Match mark = Regex.Match(line, @"^(\d+\.\d)\s+\[\s*\d+\]\s+jit\s+\d+\.\d\s+(.+)$");
            if (mark.Success && double.Parse(mark.Groups[1].Value, CultureInfo.InvariantCulture) >= 0)
            {
                marks.Add(mark.Groups[2].Value);
            }
        }
        return marks;
    }

    private static void AssertBefore(List<string> marks, string first, string then)
    {
        int a = marks.IndexOf(first), b = marks.IndexOf(then);
        Assert.True(a >= 0 && b >= 0 && a < b, $"'{first}' should come before '{then}' in:\n{string.Join('\n', marks)}");
    }
}
