/*
 * Opens the settings popup in the real main scene, presses its switches and buttons, and checks
 * the settings, the animations and the click sounds that result. Most tests build a PopupGame, put
 * a ClickLog in front of its audio manager, open the popup and clear the log, so that only the
 * clicks of the press under test remain. The log passes calls on to the real manager, so settings
 * behave as in play. Its order of noting first and playing second lets a test tell whether a
 * setting changed before or after its click was requested.
 */
using Platform;
using VTAudio;
using VTCore;
using VTCore.Interface;
using VTCore.UI;
using VTGameplay;
using VTUserInterface;

namespace Game.Tests.Popups;

/// <summary>Stands in front of the real audio manager and notes each click with the sound-effects switch as it was when the click was asked for.</summary>
internal sealed class ClickLog : IAudioManager
{
    private readonly IAudioManager m_inner;

    public ClickLog(IAudioManager inner)
    {
        m_inner = inner;
    }

    public List<(string Clip, bool SfxWasOn, int Channel)> Plays { get; } = [];

    /// <summary>
    /// Wraps whichever manager is current, so a game must already be running, and clicks made
    /// before this call are not in the log.
    /// </summary>
    public static ClickLog Install()
    {
        var log = new ClickLog(Canopy.Instance.Audio!.Manager!);
        Canopy.Instance.InitialiseAudioCanopy(log);
        return log;
    }

    /// <summary>
    /// Both switches read and write the inner manager and keep no copy, so the log can't disagree
    /// with the real setting.
    /// </summary>
    public bool SFXEnabled
    {
        get => m_inner.SFXEnabled;
        set => m_inner.SFXEnabled = value;
    }

    public bool MusicEnabled
    {
        get => m_inner.MusicEnabled;
        set => m_inner.MusicEnabled = value;
    }

    public AudioSoundList? AudioSoundList => m_inner.AudioSoundList;

    public void Stop(int channel) => m_inner.Stop(channel);

    /// <summary>
    /// Clips are told apart by reference to the sound list's own two button clips. The entry is
    /// added before the call is passed on, so it is there even if the manager then plays nothing.
    /// </summary>
    public void Play(AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping, Action? callback, float pitch)
    {
        AudioSoundList list = m_inner.AudioSoundList!;
        string name = ReferenceEquals(clipRef, list.ButtonPositive) ? "positive" : ReferenceEquals(clipRef, list.ButtonNegative) ? "negative" : "other";
        Plays.Add((name, m_inner.SFXEnabled, channel));
        m_inner.Play(clipRef, channel, delay, force, looping, callback, pitch);
    }

    /// <summary>
    /// Passed on without an entry: Plays holds calls to Play only.
    /// </summary>
    public void PlayOneShot(AudioClipReference? clip, int channel, float volume, float pitch) => m_inner.PlayOneShot(clip, channel, volume, pitch);
}

public class SettingsPopupTests
{
    /// <summary>
    /// Twenty frames after the click let the switches come to rest before a test looks at them or
    /// presses them. With a ClickLog installed, the press on the settings button is logged too,
    /// which is why tests clear Plays afterwards.
    /// </summary>
    private static PopUpSettings Open(PopupGame game)
    {
        game.Click("SettingsButton");
        PopUpSettings popup = game.OpenedPopup<PopUpSettings>();
        game.Step(20);
        return popup;
    }

    /// <summary>
    /// The two sizes lie on either side of the limit: 1023 MB hides the switch and 1024 MB shows
    /// it. Both cases have a rumble output, so memory alone decides.
    /// </summary>
    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    public void TheHapticSwitchShowsOnlyOnDevicesThatSupportHaptics(int memoryMB, bool shown)
    {
        using var game = new PopupGame(runtime =>
        {
            runtime.Facts.SystemMemoryMB = memoryMB;
            runtime.Facts.RumbleOutput = new Game.Tests.Haptics.TestRumble();
        });
        PopUpSettings popup = Open(game);
        Assert.Equal(shown, popup.m_hapticToggleGroup!.ActiveSelf);
        // A hidden switch is never animated.
        Assert.Equal(shown ? PopUpSettings.ANIM_ON : "", popup.m_hapticToggle!.GetCurrentAnim());
        Assert.False(popup.m_feedbackButton!.ActiveSelf);
        Assert.False(popup.m_privacyPolicyButton!.ActiveSelf);
    }

    [Fact]
    public void WithoutAPadThatRumblesTheHapticSwitchIsHidden()
    {
        // 8192 MB is far above the limit, so only the lack of a rumble output can hide the switch
        // here.
        using var game = new PopupGame(runtime => runtime.Facts.SystemMemoryMB = 8192);
        PopUpSettings popup = Open(game);

        Assert.False(popup.m_hapticToggleGroup!.ActiveSelf);
    }

    [Fact]
    public void OpenedWithSoundEffectsOffTheSwitchRestsAtOffAndAPressSlidesItOnWithThePositiveClick()
    {
        using var game = new PopupGame();
        // Must be off before the popup opens, because the test is about the state the switch takes
        // on opening.
        Canopy.Instance.Audio!.SFXEnabled = false;
        ClickLog clicks = ClickLog.Install();
        PopUpSettings popup = Open(game);
        Assert.Equal(PopUpSettings.ANIM_OFF, popup.m_soundToggle!.GetCurrentAnim());
        Platform.Transform knob = popup.m_soundToggle.Transform.Find("Knob")!;
        Assert.Equal(-PopupTemplates.KNOB_TRAVEL, knob.LocalPosition.X, 3);
        // This one entry comes from the settings button, and it is asked for even though sound
        // effects are off.
        Assert.Equal([("positive", false, 2)], clicks.Plays);

        clicks.Plays.Clear();
        game.Click("SoundToggle");
        Assert.True(Canopy.Instance.Audio.SFXEnabled);
        Assert.Equal(PopUpSettings.ANIM_SLIDEON, popup.m_soundToggle.GetCurrentAnim());
        // True here means the setting was already on when the click was requested. In the opposite
        // order the entry would read false.
        Assert.Equal([("positive", true, 2)], clicks.Plays);
        // The slide has to finish first: the knob travels from -KNOB_TRAVEL to +KNOB_TRAVEL.
        game.Step(20);
        Assert.Equal(PopupTemplates.KNOB_TRAVEL, knob.LocalPosition.X, 3);
    }

    [Fact]
    public void SwitchingSoundEffectsOffPlaysTheNegativeClickAfterTheSettingIsOff()
    {
        using var game = new PopupGame();
        Assert.True(Canopy.Instance.Audio!.SFXEnabled);
        ClickLog clicks = ClickLog.Install();
        PopUpSettings popup = Open(game);
        Assert.Equal(PopUpSettings.ANIM_ON, popup.m_soundToggle!.GetCurrentAnim());
        clicks.Plays.Clear();

        game.Click("SoundToggle");
        Assert.False(Canopy.Instance.Audio.SFXEnabled);
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popup.m_soundToggle.GetCurrentAnim());
        // False shows that the setting went off first and that the click was requested all the
        // same. Whether it is heard is left to the real manager.
        Assert.Equal([("negative", false, 2)], clicks.Plays);
    }

    [Fact]
    public void TheHapticSwitchFlipsTheStoredSettingBothWays()
    {
        using var game = new PopupGame(runtime =>
        {
            runtime.Facts.SystemMemoryMB = 4096;
            runtime.Facts.RumbleOutput = new Game.Tests.Haptics.TestRumble();
        });
        ClickLog clicks = ClickLog.Install();
        PopUpSettings popup = Open(game);
        Assert.True(Canopy.Instance.Haptics!.GetEnabled());
        clicks.Plays.Clear();

        // Two presses with no extra steps between them: the first must turn the setting off, the
        // second on again, each with its own slide and click.
        game.Click("HapticToggle");
        Assert.False(Canopy.Instance.Haptics.GetEnabled());
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popup.m_hapticToggle!.GetCurrentAnim());
        game.Click("HapticToggle");
        Assert.True(Canopy.Instance.Haptics.GetEnabled());
        Assert.Equal(PopUpSettings.ANIM_SLIDEON, popup.m_hapticToggle.GetCurrentAnim());
        Assert.Equal(["negative", "positive"], clicks.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void TheCloseButtonClosesWithTheNegativeClick()
    {
        using var game = new PopupGame();
        ClickLog clicks = ClickLog.Install();
        PopUpSettings popup = Open(game);
        clicks.Plays.Clear();
        game.Click("CloseButton");
        Assert.True(game.RunUntilGone(popup));
        Assert.All(clicks.Plays, p => Assert.Equal("negative", p.Clip));
        // Assert.All passes on an empty list, so without this line a silent close would go
        // unnoticed.
        Assert.NotEmpty(clicks.Plays);
    }

    /// <summary>
    /// Online, only the settings popup is active, so the count is 1. Offline, a second popup joins
    /// it and the click turns negative.
    /// </summary>
    [Theory]
    [InlineData(false, "positive", 1)]
    [InlineData(true, "negative", 2)]
    public void FeedbackOfflineTellsThePlayerSo(bool offline, string click, int popups)
    {
        using var game = new PopupGame();
        ClickLog clicks = ClickLog.Install();
        PopUpSettings popup = Open(game);
        clicks.Plays.Clear();
        // Changed after the popup has opened, so the network state has to be read at the press.
        game.Runtime.Facts.NetworkReachable = !offline;
        // Calls the handler directly, since the popup's feedback button is not active and can't be
        // clicked.
        popup.OnEmailPressed();
        Assert.Equal([click], clicks.Plays.Select(p => p.Clip));
        Assert.Equal(popups, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void TheSoundWidgetTurnsBothSwitchesTheWayOfTheMusic()
    {
        using var game = new PopupGame();
        Canopy.AudioAccess audio = Canopy.Instance.Audio!;
        // The switches start out different on purpose. With music on and effects off, a press must
        // turn both off; flipping each by itself would turn the effects on.
        audio.MusicEnabled = true;
        audio.SFXEnabled = false;

        var widgetObject = new SceneObject("SoundToggleWidget", game.Manager.m_canvas!.Transform);
        var on = new SceneObject("On", widgetObject.Transform);
        var off = new SceneObject("Off", widgetObject.Transform);
        SoundToggleWidget widget = widgetObject.AddComponent<SoundToggleWidget>();
        widget.m_on = on;
        widget.m_off = off;
        // On and Off must be assigned before this frame, in which the widget first shows the state
        // of the music.
        game.Step();
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        widget.OnMusicTooglePressed();
        Assert.False(audio.MusicEnabled);
        Assert.False(audio.SFXEnabled);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        widget.OnMusicTooglePressed();
        Assert.True(audio.MusicEnabled && audio.SFXEnabled);
        Assert.True(on.ActiveSelf);
    }
}
