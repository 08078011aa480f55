using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using VTCore.UI;
using VTUserInterface;

/// <summary>
/// The popup templates and the settings gear. A popup is a full-screen dimmed layer that takes
/// every touch, with a light panel in the middle; it fades and scales in ("Intro") and out ("Outro").
/// </summary>
internal static class PopupTemplates
{
    public const string INFO = "Prefabs/Popups/PopUpInfo";
    public const string FORCE_CONNECTION = "Prefabs/Popups/PopUpForceConnection";

    public const string INFO_DEFAULT_TEXT = "You seem to be offline. Please check your connection and try again.";

    public const float INTRO_SECONDS = 0.22f;
    public const float OUTRO_SECONDS = 0.18f;
    public const float SLIDE_SECONDS = 0.16f;

    /// <summary>Knob centre from the middle of a switch's track, canvas units (right is on).</summary>
    public const float KNOB_TRAVEL = 50f;

    private static readonly Color s_dim = new(0.03f, 0.05f, 0.1f, 0.6f);
    private static readonly Color s_shadow = new(0f, 0f, 0f, 0.22f);
    private static readonly Color s_panel = new(0.97f, 0.97f, 0.99f);
    private static readonly Color s_header = new(0.24f, 0.5f, 0.9f);
    private static readonly Color s_text = new(0.17f, 0.19f, 0.25f);

    /// <summary>Body text on a popup's light panel.</summary>
    public static Color PANEL_TEXT => s_text;
    private static readonly Color s_rowLine = new(0.88f, 0.89f, 0.93f);
    private static readonly Color s_closeButton = new(0.93f, 0.38f, 0.36f);
    private static readonly Color s_gear = new(0.96f, 0.97f, 1f, 0.95f);
    private static readonly Color s_gearHole = new(0.24f, 0.5f, 0.9f);
    private static readonly Color s_settingsButton = new(0.45f, 0.5f, 0.62f);

    /// <summary>Track colours of a switch that is on and off.</summary>
    public static readonly Color SWITCH_ON = new(0.3f, 0.78f, 0.46f);
    public static readonly Color SWITCH_OFF = new(0.72f, 0.74f, 0.79f);

    public static void Register()
    {
        Resources.Register(PopUpSettings.TEMPLATE_NAME, BuildSettings);
        Resources.Register(PausePopup.TEMPLATE_NAME, BuildPause);
        Resources.Register(INFO, BuildInfo);
        Resources.Register(FORCE_CONNECTION, BuildForceConnection);
    }

    /// <summary>The gear in the top-right corner of <paramref name="parent"/> that opens the settings popup.</summary>
    public static SceneObject AddSettingsButton(Transform parent)
    {
        SceneObject gear = UiBuilder.Element("SettingsButton", parent, new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(150f, 150f));
        // The whole square takes the press, above the start screen's touch area, so the press never starts play.
        gear.AddComponent<NonDrawingGraphic>();
        Button button = gear.AddComponent<Button>();
        SettingsButton opener = gear.AddComponent<SettingsButton>();
        button.OnClick.AddListener(opener.OnPress);

        UiBuilder.Panel(UiBuilder.Element("GearToothH", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 36f)), s_gear);
        UiBuilder.Panel(UiBuilder.Element("GearToothV", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 128f)), s_gear);
        Image body = Circle(UiBuilder.Element("GearBody", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f)), s_gear);
        Circle(UiBuilder.Element("GearHole", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f)), s_gearHole);
        button.TargetGraphic = body;
        return gear;
    }

    private static SceneObject BuildSettings()
    {
        (SceneObject root, SceneObject panel) = Frame("PopUpSettings", "Settings", new Vector2(840f, 860f));
        PopUpSettings popup = root.AddComponent<PopUpSettings>();

        // The rows and the close button stack under the title bar, so a hidden row (no vibration on
        // this device) leaves no hole: the block stays centred in the panel.
        SceneObject body = UiBuilder.FullScreen("Body", panel.Transform);
        RectTransform.Of(body).Stretch(top: 160f);
        VerticalLayoutGroup stack = body.AddComponent<VerticalLayoutGroup>();
        stack.ChildAlignment = TextAnchor.MIDDLE_CENTER;
        stack.ChildControlWidth = false;
        stack.Spacing = 10f;
        Transform rows = body.Transform;

        SceneObject musicRow = Row("MusicRow", rows, 0f, "Music");
        popup.m_musicToggle = Switch("MusicToggle", musicRow.Transform, popup.OnMusicTogglePressed);

        SceneObject soundRow = Row("SoundRow", rows, 0f, "Sound effects");
        popup.m_soundToggle = Switch("SoundToggle", soundRow.Transform, popup.OnSoundTogglePressed);

        SceneObject hapticGroup = Row("HapticToggleGroup", rows, 0f, "Vibration");
        popup.m_hapticToggleGroup = hapticGroup;
        popup.m_hapticToggle = Switch("HapticToggle", hapticGroup.Transform, popup.OnHapticTogglePressed);

        popup.m_feedbackButton = TextButton("FeedbackButton", rows, 0f, "Feedback", s_header, popup.OnEmailPressed).SceneObject;
        popup.m_privacyPolicyButton = TextButton("PrivacyPolicyButton", rows, 0f, "Privacy Policy", s_header, popup.OnPrivacyPolicyPressed).SceneObject;
        UiBuilder.Element("CloseGap", rows, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 30f));
        TextButton("CloseButton", rows, 0f, "Close", s_closeButton, popup.OnClosePressed).IsDefault = true;
        return root;
    }

    // Over a frozen game: its animations run on real time, as do those of the settings it opens.
    private static SceneObject BuildPause()
    {
        (SceneObject root, SceneObject panel) = Frame("PausePopup", "Paused", new Vector2(840f, 760f));
        PausePopup popup = root.AddComponent<PausePopup>();
        TextButton("ResumeButton", panel.Transform, 120f, "Resume", SWITCH_ON, popup.OnResumePressed).IsDefault = true;
        TextButton("RestartButton", panel.Transform, -50f, "Restart level", s_header, popup.OnRestartPressed);
        Button settings = TextButton("SettingsButton", panel.Transform, -220f, "Settings", s_settingsButton, () => { });
        SettingsButton opener = settings.SceneObject.AddComponent<SettingsButton>();
        settings.OnClick.RemoveAllListeners();
        settings.OnClick.AddListener(opener.OnPress);
        return root;
    }

    /// <summary>The game screen's pause control in the top-right corner of <paramref name="parent"/>: two bars on a round button.</summary>
    public static SceneObject AddPauseButton(Transform parent)
    {
        SceneObject obj = UiBuilder.Element("PauseButton", parent, new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(150f, 150f));
        obj.AddComponent<NonDrawingGraphic>();
        Button button = obj.AddComponent<Button>();
        PauseButton pause = obj.AddComponent<PauseButton>();
        button.OnClick.AddListener(pause.OnPress);
        Image disc = Circle(UiBuilder.Element("PauseDisc", obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f)), s_gear);
        UiBuilder.Panel(UiBuilder.Element("PauseBarLeft", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(-17f, 0f), new Vector2(22f, 56f)), s_gearHole);
        UiBuilder.Panel(UiBuilder.Element("PauseBarRight", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(17f, 0f), new Vector2(22f, 56f)), s_gearHole);
        button.TargetGraphic = disc;
        return obj;
    }

    private static SceneObject BuildInfo()
    {
        (SceneObject root, SceneObject panel) = Frame("PopUpInfo", "Info", new Vector2(840f, 640f));
        PopUpInfo popup = root.AddComponent<PopUpInfo>();
        popup.m_bodyText = Body(panel, INFO_DEFAULT_TEXT);
        TextButton("CloseButton", panel.Transform, -220f, "OK", s_header, popup.OnClosedPopUpPressed).IsDefault = true;
        return root;
    }

    // No close control: it goes by itself once the device is online.
    private static SceneObject BuildForceConnection()
    {
        (SceneObject root, SceneObject panel) = Frame("PopUpForceConnection", "No connection", new Vector2(840f, 560f));
        root.AddComponent<PopUpForceConnection>();
        Body(panel, "Please connect to the internet to play.");
        return root;
    }

    /// <summary>A popup's dimmed full-screen root and its panel with a title bar, animated in and out on real time.</summary>
    internal static (SceneObject Root, SceneObject Panel) Frame(string name, string title, Vector2 size)
    {
        SceneObject root = UiBuilder.FullScreen(name);
        // The dim layer takes every touch, so nothing under an open popup reacts.
        UiBuilder.Panel(root, s_dim, takesTouches: true);
        root.AddComponent<CanvasGroup>();
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = PopupController();
        // Popups open over a paused game too.
        animator.UnscaledTime = true;
        UIAnimator uiAnimator = root.AddComponent<UIAnimator>();
        uiAnimator.AddState(VTCore.UI.PopUpBase.ANIM_INTRO);
        uiAnimator.AddState(VTCore.UI.PopUpBase.ANIM_OUTRO);

        SceneObject shadow = UiBuilder.Element("PanelShadow", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), size + new Vector2(16f, 16f));
        UiBuilder.Panel(shadow, s_shadow);
        SceneObject panel = UiBuilder.Element("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiBuilder.Panel(panel, s_panel);
        SceneObject header = UiBuilder.Element("Header", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(size.X, 160f));
        UiBuilder.Panel(header, s_header);
        SceneObject titleText = UiBuilder.FullScreen("Title", header.Transform);
        UiBuilder.Label(titleText, title, 76, Color.White).Bold = true;
        return (root, panel);
    }

    private static TextLabel Body(SceneObject panel, string text)
    {
        SceneObject body = UiBuilder.Element("BodyText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(720f, 240f));
        TextLabel label = UiBuilder.Label(body, text, 56, s_text);
        label.WrapText = true;
        return label;
    }

    private static SceneObject Row(string name, Transform panel, float y, string caption)
    {
        SceneObject row = UiBuilder.Element(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(720f, 140f));
        SceneObject line = UiBuilder.Element(name + "Line", row.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(720f, 4f));
        UiBuilder.Panel(line, s_rowLine);
        SceneObject label = UiBuilder.Element(name + "Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(480f, 120f));
        UiBuilder.Label(label, caption, 64, s_text, TextAnchor.MIDDLE_LEFT);
        return row;
    }

    /// <summary>A wide button with a caption on <paramref name="panel"/>, <paramref name="y"/> canvas units from its middle.</summary>
    internal static Button TextButton(string name, Transform panel, float y, string text, Color color, Action onClick)
    {
        Button button = UiBuilder.Button(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), text, onClick);
        button.SceneObject.GetComponent<Image>()!.Color = color;
        return button;
    }

    /// <summary>A switch: a track that changes colour and a round knob that slides, driven through "On", "Off", "SlideOn" and "SlideOff".</summary>
    private static UIAnimator Switch(string name, Transform row, Action onPressed)
    {
        SceneObject track = UiBuilder.Element(name, row, new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(200f, 100f));
        UiBuilder.Panel(track, SWITCH_OFF, takesTouches: true);
        Button button = track.AddComponent<Button>();
        button.OnClick.AddListener(onPressed);
        SceneObject knob = UiBuilder.Element("Knob", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(-KNOB_TRAVEL, 0f), new Vector2(84f, 84f));
        Circle(knob, Color.White);

        // Order matters: the engine animator is enabled before the wrapper asks it to play.
        Animator switchAnimator = track.AddComponent<Animator>();
        switchAnimator.Controller = SwitchController();
        switchAnimator.UnscaledTime = true;
        UIAnimator animator = track.AddComponent<UIAnimator>();
        animator.AddState(PopUpSettings.ANIM_ON);
        animator.AddState(PopUpSettings.ANIM_OFF);
        animator.AddState(PopUpSettings.ANIM_SLIDEON);
        animator.AddState(PopUpSettings.ANIM_SLIDEOFF);
        return animator;
    }

    private static Image Circle(SceneObject obj, Color color)
    {
        Image image = UiBuilder.Panel(obj, color);
        image.Type = ImageType.FILLED;
        image.FillMethod = FillMethod.RADIAL_360;
        image.FillAmount = 1f;
        return image;
    }

    // Shared, never changed once built, so the games of several threads may read them together.
    private static readonly Lazy<AnimatorController> s_switchController = new(BuildSwitchController);
    private static readonly Lazy<AnimatorController> s_popupController = new(BuildPopupController);

    private static AnimatorController SwitchController() => s_switchController.Value;

    private static AnimatorController PopupController() => s_popupController.Value;

    private static AnimatorController BuildSwitchController()
    {
        var controller = new AnimatorController("Switch");
        // "Off" first: it is the pose an animator shows before the popup reads the setting.
        controller.AddState(PopUpSettings.ANIM_OFF, SwitchClip(PopUpSettings.ANIM_OFF, 0f, 0f));
        controller.AddState(PopUpSettings.ANIM_ON, SwitchClip(PopUpSettings.ANIM_ON, 1f, 1f));
        controller.AddState(PopUpSettings.ANIM_SLIDEON, SwitchClip(PopUpSettings.ANIM_SLIDEON, 0f, 1f));
        controller.AddState(PopUpSettings.ANIM_SLIDEOFF, SwitchClip(PopUpSettings.ANIM_SLIDEOFF, 1f, 0f));
        return controller;
    }

    // From and to are 0 for off and 1 for on; equal ends make a resting pose of no length.
    private static AnimationClip SwitchClip(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        float end = from == to ? 0f : SLIDE_SECONDS;
        clip.AddCurve("Knob", AnimatedProperty.LOCAL_POSITION_X, Ease(end, Lerp(-KNOB_TRAVEL, KNOB_TRAVEL, from), Lerp(-KNOB_TRAVEL, KNOB_TRAVEL, to)));
        clip.AddCurve("", AnimatedProperty.COLOR_R, Ease(end, Lerp(SWITCH_OFF.R, SWITCH_ON.R, from), Lerp(SWITCH_OFF.R, SWITCH_ON.R, to)));
        clip.AddCurve("", AnimatedProperty.COLOR_G, Ease(end, Lerp(SWITCH_OFF.G, SWITCH_ON.G, from), Lerp(SWITCH_OFF.G, SWITCH_ON.G, to)));
        clip.AddCurve("", AnimatedProperty.COLOR_B, Ease(end, Lerp(SWITCH_OFF.B, SWITCH_ON.B, from), Lerp(SWITCH_OFF.B, SWITCH_ON.B, to)));
        clip.Length = end;
        return clip;
    }

    private static AnimatorController BuildPopupController()
    {
        var intro = new AnimationClip(VTCore.UI.PopUpBase.ANIM_INTRO);
        intro.AddCurve("", AnimatedProperty.CANVAS_GROUP_ALPHA, EasingCurve.EaseInOut(0f, 0f, INTRO_SECONDS * 0.7f, 1f));
        var pop = new EasingCurve(new Keyframe(0f, 0.85f), new Keyframe(INTRO_SECONDS * 0.7f, 1.03f), new Keyframe(INTRO_SECONDS, 1f));
        intro.AddCurve("Panel", AnimatedProperty.LOCAL_SCALE_X, pop);
        intro.AddCurve("Panel", AnimatedProperty.LOCAL_SCALE_Y, pop);
        intro.AddCurve("PanelShadow", AnimatedProperty.LOCAL_SCALE_X, pop);
        intro.AddCurve("PanelShadow", AnimatedProperty.LOCAL_SCALE_Y, pop);
        intro.Length = INTRO_SECONDS;

        var outro = new AnimationClip(VTCore.UI.PopUpBase.ANIM_OUTRO);
        outro.AddCurve("", AnimatedProperty.CANVAS_GROUP_ALPHA, EasingCurve.EaseInOut(0f, 1f, OUTRO_SECONDS, 0f));
        EasingCurve shrink = EasingCurve.EaseInOut(0f, 1f, OUTRO_SECONDS, 0.9f);
        outro.AddCurve("Panel", AnimatedProperty.LOCAL_SCALE_X, shrink);
        outro.AddCurve("Panel", AnimatedProperty.LOCAL_SCALE_Y, shrink);
        outro.AddCurve("PanelShadow", AnimatedProperty.LOCAL_SCALE_X, shrink);
        outro.AddCurve("PanelShadow", AnimatedProperty.LOCAL_SCALE_Y, shrink);
        outro.Length = OUTRO_SECONDS;

        var controller = new AnimatorController("Popup");
        controller.AddState(VTCore.UI.PopUpBase.ANIM_INTRO, intro);
        controller.AddState(VTCore.UI.PopUpBase.ANIM_OUTRO, outro);
        return controller;
    }

    private static EasingCurve Ease(float end, float from, float to) =>
        end <= 0f ? new EasingCurve(new Keyframe(0f, to)) : EasingCurve.EaseInOut(0f, from, end, to);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
