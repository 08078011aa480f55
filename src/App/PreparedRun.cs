using Platform;
using Platform.Input;
using Platform.Raylib;
using Platform.Settings;

namespace App;

/// <summary>
/// One run made from the options: its runtime (settings opened, the script's settings applied), what
/// drives it (the bot, a script, a recorder around the input) and the signals that quit it. Made and
/// built on one thread; in a window run that is a thread of its own while the window opens.
/// </summary>
internal sealed class PreparedRun : IDisposable
{
    private PreparedRun(Runtime runtime, AutoPlaySession? autoPlay, RecordingInput? recorder)
    {
        Runtime = runtime;
        AutoPlay = autoPlay;
        Recorder = recorder;
        Signals = new QuitSignals(runtime);
    }

    public Runtime Runtime { get; }

    public AutoPlaySession? AutoPlay { get; }

    public RecordingInput? Recorder { get; }

    public QuitSignals Signals { get; }

    /// <summary>Where the window was last time, read from the settings before the game was built; null for none.</summary>
    public WindowPlacement? Placement { get; set; }

    public static PreparedRun Create(AppOptions options, string dataDir, List<InputCommand>? script, string? scriptPath,
        InputScriptHeader header, bool reproducible, bool saves, ILogSink[] sinks)
    {
        // The game's interface sounds are made on other threads while the save is read and the game built.
        GameSounds.StartGenerating();
        int seed = options.SeedGiven ? options.Seed : header.Seed ?? options.Seed;
        bool recordsFromSave = options.RecordPath != null && options.ReplayPath == null;
        StoredSettings? playerSave = recordsFromSave ? StoredSettings.OpenReadOnly(dataDir) : null;
        int storedLevel = playerSave != null ? GameManager.ReadLevelNumber(playerSave) : 0;
        // The upgrades bought change play, so a recording starts with them and its header carries them.
        List<KeyValuePair<string, int>> upgrades = playerSave != null ? EconomyContent.StoredUpgradeLevels(playerSave) : [];
        StartupTimeline.Mark("runtime creating");
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = saves ? dataDir : null, LogSinks = sinks });
        StartupTimeline.Mark("runtime created");
        try
        {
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
            return new PreparedRun(runtime, autoplay, recorder);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    /// <summary>Builds the game into the runtime: the game's systems, the main scene and the first level's objects.</summary>
    public PreparedRun Build()
    {
        // Its log lines reach this run's log also on the thread that builds the game while the window opens.
        using CurrentRuntimeScope current = Runtime.Enter();
        StartupTimeline.Mark("game building");
        GameSetup.Install(Runtime);
        StartupTimeline.Mark("game installed");
        Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
        StartupTimeline.Mark("main scene loaded");
        // The first level comes into the world here too, so the first frame shows the whole start screen.
        Runtime.Scenes.LoadPendingNow();
        StartupTimeline.Mark("first level loaded");
        return this;
    }

    public void Dispose()
    {
        Signals.Dispose();
        Runtime.Dispose();
    }

    /// <summary>A headless run with nothing driving it: the pointer rests, unpressed.</summary>
    private sealed class NoInput : IInputSource
    {
        public void Fill(InputState state, int frame)
        {
        }
    }
}
