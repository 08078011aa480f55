using Platform;
using VTCore.UI;
using VTUserInterface;

namespace Game.Tests.Popups;

/// <summary>The real main scene in a headless runtime, with helpers to press UI elements by name and keys.</summary>
internal sealed class PopupGame : GameHost
{
    public PopupGame(Action<Runtime>? beforeLoad = null, string? dataDirectory = null)
        : base(seed: 0, dataDirectory: dataDirectory)
    {
        InstallGame(beforeLoad: beforeLoad);
        // The level registers and puts up its start screen a frame or two later.
        Assert.True(RunUntil(() => GameManager.Instance?.CurrentLevel() != null, 10), "no level registered");
        Step(2);
    }

    public GameManager Manager => GameManager.Instance!;

    public StartScreen? StartScreen => ScreenManager.Instance!.GetCurrentScreen() as StartScreen;

    /// <summary>Clicks the element of that name below <paramref name="root"/>.</summary>
    public void Click(SceneObject root, string name)
    {
        Transform? t = root.Transform.FindDeep(name);
        Assert.NotNull(t);
        TapAt(Platform.UI.RectTransform.Of(t.SceneObject).ScreenRect.Center);
    }

    public T OpenedPopup<T>() where T : PopUpBase
    {
        T? popup = Runtime.FindFirst<T>();
        Assert.NotNull(popup);
        return popup;
    }

    /// <summary>Runs until the popup's object is gone; false if it is still there after a second.</summary>
    public bool RunUntilGone(PopUpBase popup) => RunUntil(() => popup.SceneObject.IsDestroyed, 60);
}
