using Platform;
using Platform.UI;
using VTCore.Events;
using VTCore.Utils;

namespace VTCore.UI;

/// <summary>
/// Base of every popup: copied from a template under the root canvas, drawn on top, counted while
/// it lives and subscribed to the system back event. Closing plays the negative click and the
/// "Outro" state when the popup has one, then reports through the closed callback and goes.
/// </summary>
public abstract class PopUpBase : BaseBehaviour
{
    /// <summary>No operation of the base plays it; templates make it their animator's first state.</summary>
    public const string ANIM_INTRO = "Intro";

    public const string ANIM_OUTRO = "Outro";


    protected Action? m_closedcallback;
    protected UIAnimator? m_uiAnimator;

    // Only an initialised popup is counted, so only it may uncount itself.
    private bool m_isCounted;

    /// <summary>Loads the template at <paramref name="resourcePath"/> and shows a copy; null without a template or root canvas.</summary>
    public static T? ShowPopup<T>(string resourcePath, Action? closedCallback = null) where T : PopUpBase
    {
        SceneObject? template = Resources.Load<SceneObject>(resourcePath);
        if (template == null)
        {
            Log.Error("No popup template at " + resourcePath);
            return null;
        }
        return ShowPopup<T>(template, closedCallback);
    }

    /// <summary>Shows a copy of <paramref name="template"/>; null without a template or root canvas.</summary>
    public static T? ShowPopup<T>(SceneObject? template, Action? closedCallback = null) where T : PopUpBase
    {
        // Without a canvas no copy is made: it would run under the scene root, uncounted and never closed.
        Canvas? canvas = Canopy.Instance.Core?.GetCanvas();
        if (template == null || canvas == null)
        {
            return null;
        }
        return InitialisePopup<T>(Instantiate(template, canvas.Transform), closedCallback);
    }

    /// <summary>Puts <paramref name="copy"/> on top of the root canvas and initialises its popup; null without either.</summary>
    public static T? InitialisePopup<T>(SceneObject? copy, Action? closedCallback = null) where T : PopUpBase
    {
        Canvas? canvas = Canopy.Instance.Core?.GetCanvas();
        if (canvas == null || copy == null)
        {
            return null;
        }
        copy.Transform.SetParent(canvas.Transform, false);
        copy.Transform.SetAsLastSibling();
        T? popup = copy.GetComponent<T>();
        popup?.InitialiseBase(closedCallback);
        return popup;
    }

    public static bool IsTherePopupActive() => PopupsActive > 0;

    public static int NumPopupsActive() => PopupsActive;

    /// <summary>Counts the popup in and listens for the system back event.</summary>
    public void InitialiseBase(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        if (m_isCounted)
        {
            return;
        }
        m_isCounted = true;
        Open(true)?.Add(this);
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(PopupsActive);
        CoreEvents.SystemBackPressed += HandleBackPressed;
    }

    /// <summary>
    /// Closes with the negative click. With an "Outro" state the popup stays until that state ends
    /// (an animator that is off or an inactive popup leaves it open); without one it goes at once.
    /// </summary>
    public void Close()
    {
        UISounds.PlayNegative();
        if (m_uiAnimator != null && m_uiAnimator.HasAnimationStateWithName(ANIM_OUTRO))
        {
            m_uiAnimator.PlayAnimation(ANIM_OUTRO, FinishClosing);
            return;
        }
        FinishClosing();
    }

    /// <summary>For the popup's close control; the same as <see cref="Close"/>.</summary>
    public void OnClosedPopUpPressed() => Close();

    /// <summary>Whether the system back event may close this popup.</summary>
    public virtual bool AllowHardBackButtonPress() => true;

    /// <summary>
    /// Closes this popup when it is the topmost one (the last opened of those still open), so one back
    /// press goes back one popup: the settings opened over the pause popup close and leave the pause popup.
    /// </summary>
    public void HandleBackPressed()
    {
        List<PopUpBase>? open = Open(false);
        if (open != null && open.Count > 0 && open[^1] == this && AllowHardBackButtonPress())
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        if (!m_isCounted)
        {
            return;
        }
        m_isCounted = false;
        Open(false)?.Remove(this);
        UIEvents.SendPopUpClosedEvent(PopupsActive);
        CoreEvents.SystemBackPressed -= HandleBackPressed;
    }

    private void FinishClosing()
    {
        // Taken and cleared, so a second close before the destroy does not report twice.
        Action? callback = m_closedcallback;
        m_closedcallback = null;
        callback?.Invoke();
        Destroy(SceneObject);
    }

    // Popups open in the current run; outside a run none are.
    private static int PopupsActive => Open(false)?.Count ?? 0;

    /// <summary>The current run's open popups in the order they opened (the last draws on top); null outside a run.</summary>
    private static List<PopUpBase>? Open(bool create)
    {
        if (Runtime.Current is not { } runtime)
        {
            return null;
        }
        return create ? runtime.Services.Get<OpenPopups>().m_popups : runtime.Services.Find<OpenPopups>()?.m_popups;
    }

    private sealed class OpenPopups
    {
        public readonly List<PopUpBase> m_popups = [];
    }
}
