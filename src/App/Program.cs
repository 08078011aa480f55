using System.CommandLine;
using VTCore.SaveData;

namespace App;

internal static class Program
{
    /// <summary>Exit codes: 0 success, 1 the run failed, 2 a bad command line.</summary>
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (implies --fixed-step)." };
        var frames = new Option<int>("--frames") { Description = "Quit after N frames, as closing the window would.", HelpName = "N" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Every frame advances exactly 1/60 s of game time." };
        var seed = new Option<int>("--seed") { Description = "Seed of the random generator.", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings and log (default: the per-user data folder).", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window only: save the last frame as a PNG before quitting.", HelpName = "FILE.png" };
        var input = new Option<string?>("--input") { Description = "Play scripted input from a file (see README).", HelpName = "FILE" };
        var dumpScene = new Option<string?>("--dump-scene") { Description = "At quit, write the loaded scenes as JSON.", HelpName = "FILE" };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Validate every shipped level file; exit 0 only when all are valid." };

        var root = new RootCommand("StretcherCrew: two medics, one stretcher, many patients.")
        {
            headless, frames, fixedStep, seed, dataDir, screenshot, input, dumpScene, checkLevels,
        };

        var dumpDataDir = new Option<string?>("--data-dir") { Description = "Folder whose settings to read.", HelpName = "DIR" };
        var dump = new Command("dump", "Print the stored save data as JSON; changes nothing.") { dumpDataDir };
        dump.SetAction(result =>
        {
            string dir;
            try
            {
                dir = Platform.Settings.DataDirectory.Resolve(result.GetValue(dumpDataDir));
            }
            catch (IOException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
            return SaveDumpCommand.Run(dir, output, error);
        });
        root.Add(new Command("save", "Save-data tools.") { dump });

        root.SetAction(result =>
        {
            if (result.GetValue(checkLevels))
            {
                return CheckLevels(output, error);
            }
            int? frameCount = result.GetResult(frames) == null ? null : result.GetValue(frames);
            if (frameCount is < 0)
            {
                error.WriteLine("error: --frames must be 0 or more");
                return 2;
            }
            var options = new AppOptions
            {
                Headless = result.GetValue(headless),
                Frames = frameCount,
                FixedStep = result.GetValue(fixedStep) || result.GetValue(headless),
                Seed = result.GetValue(seed),
                DataDirectory = result.GetValue(dataDir),
                ScreenshotPath = result.GetValue(screenshot),
                InputPath = result.GetValue(input),
                DumpScenePath = result.GetValue(dumpScene),
            };
            return GameRunner.Run(options, output, error);
        });

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"error: {parsed.Errors[0].Message}");
            return 2;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static int CheckLevels(TextWriter output, TextWriter error)
    {
        (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels();
        foreach (string message in messages)
        {
            (message.StartsWith("ok: ", StringComparison.Ordinal) ? output : error).WriteLine(message);
        }
        return ok ? 0 : 1;
    }
}
