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
        PreparedRun? run = null;
        PreparedRun Create() => run = PreparedRun.Create(options, dataDir, script, scriptPath, header, reproducible, saves, sinks);
        int code;
        try
        {
            try
            {
                if (options.Headless)
                {
                    Create().Build();
                    code = RunHeadless(run!.Runtime, options, run.AutoPlay);
                }
                else
                {
                    code = RunWindow(options, saves, windowOpens =>
                    {
                        PreparedRun made = Create();
                        // Read before the game is built, which may write settings.
                        made.Placement = WindowPlacement.Load(made.Runtime.Settings);
                        made.Build();
                        // Only for a window that opens (known long before the build is done): a start
                        // that cannot show one says so in one line.
                        if (windowOpens.GetAwaiter().GetResult())
                        {
                            // Without a sound device this logs one line and the silent sink stays in place.
                            made.Runtime.Audio.UseSink(new RaylibAudioSink());
                            StartupTimeline.Mark("audio sink set");
                        }
                        return made;
                    }, () => run, error);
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
                if (run != null)
                {
                    QuitQuietly(run.Runtime);
                }
                throw;
            }
            if (run == null)
            {
                return code;
            }
            Runtime runtime = run.Runtime;
            if (run.Signals.Received is { } signal)
            {
                Log.Info($"Quitting on {signal}.");
            }
            runtime.Quit();
            if (run.AutoPlay is AutoPlaySession autoplay)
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
            run.Recorder?.Save(options.RecordPath!);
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
        finally
        {
            run?.Dispose();
        }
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

    /// <summary>
    /// Opens the window on this thread while another makes the runtime and builds the game
    /// (<paramref name="prepare"/>, told whether the window opens), which brings the first picture
    /// sooner; <paramref name="prepared"/> gives the run once made (null before, or when making it failed).
    /// </summary>
    private static int RunWindow(AppOptions options, bool saves, Func<Task<bool>, PreparedRun> prepare, Func<PreparedRun?> prepared, TextWriter error)
    {
        var windowOpens = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The game is built while the display is asked whether it takes a window (the graphics
        // driver loads for that, tens of milliseconds) and while the window opens.
        Task<PreparedRun> preparation = OwnThread.Run("game preparation", () => prepare(windowOpens.Task));
        if (WindowHost.ProbeDisplay() is string problem)
        {
            windowOpens.TrySetResult(false);
            error.WriteLine($"Cannot open a window: {problem}. Run with --headless.");
            ((IAsyncResult)preparation).AsyncWaitHandle.WaitOne();
            // Nothing of the game was played: the save stays as it was.
            prepared()?.Runtime.Settings.DisableSaving("no window could open");
            preparation.GetAwaiter().GetResult();
            return WindowHost.NO_WINDOW;
        }
        int code;
        try
        {
            code = WindowHost.Run(() => preparation.GetAwaiter().GetResult().Runtime, new WindowOptions
            {
                MaxFrames = options.Frames,
                FixedStep = options.FixedStep,
                ScreenshotPath = options.ScreenshotPath,
                // Read by the preparation before it builds the game, which may write settings.
                PlacementWhenReady = () => prepared()?.Placement,
                FullScreen = options.FullScreen,
                Size = options.WindowSize,
                RememberPlacement = saves,
                // Losing focus pauses the level in play; the bot, a recording and a replay must play on as their input says.
                PauseWhenUnfocused = !options.AutoPlay && options.RecordPath == null && options.ReplayPath == null,
                WindowOpening = () => windowOpens.TrySetResult(true),
            }, !options.AutoPlay ? null : r =>
            {
                if (prepared()!.AutoPlay!.AfterFrame(r.Time.FrameCount))
                {
                    r.RequestQuit();
                }
            });
        }
        catch
        {
            windowOpens.TrySetResult(false);
            // Nothing may tear the runtime down while the game is still being built on the other thread.
            ((IAsyncResult)preparation).AsyncWaitHandle.WaitOne();
            throw;
        }
        windowOpens.TrySetResult(false);
        // Also when no window could open: the runtime is quit and disposed only after the build is done.
        preparation.GetAwaiter().GetResult();
        if (code == WindowHost.NO_WINDOW)
        {
            // The game was built, but nothing of it was played: the boot it counted is not kept.
            prepared()!.Runtime.Settings.DisableSaving("no window could open");
        }
        return code;
    }
}
