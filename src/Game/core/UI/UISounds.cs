using VTAudio;

namespace VTCore.UI;

/// <summary>The confirmation clicks of the framework's popups: forced, once, on the sound-effects channel at normal pitch.</summary>
internal static class UISounds
{
    public static void PlayPositive() => Vantor.PlaySFX(Canopy.Instance.Audio?.AudioSoundList?.ButtonPositive, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);

    public static void PlayNegative() => Vantor.PlaySFX(Canopy.Instance.Audio?.AudioSoundList?.ButtonNegative, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
}
