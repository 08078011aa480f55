using System.Numerics;
using Platform;
using Platform.Input;
using VTUserInterface;

namespace Game.Tests.Flow;

/// <summary>A pointer the test holds and releases; it feeds the input state like the window does.</summary>
internal sealed class TestPointer : IInputSource
{
    public bool Held { get; set; }

    public Vector2 Position { get; set; } = new(270f, 480f);

    /// <summary>Keys pressed in the next frame only.</summary>
    public List<string> NextKeys { get; } = [];

    public void Fill(InputState state, int frame)
    {
        state.PointerPosition = Position;
        state.SetPointerHeld(Held);
        foreach (string key in NextKeys)
        {
            state.PressKey(key);
        }
        NextKeys.Clear();
    }
}

/// <summary>The real game's main scene in a headless runtime with fresh settings, stepped at 60 frames a second.</summary>
internal sealed class FlowGame : IDisposable
{
    public const float FRAME = 1f / 60f;

    public FlowGame(string? levelsDirectory = null, Action<Runtime>? beforeLoad = null, string? dataDirectory = null)
    {
        Log.Captured.Clear();
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = dataDirectory });
        Runtime.InputSource = Pointer;
        GameSetup.Install(Runtime, levelsDirectory ?? GameSetup.LevelsDirectory);
        beforeLoad?.Invoke(Runtime);
        Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
    }

    public Runtime Runtime { get; }

    public TestPointer Pointer { get; } = new();

    public GameManager Manager => GameManager.Instance!;

    public ScreenManager Screens => ScreenManager.Instance!;

    public Screen? CurrentScreen => Screens.GetCurrentScreen();

    public void Step(int frames = 1) => Runtime.RunFrames(frames, FRAME);

    /// <summary>Runs until the scenario of that scene name has registered its level.</summary>
    public void WaitForLevel(string sceneName, int maxFrames = 10)
    {
        bool registered = Runtime.RunUntil(() =>
            Manager.CurrentLevel() is { IsDestroyed: false } level && level.SceneObject.Scene?.Name == sceneName, maxFrames, FRAME);
        Assert.True(registered, $"level {sceneName} did not register");
    }

    /// <summary>Holds the pointer for one frame, then releases it the next.</summary>
    public void Tap()
    {
        Pointer.Held = true;
        Step();
        Pointer.Held = false;
        Step();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(string key)
    {
        Pointer.NextKeys.Add(key);
        Step();
    }

    /// <summary>Presses the named UI element (its centre) for a frame and releases it the next.</summary>
    public void Click(string name)
    {
        Runtime.InputSource = Platform.Input.ScriptedInput.FromText($"{Runtime.Time.FrameCount + 1} click {name}", Runtime);
        Step(2);
        Runtime.InputSource = Pointer;
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
