using Platform;
using VTCore;

namespace VTGameplay;

/// <summary>One switch for music and sound effects together, with an on and an off picture.</summary>
public class SoundToggleWidget : Behaviour
{
    internal SceneObject? m_on;
    internal SceneObject? m_off;

    protected override void OnStart() => UpdateVisuals();

    public void UpdateVisuals()
    {
        bool music = Canopy.Instance.Audio?.MusicEnabled ?? false;
        m_on?.SetActive(music);
        m_off?.SetActive(!music);
    }

    /// <summary>Both switches take the opposite of the music switch, so they end up equal.</summary>
    public void OnMusicTooglePressed()
    {
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        if (audio != null)
        {
            bool value = !audio.MusicEnabled;
            audio.MusicEnabled = value;
            audio.SFXEnabled = value;
        }
        UpdateVisuals();
    }
}
