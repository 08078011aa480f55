using Platform;
using Platform.UI;
using VTCore;

namespace VTAudio;

/// <summary>Plays the auto-button click whenever the player presses a UI control, unless the control is tagged to stay quiet.</summary>
public sealed class AudioAutoButton : Behaviour
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    /// <summary>After all frame updates, so the press of this frame has selected its control.</summary>
    protected override void OnLateUpdate()
    {
        if (!Engine.Input.GetMouseButtonDown(0))
        {
            return;
        }
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        AudioClipReference? click = audio?.AudioSoundList?.AutoButton;
        if (audio == null || !audio.SFXEnabled || click == null)
        {
            return;
        }
        SceneObject? selected = EventSystem.Current?.CurrentSelectedObject;
        if (selected != null && selected.GetComponent<Selectable>() != null && !selected.CompareTag(DONT_TRIGGER_AUTO_SOUND_TAG))
        {
            audio.PlayOneShotSFX(click, 1f, AudioManager.CHANNEL_SFX, 1f);
        }
    }
}
