namespace VTCore.UI;

/// <summary>The confirmation clicks of the framework's popups, on the sound-effects channel.</summary>
internal static class UISounds
{
    public static void PlayPositive()
    {
    }

    public static void PlayNegative()
    {
    }
}
