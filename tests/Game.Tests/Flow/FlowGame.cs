using Platform;
using VTUserInterface;

namespace Game.Tests.Flow;

/// <summary>The real game's main scene in a headless runtime with fresh settings, stepped at 60 frames a second.</summary>
internal class FlowGame : GameHost
{
    public FlowGame(string? levelsDirectory = null, Action<Runtime>? beforeLoad = null, string? dataDirectory = null)
        : base(seed: 0, dataDirectory: dataDirectory)
    {
        Captured.Clear();
        InstallGame(levelsDirectory, beforeLoad);
    }

    public GameManager Manager => GameManager.Instance!;

    public ScreenManager Screens => ScreenManager.Instance!;

    public Screen? CurrentScreen => Screens.GetCurrentScreen();

    /// <summary>Runs until the scenario of that scene name has registered its level.</summary>
    public void WaitForLevel(string sceneName, int maxFrames = 10)
    {
        bool registered = RunUntil(() =>
            Manager.CurrentLevel() is { IsDestroyed: false } level && level.SceneObject.Scene?.Name == sceneName, maxFrames);
        Assert.True(registered, $"level {sceneName} did not register");
    }
}
