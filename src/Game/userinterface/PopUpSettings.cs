using System.Net;
using Platform;
using VTCore;
using VTCore.UI;

namespace VTUserInterface;

/// <summary>
/// The settings popup: animated music, sound-effect and haptic switches, each with a confirmation click, and a
/// close control. The switches show the stored settings every time the popup opens. The feedback
/// and privacy-policy controls are hidden in this game.
/// </summary>
public class PopUpSettings : PopUpBase
{
    public const string TEMPLATE_NAME = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    internal UIAnimator? m_musicToggle;
    internal UIAnimator? m_soundToggle;
    internal SceneObject? m_hapticToggleGroup;
    internal UIAnimator? m_hapticToggle;
    internal SceneObject? m_feedbackButton;
    internal SceneObject? m_privacyPolicyButton;

    protected override void OnStart()
    {
        ConfigureMusic();
        ConfigureSound();
        ConfigureHaptic();
        ConfigureFeedback();
        ConfigurePrivacyPolicy();
        UISounds.PlayPositive();
    }

    public void ConfigureMusic()
    {
        bool enabled = Canopy.Instance.Audio?.MusicEnabled ?? false;
        m_musicToggle?.PlayAnimation(enabled ? ANIM_ON : ANIM_OFF);
    }

    public void ConfigureSound()
    {
        bool enabled = Canopy.Instance.Audio?.SFXEnabled ?? false;
        m_soundToggle?.PlayAnimation(enabled ? ANIM_ON : ANIM_OFF);
    }

    public void ConfigureHaptic()
    {
        Canopy.HapticsAccess? haptics = Canopy.Instance.Haptics;
        m_hapticToggleGroup?.SetActive(haptics?.GetSupported() ?? false);
        if (m_hapticToggle != null && m_hapticToggle.SceneObject.ActiveInHierarchy)
        {
            m_hapticToggle.PlayAnimation(haptics?.GetEnabled() ?? false ? ANIM_ON : ANIM_OFF);
        }
    }

    public void ConfigureFeedback() => m_feedbackButton?.SetActive(false);

    public void ConfigurePrivacyPolicy() => m_privacyPolicyButton?.SetActive(false);

    public void OnMusicTogglePressed()
    {
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        if (audio != null)
        {
            audio.MusicEnabled = !audio.MusicEnabled;
        }
        bool enabled = audio?.MusicEnabled ?? false;
        ShowSwitched(m_musicToggle, enabled);
    }

    public void OnSoundTogglePressed()
    {
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        if (audio != null)
        {
            audio.SFXEnabled = !audio.SFXEnabled;
        }
        // Read back: the audio manager has the last word on the switch.
        bool enabled = audio?.SFXEnabled ?? false;
        ShowSwitched(m_soundToggle, enabled);
    }

    public void OnHapticTogglePressed()
    {
        Canopy.HapticsAccess? haptics = Canopy.Instance.Haptics;
        haptics?.SetEnabled(!haptics.GetEnabled());
        bool enabled = haptics?.GetEnabled() ?? false;
        ShowSwitched(m_hapticToggle, enabled);
    }

    public void OnClosePressed()
    {
        Close();
        UISounds.PlayNegative();
    }

    /// <summary>Feedback needs the internet; offline the player is told so.</summary>
    public void OnEmailPressed()
    {
        if (Vantor.IsInAirplaneMode())
        {
            Vantor.ShowPopUpInfo(null);
            UISounds.PlayNegative();
            return;
        }
        UISounds.PlayPositive();
    }

    /// <summary>The feedback e-mail is not settled; nothing is sent.</summary>
    public void CreateEmail()
    {
    }

    /// <summary>Percent-escapes <paramref name="url"/> for a mail link: spaces become "%20", a plus sign "%2B".</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    public void OnPrivacyPolicyPressed()
    {
    }

    private static void ShowSwitched(UIAnimator? toggle, bool enabled)
    {
        if (enabled)
        {
            toggle?.PlayAnimation(ANIM_SLIDEON);
            UISounds.PlayPositive();
        }
        else
        {
            toggle?.PlayAnimation(ANIM_SLIDEOFF);
            UISounds.PlayNegative();
        }
    }
}
