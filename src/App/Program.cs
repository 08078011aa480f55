/*
 * Turns the command line into one of five jobs: a game run, a seed sweep, a check of level files,
 * a dump of the save data, or writing the icon. Main guesses from the raw arguments whether to
 * begin opening a window, calls Run, and settles that early window afterwards. Run declares the
 * options, gives each runnable command an action, then parses and invokes; the number an action
 * returns becomes the exit code. The root action rejects bad combinations first, then chooses
 * between CheckLevels, SweepSeeds and GameRunner, so order matters inside it.
 */
using System.CommandLine;
using System.Globalization;
using VTCore.SaveData;

namespace App;

internal static class Program
{
    /// <summary>Exit codes: 0 success, 1 the run failed, 2 a bad command line.</summary>
    private static int Main(string[] args)
    {
        Platform.StartupTimeline.Mark("main");
        if (OpensAWindow(args))
        {
            Platform.Raylib.WindowHost.StartOpeningEarly();
        }
        // The code is held in a local because the early window must be settled after the run and
        // before the process exits.
        int code = Run(args, Console.Out, Console.Error);
        // A start that used no window after all closes the one opening for it, and does not leave while the driver is still loading.
        Platform.Raylib.WindowHost.FinishProbing();
        return code;
    }

    /// <summary>
    /// Whether the command line asks for a window, guessed before it is read: then the window opens,
    /// hidden, while it is read. Any command, response file or option that keeps the
    /// window shut (or prints and quits) says no; a wrong yes costs only opening and closing a hidden window.
    /// </summary>
    internal static bool OpensAWindow(string[] args)
    {
        // A leading word without a dash, such as `save` or `icon`, is a subcommand, and those need
        // no window. With no arguments at all this test and the loop are passed over and the
        // answer is yes: a plain start plays the game.
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            return false;
        }
        foreach (string arg in args)
        {
            // What a response file holds is not looked at here, and it could contain `--headless`,
            // so its mere presence answers no. The slash forms matter from the second argument on,
            // since a first one was already turned away above for lacking a dash.
            if (arg.StartsWith('@') || arg is "-h" or "-?" or "/h" or "/?")
            {
                return false;
            }
            // The character after the name must end it: `--seeds=1-5` and `--check-levels:dir`
            // match, while `--seed` does not match `--seeds`. A value is not read, so
            // `--headless=false` answers no as well.
            foreach (string option in s_windowlessOptions)
            {
                // Also as --option=value or --option:value.
                if (arg.StartsWith(option, StringComparison.Ordinal) && (arg.Length == option.Length || arg[option.Length] is '=' or ':'))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Must be kept in step with the names declared in Run: an option added there that plays
    /// without a window belongs here too. `--help` and `--version` are not declared in Run because
    /// RootCommand brings them itself.
    /// </summary>
    private static readonly string[] s_windowlessOptions = ["--headless", "--seeds", "--check-levels", "--help", "--version"];

    /// <summary>
    /// Text goes through the two writers passed in, the library's help and version output included,
    /// so a caller other than Main can capture it. Nothing is acted on until the whole command tree
    /// is built and parsed.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (implies --fixed-step)." };
        Option<int> frames = OptionValues.WholeNumber("--frames", "Quit after N frames, as closing the window would.");
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Every frame advances exactly 1/60 s of game time." };
        Option<int> seed = OptionValues.WholeNumber("--seed", "Seed of the random generator.");
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings and log (default: the per-user data folder).", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window only: save the last frame as a PNG before quitting.", HelpName = "FILE.png" };
        var input = new Option<string?>("--input") { Description = "Play scripted input from a file (see README).", HelpName = "FILE" };
        var dumpScene = new Option<string?>("--dump-scene") { Description = "At quit, write the loaded scenes as JSON.", HelpName = "FILE" };
        // The folder may be left out, so `--check-levels` alone is valid and has a null value.
        // Whether the option was given must therefore be asked with GetResult, not by testing the
        // value.
        var checkLevels = new Option<string?>("--check-levels")
        {
            Description = "Check every shipped level file (or those of DIR), naming each problem as file:line; exit 0 only when all can be played.",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays through the pointer; headless, it prints one line per level." };
        Option<int> levels = OptionValues.WholeNumber("--levels", "With --autoplay: play N levels, then quit (default: every shipped level).");
        var record = new Option<string?>("--record") { Description = "Write the seed and the input of this run to a file that --replay or --input plays.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back, from fresh settings, to the same end.", HelpName = "FILE" };
        var windowed = new Option<bool>("--windowed") { Description = "This run in a window, whatever was remembered." };
        var fullScreen = new Option<bool>("--fullscreen") { Description = "This run full screen, whatever was remembered." };
        var size = new Option<string?>("--size") { Description = "This run's window size in pixels, such as 540x960.", HelpName = "WxH" };

        var seeds = new Option<string?>("--seeds")
        {
            Description = "With --autoplay: play each level once per seed A to B, headless, each game from fresh settings; one line per level.",
            HelpName = "A-B",
        };
        Option<int> jobs = OptionValues.WholeNumber("--jobs", "With --seeds: games played at a time in this process (default: one per processor).");
        var logLevel = new Option<string>("--log-level") { Description = "Least serious log entries written: debug, info (default), warning or error.", HelpName = "LEVEL" };
        // Runs only when the option is given. The comparison is case-sensitive, so `Info` is
        // refused as a parse error. This leaves the level switch further down with just `info` or
        // an absent option for its default arm, and both mean INFO.
        logLevel.Validators.Add(r =>
        {
            string? value = r.GetValueOrDefault<string>();
            if (value is not ("debug" or "info" or "warning" or "error"))
            {
                r.AddError($"--log-level: '{Platform.InputText.Quote(value)}' is not one of debug, info, warning, error");
            }
        });
        var noSave = new Option<bool>("--no-save") { Description = "Write nothing to the settings; also plays a data folder another instance holds." };

        var root = new RootCommand("StretcherCrew: two medics, one stretcher, many patients.")
        {
            headless, frames, fixedStep, seed, dataDir, screenshot, input, dumpScene, checkLevels, autoplay, levels, record, replay, seeds, jobs,
            logLevel, noSave, windowed, fullScreen, size,
        };

        // The root's option of the same name is not recursive, so `save dump --data-dir X` is read
        // through this separate object. The action must ask for this one, not for `dataDir`.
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

        // An argument of this type takes exactly one value, so a missing path is already a parse
        // error and the action can rely on a non-null string.
        var iconPath = new Argument<string>("FILE.png") { Description = "Where to write the icon." };
        var icon = new Command("icon", "Write the game's 256x256 icon as a PNG (for a desktop entry).") { iconPath };
        icon.SetAction(result =>
        {
            string path = result.GetValue(iconPath)!;
            // An existing file is overwritten; a missing parent folder arrives here as an
            // IOException and gives 1. Exception types outside the filter go on to the catch at
            // the end of Run, which also returns 1.
            try
            {
                File.WriteAllBytes(path, AppIcon.Png());
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"error: cannot write the icon '{Platform.InputText.Quote(path)}': {e.Message}");
                return 1;
            }
        });
        root.Add(icon);

        root.SetAction(result =>
        {
            // Comes first, so the checks between options below do not apply to a level check:
            // `--check-levels --levels 3` is accepted without `--autoplay`.
            if (result.GetResult(checkLevels) != null)
            {
                return CheckLevels(result.GetValue(checkLevels), output, error);
            }
            // An absent option would read as 0, which is itself a valid count, so absence is
            // turned into null. Null then passes the range test, because `null is < 0` is false.
            int? frameCount = result.GetResult(frames) == null ? null : result.GetValue(frames);
            if (frameCount is < 0)
            {
                error.WriteLine("error: --frames must be 0 or more");
                return 2;
            }
            int? levelCount = result.GetResult(levels) == null ? null : result.GetValue(levels);
            if (levelCount is < 1)
            {
                error.WriteLine("error: --levels must be 1 or more");
                return 2;
            }
            bool autoplaying = result.GetValue(autoplay);
            string? replayPath = result.GetValue(replay);
            if (levelCount != null && !autoplaying)
            {
                error.WriteLine("error: --levels needs --autoplay");
                return 2;
            }
            // Replay, bot and script each supply the input, and only one may. This test covers the
            // two pairs with `--replay`, the next one the remaining pair. `--replay` together with
            // `--record` is let through.
            if (replayPath != null && (autoplaying || result.GetValue(input) != null))
            {
                error.WriteLine("error: --replay plays its own input; it cannot go with --autoplay or --input");
                return 2;
            }
            if (autoplaying && result.GetValue(input) != null)
            {
                error.WriteLine("error: --autoplay makes its own input; it cannot go with --input");
                return 2;
            }
            if (result.GetValue(windowed) && result.GetValue(fullScreen))
            {
                error.WriteLine("error: --windowed and --fullscreen cannot go together");
                return 2;
            }
            (int, int)? windowSize = null;
            // With no `--size` the window size stays null. A failed parse is signalled by
            // `problem`, not by the returned size.
            if (result.GetValue(size) is string sizeText)
            {
                windowSize = OptionValues.Size(sizeText, out string? problem);
                if (problem != null)
                {
                    error.WriteLine($"error: {problem}");
                    return 2;
                }
            }
            string? seedRange = result.GetValue(seeds);
            if (result.GetResult(jobs) != null && seedRange == null)
            {
                error.WriteLine("error: --jobs needs --seeds");
                return 2;
            }
            // The sweep returns before AppOptions is built, so only the values passed to
            // SweepSeeds reach it; `--size` or `--log-level`, for instance, have no effect on it.
            if (seedRange != null)
            {
                if (!autoplaying)
                {
                    error.WriteLine("error: --seeds needs --autoplay");
                    return 2;
                }
                if (!TryParseSeedRange(seedRange, out int firstSeed, out int lastSeed))
                {
                    error.WriteLine($"error: --seeds must be A-B with whole numbers 0 <= A <= B, not '{seedRange}'");
                    return 2;
                }
                int jobCount = result.GetResult(jobs) == null ? Environment.ProcessorCount : result.GetValue(jobs);
                if (jobCount < 1)
                {
                    error.WriteLine("error: --jobs must be 1 or more");
                    return 2;
                }
                // `--input` and `--replay` need no place here, since `--autoplay` is required by
                // now and has already ruled them out. The first match in array order is the one
                // named: `--frames 5 --record f` complains about `--record`.
                Option[] alone = [seed, record, frames, screenshot, dumpScene];
                if (alone.FirstOrDefault(o => result.GetResult(o) != null) is { } clash)
                {
                    error.WriteLine($"error: --seeds plays many games of its own; it cannot go with {clash.Name}");
                    return 2;
                }
                return SweepSeeds(levelCount, result.GetValue(dataDir), firstSeed, lastSeed, jobCount, output, error);
            }
            // Seed reads 0 when the option is absent, so SeedGiven is what tells that from `--seed
            // 0`. FullScreen has three states, null meaning that neither switch was given; both
            // together were refused above.
            var options = new AppOptions
            {
                Headless = result.GetValue(headless),
                Frames = frameCount,
                // Recordings and replays only match when every frame is the same length.
                FixedStep = result.GetValue(fixedStep) || result.GetValue(headless) || autoplaying
                    || replayPath != null || result.GetValue(record) != null,
                Seed = result.GetValue(seed),
                SeedGiven = result.GetResult(seed) != null,
                DataDirectory = result.GetValue(dataDir),
                ScreenshotPath = result.GetValue(screenshot),
                InputPath = result.GetValue(input),
                DumpScenePath = result.GetValue(dumpScene),
                AutoPlay = autoplaying,
                Levels = levelCount,
                RecordPath = result.GetValue(record),
                ReplayPath = replayPath,
                FullScreen = result.GetValue(fullScreen) ? true : result.GetValue(windowed) ? false : null,
                WindowSize = windowSize,
                LogLevel = result.GetValue(logLevel) switch
                {
                    "debug" => Platform.LogLevel.DEBUG,
                    "warning" => Platform.LogLevel.WARNING,
                    "error" => Platform.LogLevel.ERROR,
                    _ => Platform.LogLevel.INFO,
                },
                NoSave = result.GetValue(noSave),
            };
            return GameRunner.Run(options, output, error);
        });

        ParseResult parsed = root.Parse(args);
        // Returning here, before Invoke, keeps a bad command line at exit code 2 with a single
        // line of text. Left to Invoke, the library would print its own error report and return
        // its own code. Only the first error is shown.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"error: {parsed.Errors[0].Message}");
            return 2;
        }
        try
        {
            // The library's own handler is switched off because it would catch the exception first
            // and print the stack trace, and the catch below would never see it.
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            // Never a stack trace on the console: the run's own log file has it where one could be written.
            error.WriteLine($"error: {Platform.Log.FirstLine(e.Message)}");
            return 1;
        }
    }

    // "A-B", or a single seed "A".
    private static bool TryParseSeedRange(string text, out int first, out int last)
    {
        // `3-7` gives 3 and 7. A lone `5` gives one part, which is both first and last. `-3` fails
        // on its empty first part, `1-2-3` has too many parts and `7-3` breaks the order.
        // NumberStyles.None also refuses signs and spaces.
        string[] parts = text.Split('-');
        first = 0;
        last = 0;
        return parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first <= last;
    }

    // Every shipped level from the first, or --levels N from the stored level; the save is only read.
    private static int SweepSeeds(int? levelCount, string? dataDirectory, int firstSeed, int lastSeed, int jobs, TextWriter output, TextWriter error)
    {
        // Levels count from zero here but are printed from one: with 4 stored, `--levels 3` plays
        // 4, 5 and 6, reported as levels 5 to 7. Without `--levels` the data folder is not touched
        // at all.
        int firstLevel = 0;
        if (levelCount != null)
        {
            try
            {
                firstLevel = GameManager.ReadLevelNumber(Platform.Settings.StoredSettings.OpenReadOnly(Platform.Settings.DataDirectory.Resolve(dataDirectory)));
            }
            catch (IOException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
        }
        return SeedSweep.Run(firstLevel, levelCount ?? GameSetup.ShippedLevelCount(), firstSeed, lastSeed, jobs, output, error);
    }

    private static int CheckLevels(string? directory, TextWriter output, TextWriter error)
    {
        // A folder that does not exist counts as a bad command line and gives 2, whereas problems
        // found in the level files give 1. A null directory stands for the shipped levels and
        // skips this test.
        if (directory != null && !Directory.Exists(directory))
        {
            error.WriteLine($"error: --check-levels: the folder {directory} does not exist");
            return 2;
        }
        (bool ok, IReadOnlyList<string> messages) = GameSetup.CheckLevels(directory == null ? null : Path.GetFullPath(directory));
        // The `ok: ` prefix only decides which writer gets a line, so the problems can be
        // redirected apart from the passes. The exit code comes from the separate `ok` flag, not
        // from the messages.
        foreach (string message in messages)
        {
            (message.StartsWith("ok: ", StringComparison.Ordinal) ? output : error).WriteLine(message);
        }
        return ok ? 0 : 1;
    }
}
