using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Game.Tests;

/// <summary>A pointer and keys the test holds and releases between frames; it feeds the input state as the window does.</summary>
internal sealed class TestPointer : IInputSource
{
    public bool Held { get; set; }

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; set; } = new(270f, 480f);

    /// <summary>Keys pressed in the next frame only.</summary>
    public List<string> NextKeys { get; } = [];

    public void PressKeyNextFrame(string key) => NextKeys.Add(key);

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

/// <summary>
/// The host of game tests: one headless runtime of its own (so tests run in parallel), a fixed seed,
/// a fixed frame time, a fixed culture (numbers print the same on every machine), a pointer and keys
/// the test drives, presses by UI name, and the run's own log. Each folder's world adds what it builds.
/// </summary>
internal class GameHost : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly CultureInfo m_previousCulture = CultureInfo.CurrentCulture;

    public GameHost(int seed = 1, string? dataDirectory = null, float frame = FRAME, string culture = "en-US")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Frame = frame;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = dataDirectory });
        Runtime.InputSource = Pointer;
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds of every frame the host steps.</summary>
    public float Frame { get; }

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public TestPointer Pointer { get; } = new();

    /// <summary>What this run logged; no other test's lines are in it.</summary>
    public LogCapture Captured => Runtime.RunLog.Captured;

    /// <summary>Registers the game (with the level files of <paramref name="levelsDirectory"/>, else the shipped ones) and loads its main scene.</summary>
    public void InstallGame(string? levelsDirectory = null, Action<Runtime>? beforeLoad = null)
    {
        GameSetup.Install(Runtime, levelsDirectory ?? GameSetup.LevelsDirectory);
        beforeLoad?.Invoke(Runtime);
        Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
    }

    public SceneObject Add(SceneObject root) => Scene.Add(root);

    /// <summary>A new object named <paramref name="name"/> carrying <paramref name="component"/>, in the active scene.</summary>
    public T Add<T>(T component, string name = "Object") where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent(component);
        Scene.Add(obj);
        return component;
    }

    public void Step(int frames = 1) => Runtime.RunFrames(frames, Frame);

    public void Frames(int count) => Step(count);

    /// <summary>Steps the frames that make up <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Runtime.RunUntil(condition, maxFrames, Frame);

    /// <summary>Presses at <paramref name="position"/> (screen pixels, y up) for one frame.</summary>
    public void Press(Vector2 position)
    {
        Pointer.Position = position;
        Pointer.Held = true;
        Step();
    }

    /// <summary>Moves the held pointer to <paramref name="position"/> and steps <paramref name="frames"/> frames there.</summary>
    public void DragTo(Vector2 position, int frames = 1)
    {
        Pointer.Position = position;
        Step(frames);
    }

    /// <summary>Lets go of the pointer for one frame.</summary>
    public void Release()
    {
        Pointer.Held = false;
        Step();
    }

    /// <summary>Holds the pointer for one frame where it is, then releases it the next.</summary>
    public void Tap()
    {
        Pointer.Held = true;
        Step();
        Release();
    }

    /// <summary>Presses and releases at a point in screen pixels (y up), a frame each.</summary>
    public void TapAt(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(string key)
    {
        Pointer.PressKeyNextFrame(key);
        Step();
    }

    /// <summary>The first element of that name on screen, in drawing order.</summary>
    public RectTransform Element(string name)
    {
        Runtime.UI.UpdateLayout();
        Assert.True(Runtime.UI.TryFindElementOnScreen(name, out RectTransform element), $"no '{name}' on screen");
        return element;
    }

    /// <summary>Presses the centre of the first element of that name on screen for a frame and releases it the next, as a script's <c>click</c> line does.</summary>
    public void Click(string name) => TapAt(Element(name).ScreenRect.Center);

    public virtual void Dispose()
    {
        Runtime.Dispose();
        CultureInfo.CurrentCulture = m_previousCulture;
    }
}
