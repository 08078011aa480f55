using System.Numerics;
using Platform;
using Platform.UI;
using VTCore.Utils;

namespace VTUserInterface;

/// <summary>
/// The stack of full-screen screens under the root canvas. Only the top screen is active; screens
/// below are switched off, and screens that leave the stack are destroyed at the end of the frame.
/// All operations run on the main thread.
/// </summary>
public sealed class ScreenManager : SceneSingleton<ScreenManager>
{
    internal Canvas? m_canvas;
    internal CanvasScaler? m_canvasScaler;
    internal readonly Stack<Screen> m_screenStack = new();
    internal readonly List<Screen> m_screensToDestory = [];

    /// <summary>Sets the canvas every screen is created under; call before the first screen is shown.</summary>
    public void SetRootCanvas(Canvas? canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    /// <summary>The reference resolution of the canvas scaler, pixels.</summary>
    public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? Vector2.Zero;

    /// <summary>The root canvas's rectangle, canvas units.</summary>
    public Vector2 GetCanvasResolution()
    {
        if (m_canvas == null)
        {
            return Vector2.Zero;
        }
        ScreenRect rect = m_canvas.RectTransform.Rect;
        return new Vector2(rect.Width, rect.Height);
    }

    public Stack<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    /// <summary>The top screen, or null when the stack is empty.</summary>
    public Screen? GetCurrentScreen() => m_screenStack.TryPeek(out Screen? top) ? top : null;

    /// <summary>The screen template at a resource path, or null when the path holds no template with a screen.</summary>
    public Screen? GetScreenModel(string screenDir) => Resources.Load<SceneObject>(screenDir)?.GetComponent<Screen>();

    public Screen? PushScreen(string screenDir, bool pushBehind) => PushScreen(GetScreenModel(screenDir), pushBehind);

    /// <summary>Puts a copy of <paramref name="screen"/> on top; behind the previous top (in drawing order) when asked.</summary>
    public Screen? PushScreen(Screen? screen, bool pushBehind)
    {
        Screen? copy = CreateCopy(screen);
        if (copy == null)
        {
            return null;
        }
        Screen? previous = GetCurrentScreen();
        m_screenStack.Push(copy);
        if (pushBehind && previous != null)
        {
            copy.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        }
        DoScreenSwap(previous, copy);
        return copy;
    }

    public Screen? ReplaceScreen(string screenDir, bool pushBehind) => ReplaceScreen(GetScreenModel(screenDir), pushBehind);

    /// <summary>Replaces the top screen with a copy of <paramref name="screen"/>; the old top is destroyed.</summary>
    public Screen? ReplaceScreen(Screen? screen, bool pushBehind)
    {
        Screen? copy = CreateCopy(screen);
        if (copy == null)
        {
            return null;
        }
        m_screenStack.TryPop(out Screen? previous);
        if (pushBehind && previous != null)
        {
            copy.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        }
        if (previous != null)
        {
            m_screensToDestory.Add(previous);
        }
        m_screenStack.Push(copy);
        DoScreenSwap(previous, copy);
        return copy;
    }

    public void ReplaceScreenAtStackLevel(string screenDir, int stackLevel) => ReplaceScreenAtStackLevel(GetScreenModel(screenDir), stackLevel);

    /// <summary>Cuts the stack down to <paramref name="stackLevel"/> screens, destroying the rest, and puts a copy on top.</summary>
    public Screen? ReplaceScreenAtStackLevel(Screen? screen, int stackLevel)
    {
        Screen? copy = CreateCopy(screen);
        if (copy == null)
        {
            return null;
        }
        Screen? previous = GetCurrentScreen();
        while (m_screenStack.Count > Math.Max(0, stackLevel))
        {
            m_screensToDestory.Add(m_screenStack.Pop());
        }
        m_screenStack.Push(copy);
        DoScreenSwap(previous, copy);
        return copy;
    }

    public Screen? ReplaceAllScreens(string screenDir) => ReplaceAllScreens(GetScreenModel(screenDir));

    public Screen? ReplaceAllScreens(Screen? screen) => ReplaceScreenAtStackLevel(screen, 0);

    /// <summary>Removes the top screen and shows the one below again; needs two screens on the stack.</summary>
    public void PopScreen()
    {
        if (m_screenStack.Count < 2)
        {
            // Popping the last screen would leave nothing to show; the stack stays as it is.
            Log.Warning("PopScreen needs a screen below the top one.");
            return;
        }
        Screen previous = m_screenStack.Pop();
        Screen current = m_screenStack.Peek();
        m_screensToDestory.Add(previous);
        DoScreenSwap(previous, current);
    }

    // Without a template or a canvas nothing changes: hiding the current screen for nothing would leave the player a blank view.
    private Screen? CreateCopy(Screen? template)
    {
        if (template == null || m_canvas == null)
        {
            Log.Error(template == null ? "No screen template to show." : "No root canvas to show a screen on.");
            return null;
        }
        SceneObject copy = Instantiate(template.SceneObject, m_canvas.Transform);
        return copy.GetComponent<Screen>();
    }

    private void DoScreenSwap(Screen? previous, Screen? next)
    {
        previous?.SceneObject.SetActive(false);
        next?.SceneObject.SetActive(true);
        foreach (Screen screen in m_screensToDestory)
        {
            Destroy(screen.SceneObject);
        }
        m_screensToDestory.Clear();
    }
}
