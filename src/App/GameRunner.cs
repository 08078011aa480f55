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
        _ = output;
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

        using var fileLog = new FileLogSink(Path.Combine(dataDir, "log.txt"));
        var stderrLog = new StandardErrorLogSink();
        Log.AddSink(fileLog);
        Log.AddSink(stderrLog);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, DataDirectory = dataDir });
            if (options.InputPath != null)
            {
                runtime.InputSource = ScriptedInput.FromFile(options.InputPath, runtime);
            }
            GameSetup.Install(runtime);
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);

            int code;
            try
            {
                code = options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
            }
            catch (InputScriptException e)
            {
                error.WriteLine(e.Message);
                code = 1;
            }
            runtime.Quit();
            if (options.DumpScenePath != null)
            {
                using FileStream dump = File.Create(options.DumpScenePath);
                SceneDump.Write(runtime, dump);
            }
            return code;
        }
        catch (InputScriptException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            Log.RemoveSink(stderrLog);
            Log.RemoveSink(fileLog);
        }
    }

    private static int RunHeadless(Runtime runtime, AppOptions options)
    {
        int frames = 0;
        while (!runtime.QuitRequested && (options.Frames == null || frames < options.Frames))
        {
            runtime.Step(FIXED_FRAME);
            frames++;
        }
        return 0;
    }

    private static int RunWindow(Runtime runtime, AppOptions options)
    {
        if (WindowHost.HasDisplay())
        {
            // Without a sound device this logs one line and the silent sink stays in place.
            runtime.Audio.UseSink(new RaylibAudioSink());
        }
        return WindowHost.Run(runtime, new WindowOptions
        {
            MaxFrames = options.Frames,
            FixedStep = options.FixedStep,
            ScreenshotPath = options.ScreenshotPath,
        });
    }
}
