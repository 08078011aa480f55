using Platform;
using Platform.Input;

namespace Game.Tests.Autoplay;

/// <summary>The real game headless from fresh settings, fed a parsed script with its header applied, as the app replays.</summary>
internal sealed class ReplayGame : GameHost
{
    public ReplayGame(InputScriptHeader header, List<InputCommand> commands)
        : base(seed: header.Seed ?? 0)
    {
        header.ApplyTo(Runtime.Settings);
        Runtime.InputSource = new ScriptedInput(commands, Runtime, "recording");
        InstallGame();
    }

    /// <summary>Steps until the script's quit command has run its frame.</summary>
    public void RunToQuit()
    {
        for (int i = 0; i < 100_000 && !Runtime.QuitRequested; i++)
        {
            Step();
        }
        Assert.True(Runtime.QuitRequested, "the script has no quit");
    }
}
