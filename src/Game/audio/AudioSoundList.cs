namespace VTAudio;

/// <summary>The clips the framework's user interface plays, in their fixed order.</summary>
public sealed class AudioSoundList
{
    public AudioClipReference Example = new();

    /// <summary>Settings popup: a switch turned on.</summary>
    public AudioClipReference ButtonPositive = new();

    /// <summary>Settings popup: a switch turned off; every popup as it closes.</summary>
    public AudioClipReference ButtonNegative = new();

    /// <summary>Every press of a UI control, as a one-shot.</summary>
    public AudioClipReference AutoButton = new();

    /// <summary>The typewriter label, every other character.</summary>
    public AudioClipReference Talk = new();

    /// <summary>The score widget on a new best score.</summary>
    public AudioClipReference NewRecord = new();

    public AudioClipReference MusicMain = new();

    public AudioClipReference MusicMenu = new();
}
