/*
 * Checks the order, visibility and lifetime of the screens that ScreenManager stacks under a
 * canvas. The constructor registers four screen templates, loads a scene holding only a canvas and
 * hands that canvas to the manager. The tests then push, replace and pop by resource path and read
 * the stack back, top screen first. Hiding takes effect at once but destruction waits for the end
 * of the frame, so tests call EndFrame before they check what was destroyed.
 */
using Platform;
using Platform.UI;
using VTUserInterface;

namespace Game.Tests.Flow;

/// <summary>
/// Counts its OnDestroy calls, so a test can tell a screen destroyed once from one destroyed twice,
/// which IsDestroyed alone would not show.
/// </summary>
public sealed class ProbeScreen : Screen
{
    public int Destroyed { get; private set; }

    protected override void OnDestroy() => Destroyed++;
}

public class ScreenStackTests : IDisposable
{
    private readonly Runtime m_runtime = new();
    private readonly Transform m_canvas;
    private readonly ScreenManager m_screens;

    public ScreenStackTests()
    {
        foreach (string name in new[] { "A", "B", "C", "D" })
        {
            // Registers a factory that builds the template when it is called, so no screen object
            // exists yet.
            Resources.Register("Tests/Screens/" + name, () =>
            {
                var template = new SceneObject(name);
                RectTransform.Of(template).Stretch();
                template.AddComponent<ProbeScreen>();
                return template;
            });
        }
        m_runtime.Scenes.Register("ui", scene =>
        {
            SceneObject canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new(1080f, 1920f);
        });
        Scene ui = m_runtime.Scenes.LoadNow("ui");
        m_canvas = ui.RootObjects[0].Transform;
        m_screens = ScreenManager.Instance!;
        // Must come before any push, since pushed screens become children of this canvas. Its
        // scaler also supplies the 1080 by 1920 that GetCanvasRefResolution returns.
        m_screens.SetRootCanvas(m_canvas.SceneObject.GetComponent<Canvas>());
    }

    public void Dispose()
    {
        m_runtime.Dispose();
    }

    /// <summary>
    /// Only for paths that have a screen template. Tests that expect null call PushScreen directly.
    /// </summary>
    private Screen Push(string name, bool behind = false) => m_screens.PushScreen("Tests/Screens/" + name, behind)!;

    private void EndFrame() => m_runtime.Step(1f / 60f);

    [Fact]
    public void PushOnAnEmptyStackShowsTheScreenUnderTheCanvas()
    {
        Assert.Null(m_screens.GetCurrentScreen());
        Screen a = Push("A");
        Assert.Same(a, m_screens.GetCurrentScreen());
        Assert.Equal(1, m_screens.GetScreenStackCount());
        Assert.Same(m_canvas, a.Transform.Parent);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(1080f, 1920f), m_screens.GetCanvasRefResolution());
    }

    [Fact]
    public void PushBehindTakesTheOldScreensPlaceInDrawingOrderAndStillHidesIt()
    {
        Screen a = Push("A");
        // Drawing order and stack order part ways here: B takes sibling index 0 and is drawn under
        // A, yet it is the current screen and A is hidden.
        Screen b = Push("B", behind: true);
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.Same(b, m_screens.GetCurrentScreen());
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReplaceDestroysOnlyTheOldTopAtTheEndOfTheFrame()
    {
        Screen a = Push("A");
        Screen b = Push("B");
        Screen c = m_screens.ReplaceScreen("Tests/Screens/C", false)!;

        // Between the call and the end of the frame the replaced screen still exists but is
        // already inactive. A was hidden by the push of B and stays hidden, because C now covers
        // it.
        Assert.False(b.IsDestroyed);
        Assert.False(b.SceneObject.ActiveSelf);
        EndFrame();
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal([c, a], m_screens.GetScreenStack());
    }

    [Fact]
    public void ReplaceAllDestroysEveryScreenAndLeavesOne()
    {
        Screen[] old = [Push("A"), Push("B"), Push("C")];
        Screen d = m_screens.ReplaceAllScreens("Tests/Screens/D")!;
        EndFrame();
        // A and B were already hidden when they were replaced, and they must still get exactly one
        // OnDestroy, as C does.
        Assert.All(old, s => Assert.Equal(1, ((ProbeScreen)s).Destroyed));
        Assert.Equal([d], m_screens.GetScreenStack());
        Assert.True(d.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ReplaceAtALevelKeepsTheScreensBelowIt()
    {
        Screen a = Push("A");
        Screen b = Push("B");
        Push("C");
        // Takes the template's Screen component instead of a path. Level 1 is B here, so B and C
        // above it leave the stack and D lands directly on A.
        Screen d = m_screens.ReplaceScreenAtStackLevel(Resources.Load<SceneObject>("Tests/Screens/D")!.GetComponent<Screen>(), 1)!;
        EndFrame();
        Assert.Equal([d, a], m_screens.GetScreenStack());
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void PopDestroysTheTopAndShowsTheOneBelowAgain()
    {
        Screen a = Push("A");
        Screen b = Push("B");
        m_screens.PopScreen();
        EndFrame();
        Assert.True(b.IsDestroyed);
        Assert.Same(a, m_screens.GetCurrentScreen());
        Assert.True(a.SceneObject.ActiveSelf);

        // The back control of a screen does the same.
        Screen c = Push("C");
        c.OnBackPressed();
        EndFrame();
        Assert.True(c.IsDestroyed);
        Assert.Same(a, m_screens.GetCurrentScreen());
    }

    [Fact]
    public void PoppingTheLastScreenLeavesItInPlace()
    {
        Screen a = Push("A");
        // The stack never becomes empty through a pop: with one screen left the call changes
        // nothing.
        m_screens.PopScreen();
        EndFrame();
        Assert.False(a.IsDestroyed);
        Assert.Same(a, m_screens.GetCurrentScreen());
    }

    [Fact]
    public void APathWithoutAScreenTemplateYieldsNothing()
    {
        // Covers two ways to fail: "Nowhere" is not registered, and "Plain" loads but carries no
        // Screen. The template has to be found before the stack is touched, or ReplaceAllScreens
        // would remove A and have nothing to show.
        Resources.Register("Tests/Screens/Plain", () => new SceneObject("Plain"));
        Assert.Null(m_screens.GetScreenModel("Tests/Screens/Nowhere"));
        Assert.Null(m_screens.GetScreenModel("Tests/Screens/Plain"));
        Screen a = Push("A");
        Assert.Null(m_screens.PushScreen("Tests/Screens/Nowhere", false));
        Assert.Null(m_screens.ReplaceScreen("Tests/Screens/Plain", false));
        Assert.Null(m_screens.ReplaceAllScreens("Tests/Screens/Nowhere"));
        EndFrame();
        Assert.Same(a, m_screens.GetCurrentScreen());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(a.IsDestroyed);
    }
}
