using System.Globalization;
using Platform;
using Platform.Input;
using Platform.Raylib;
using Platform.Settings;

namespace App;

/// <summary>Starts the game with the chosen options, in the window or headless, and ends it through the quit event.</summary>
internal static class GameRunner
{
    private const float FIXED_FRAME = 1f / 60f;

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        StartupTimeline.Mark("options read");
        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDirectory);
        }
        catch (IOException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        // Before anything plays (the data folder may hold the output): a run must not reach its end and only then fail to write it.
        if (OutputPaths.Check(options) is string badOutput)
        {
            error.WriteLine(badOutput);
            return 2;
        }

        // A script's header (seed, stored settings) must be known before the runtime exists.
        string? scriptPath = options.ReplayPath ?? options.InputPath;
        InputScriptHeader header = InputScriptHeader.EMPTY;
        List<InputCommand>? script;
        try
        {
            script = scriptPath == null ? null : InputScript.Load(scriptPath, out header);
        }
        catch (InputScriptException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        for (int i = 0; i < header.Settings.Count; i++)
        {
            if (!ScriptSettings.TryValidate(header.Settings[i].Key, header.Settings[i].Value, out string problem))
            {
                int line = i < header.SettingLines.Count ? header.SettingLines[i] : 0;
                error.WriteLine($"{scriptPath}:{line}: {problem}");
                return 1;
            }
        }

        // Recordings and replays start from fresh settings (only the level carries over into a
        // recording) and keep nothing: what else was stored, such as the time away that offers
        // offline earnings, would otherwise make a replay differ from its recording. A script's
        // settings set up its own run only, unless a folder was named for it.
        bool reproducible = options.ReplayPath != null || options.RecordPath != null;
        bool scriptOnly = header.Settings.Count > 0 && options.DataDirectory == null;
        bool saves = !options.NoSave && !reproducible && !scriptOnly;
        DataFolderLock? folderLock = null;
        if (saves)
        {
            folderLock = DataFolderLock.TryAcquire(dataDir, out string lockProblem);
            if (folderLock == null)
            {
                error.WriteLine($"error: {lockProblem}");
                return 1;
            }
        }
        using DataFolderLock? heldLock = folderLock;
        // Beside another running game this run writes nothing into the folder, not even a log.
        bool folderIsOurs = folderLock != null || !DataFolderLock.IsHeldByOther(dataDir);

        using FileLogSink? fileLog = folderIsOurs ? new FileLogSink(Path.Combine(dataDir, "log.txt")) : null;
        var stderrLog = new StandardErrorLogSink();
        ILogSink[] sinks = fileLog == null ? [stderrLog] : [fileLog, stderrLog];
        // Until the runtime exists (reading the stored level) this thread's own log writes to the same sinks.
        Log.Current.MinimumLevel = options.LogLevel;
        foreach (ILogSink sink in sinks)
        {
            Log.AddSink(sink);
        }
        try
        {
            return Play(options, output, error, dataDir, script, scriptPath, header, reproducible, saves, sinks);
        }
        catch (Exception e)
        {
            // One line for the player; the trace goes to the log file.
            fileLog?.Write(new LogEntry(LogLevel.ERROR, Log.Describe(e), null));
            error.WriteLine($"error: {Log.FirstLine(e.Message)}" + (fileLog != null ? $" (details in {Path.Combine(dataDir, "log.txt")})" : ""));
            return 1;
        }
        finally
        {
            // The runtime is gone by now, so these leave this thread's own log.
            foreach (ILogSink sink in sinks)
            {
                Log.RemoveSink(sink);
            }
        }
    }

    private static int Play(AppOptions options, TextWriter output, TextWriter error, string dataDir, List<InputCommand>? script,
        string? scriptPath, InputScriptHeader header, bool reproducible, bool saves, ILogSink[] sinks)
    {
        int seed = options.SeedGiven ? options.Seed : header.Seed ?? options.Seed;
        bool recordsFromSave = options.RecordPath != null && options.ReplayPath == null;
        StoredSettings? playerSave = recordsFromSave ? StoredSettings.OpenReadOnly(dataDir) : null;
        int storedLevel = playerSave != null ? GameManager.ReadLevelNumber(playerSave) : 0;
        // The upgrades bought change play, so a recording starts with them and its header carries them.
        List<KeyValuePair<string, int>> upgrades = playerSave != null ? EconomyContent.StoredUpgradeLevels(playerSave) : [];
        StartupTimeline.Mark("runtime creating");
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = saves ? dataDir : null, LogSinks = sinks });
        StartupTimeline.Mark("runtime created");
        runtime.RunLog.MinimumLevel = options.LogLevel;
        if (!saves && !reproducible)
        {
            // The player's progress to play from, read without touching the folder; nothing is written back.
            runtime.Settings.CopyFrom(StoredSettings.OpenReadOnly(dataDir));
            Log.Info(options.NoSave ? "Playing with --no-save: nothing of this run is saved."
                : "The input script sets stored settings; this run saves nothing (name a --data-dir to keep its progress).");
        }
        if (recordsFromSave)
        {
            runtime.Settings.SetInt(GameManager.LEVEL_KEY, storedLevel);
            foreach (KeyValuePair<string, int> upgrade in upgrades)
            {
                runtime.Settings.SetInt(upgrade.Key, upgrade.Value);
            }
        }
        header.ApplyTo(runtime.Settings);

        AutoPlaySession? autoplay = null;
        if (options.AutoPlay)
        {
            autoplay = new AutoPlaySession(options.Levels ?? GameSetup.ShippedLevelCount());
            runtime.InputSource = autoplay.Player;
        }
        else if (script != null)
        {
            runtime.InputSource = new ScriptedInput(script, runtime, scriptPath!);
        }
        RecordingInput? recorder = null;
        if (options.RecordPath != null)
        {
            // The window's own input is made here only so that it can be recorded; headless there is none.
            IInputSource inner = runtime.InputSource
                ?? (options.Headless ? new NoInput() : new WindowInput(runtime.Options.ScreenWidth, runtime.Options.ScreenHeight));
            recorder = new RecordingInput(inner, seed, [new(GameManager.LEVEL_KEY, runtime.Settings.GetInt(GameManager.LEVEL_KEY, 0)), .. upgrades]);
            runtime.InputSource = recorder;
        }
        void Prepare()
        {
            // Also on the thread that builds the game while the window opens, so its log lines reach this run's log.
            using CurrentRuntimeScope current = runtime.Enter();
            StartupTimeline.Mark("game building");
            GameSetup.Install(runtime);
            StartupTimeline.Mark("game installed");
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            StartupTimeline.Mark("main scene loaded");
            // The first level's objects are made here too, so the first frame only brings them in.
            runtime.Scenes.PrebuildPending();
            StartupTimeline.Mark("first level built");
        }

        int code;
        using (var signals = new QuitSignals(runtime))
        {
            try
            {
                if (options.Headless)
                {
                    Prepare();
                    code = RunHeadless(runtime, options, autoplay);
                }
                else
                {
                    code = RunWindow(runtime, options, autoplay, Prepare, error);
                }
            }
            catch (InputScriptException e)
            {
                error.WriteLine(e.Message);
                code = 1;
            }
            catch
            {
                // Whatever stopped the run, what the player earned so far is still saved.
                QuitQuietly(runtime);
                throw;
            }
            if (signals.Received is { } signal)
            {
                Log.Info($"Quitting on {signal}.");
            }
            runtime.Quit();
        }
        if (autoplay != null)
        {
            if (options.Headless)
            {
                autoplay.Report(output);
            }
            if (code == 0 && !autoplay.Succeeded)
            {
                code = 1;
            }
        }
        recorder?.Save(options.RecordPath!);
        if (options.RecordPath != null || options.ReplayPath != null)
        {
            output.WriteLine(EndState(runtime));
        }
        if (options.DumpScenePath != null)
        {
            using FileStream dump = File.Create(options.DumpScenePath);
            SceneDump.Write(runtime, dump);
        }
        return code;
    }

    private static void QuitQuietly(Runtime runtime)
    {
        try
        {
            runtime.Quit();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Where the run ended, in one line a recording and its replay must share; the level is the one played or next to play, as shown.</summary>
    internal static string EndState(Runtime runtime)
    {
        GameManager? manager = GameManager.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"end: frame {runtime.Time.FrameCount}, level {(manager?.CurrentLevelNumber() ?? 0) + 1}, delivered {manager?.NumberOfDeliveredRagdolls() ?? 0}, chests {manager?.NumberOfDeliveredTreasureChests() ?? 0}");
    }

    private static int RunHeadless(Runtime runtime, AppOptions options, AutoPlaySession? autoplay)
    {
        int frames = 0;
        while (!runtime.QuitRequested && (options.Frames == null || frames < options.Frames))
        {
            runtime.Step(FIXED_FRAME);
            frames++;
            if (autoplay != null && autoplay.AfterFrame(runtime.Time.FrameCount))
            {
                break;
            }
        }
        return 0;
    }

    private static int RunWindow(Runtime runtime, AppOptions options, AutoPlaySession? autoplay, Action prepare, TextWriter error)
    {
        // Before anything is built or stored: a start that cannot show a window keeps the save as it was.
        if (WindowHost.ProbeDisplay() is string problem)
        {
            runtime.Settings.DisableSaving("no window could open");
            error.WriteLine($"Cannot open a window: {problem}. Run with --headless.");
            return 1;
        }
        // Without a sound device this logs one line and the silent sink stays in place.
        runtime.Audio.UseSink(new RaylibAudioSink());
        StartupTimeline.Mark("audio sink set");
        // Read before the game is built on the other thread, which may write settings meanwhile.
        WindowPlacement? placement = WindowPlacement.Load(runtime.Settings);
        // The game is built while the window opens, which brings the first picture sooner.
        Task preparation = Task.Run(prepare);
        int code;
        try
        {
            code = WindowHost.Run(runtime, new WindowOptions
            {
                MaxFrames = options.Frames,
                FixedStep = options.FixedStep,
                ScreenshotPath = options.ScreenshotPath,
                Preparation = preparation,
                Placement = placement,
                FullScreen = options.FullScreen,
                Size = options.WindowSize,
                RememberPlacement = runtime.Settings.Directory != null,
                // Losing focus pauses the level in play; the bot, a recording and a replay must play on as their input says.
                PauseWhenUnfocused = autoplay == null && options.RecordPath == null && options.ReplayPath == null,
            }, autoplay == null ? null : r =>
            {
                if (autoplay.AfterFrame(r.Time.FrameCount))
                {
                    r.RequestQuit();
                }
            });
        }
        catch
        {
            // Nothing may tear the runtime down while the game is still being built on the other thread.
            ((IAsyncResult)preparation).AsyncWaitHandle.WaitOne();
            throw;
        }
        // Also when no window could open: the runtime is quit and disposed only after the build is done.
        preparation.GetAwaiter().GetResult();
        if (code == WindowHost.NO_WINDOW)
        {
            // The game was built, but nothing of it was played: the boot it counted is not kept.
            runtime.Settings.DisableSaving("no window could open");
        }
        return code;
    }

    /// <summary>A headless run with nothing driving it: the pointer rests, unpressed.</summary>
    private sealed class NoInput : IInputSource
    {
        public void Fill(InputState state, int frame)
        {
        }
    }
}
