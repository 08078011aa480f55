using Platform;
using Platform.Input;

namespace Game.Tests.Autoplay;

/// <summary>The real game headless from fresh settings, fed a parsed script with its header applied, as the app replays.</summary>
internal sealed class ReplayGame : IDisposable
{
    public ReplayGame(InputScriptHeader header, List<InputCommand> commands)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = header.Seed ?? 0 });
        header.ApplyTo(Runtime.Settings);
        Runtime.InputSource = new ScriptedInput(commands, Runtime, "recording");
        GameSetup.Install(Runtime);
        Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
    }

    public Runtime Runtime { get; }

    /// <summary>Steps until the script's quit command has run its frame.</summary>
    public void RunToQuit()
    {
        for (int i = 0; i < 100_000 && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(AutoPlayGame.FRAME);
        }
        Assert.True(Runtime.QuitRequested, "the script has no quit");
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
