using System.Numerics;
using Platform;
using Platform.Input;
using Platform.UI;
using VTCore.UI;
using VTUserInterface;

namespace Game.Tests.Popups;

/// <summary>Pointer and keys the test sets between frames; filled into the input state like the window does.</summary>
internal sealed class PopupInput : IInputSource
{
    private readonly List<string> m_keys = [];

    public bool Held { get; set; }

    public Vector2 Position { get; set; } = new(270f, 480f);

    public void PressKeyNextFrame(string key) => m_keys.Add(key);

    public void Fill(InputState state, int frame)
    {
        state.PointerPosition = Position;
        state.SetPointerHeld(Held);
        foreach (string key in m_keys)
        {
            state.PressKey(key);
        }
        m_keys.Clear();
    }
}

/// <summary>The real main scene in a headless runtime, with helpers to press UI elements by name and keys.</summary>
internal sealed class PopupGame : IDisposable
{
    public const float FRAME = 1f / 60f;

    public PopupGame(Action<Runtime>? beforeLoad = null, string? dataDirectory = null)
    {
        Log.Captured.Clear();
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = dataDirectory });
        Runtime.InputSource = Input;
        GameSetup.Install(Runtime);
        beforeLoad?.Invoke(Runtime);
        Runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
        // The level registers and puts up its start screen a frame or two later.
        Assert.True(Runtime.RunUntil(() => GameManager.Instance?.CurrentLevel() != null, 10, FRAME), "no level registered");
        Step(2);
    }

    public Runtime Runtime { get; }

    public PopupInput Input { get; } = new();

    public GameManager Manager => GameManager.Instance!;

    public StartScreen? StartScreen => ScreenManager.Instance!.GetCurrentScreen() as StartScreen;

    public void Step(int frames = 1) => Runtime.RunFrames(frames, FRAME);

    /// <summary>The first element of that name on screen, in drawing order.</summary>
    public RectTransform Element(string name)
    {
        Runtime.UI.UpdateLayout();
        Assert.True(Runtime.UI.TryFindElementOnScreen(name, out RectTransform element), $"no '{name}' on screen");
        return element;
    }

    /// <summary>Presses and releases at a point in screen pixels (y up), a frame each.</summary>
    public void TapAt(Vector2 position)
    {
        Input.Position = position;
        Input.Held = true;
        Step();
        Input.Held = false;
        Step();
    }

    public void Click(string name) => TapAt(Element(name).ScreenRect.Center);

    /// <summary>Clicks the element of that name below <paramref name="root"/>.</summary>
    public void Click(SceneObject root, string name)
    {
        Transform? t = root.Transform.FindDeep(name);
        Assert.NotNull(t);
        TapAt(RectTransform.Of(t.SceneObject).ScreenRect.Center);
    }

    public void PressKey(string key)
    {
        Input.PressKeyNextFrame(key);
        Step();
    }

    public T OpenedPopup<T>() where T : PopUpBase
    {
        T? popup = Runtime.FindFirst<T>();
        Assert.NotNull(popup);
        return popup;
    }

    /// <summary>Runs until the popup's object is gone; false if it is still there after a second.</summary>
    public bool RunUntilGone(PopUpBase popup) => Runtime.RunUntil(() => popup.SceneObject.IsDestroyed, 60, FRAME);

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
