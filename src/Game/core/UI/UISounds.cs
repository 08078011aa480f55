namespace VTCore.UI;

/// <summary>The confirmation clicks of the framework's popups, on the sound-effects channel.</summary>
internal static class UISounds
{
    public static void PlayPositive()
    {
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.ButtonPositive);
    }

    public static void PlayNegative()
    {
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.ButtonNegative);
    }
}
