namespace Platform.Audio;

internal enum AudioCommandKind : byte
{
    PLAY,
    STOP,
    PAUSE,
    UNPAUSE,
    VOLUME,
    PITCH,
    LOOP,
    GROUP,
    ONE_SHOT,
    SEEK,
    RELEASE,
}

/// <summary>One change to a source, from the game thread to the audio thread. Sequence numbers let the game tell which of its commands the audio thread has seen.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public int Slot;
    public long Seq;
    public AudioClip? Clip;
    public GroupBus? Bus;
    public float Value;
    public long Frames;
}
