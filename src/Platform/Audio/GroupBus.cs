namespace Platform.Audio;

/// <summary>The gain of one mixer group as the audio thread sees it: written by the game thread, read once per block.</summary>
internal sealed class GroupBus
{
    private float m_gain = 1f;

    public float Gain
    {
        get => Volatile.Read(ref m_gain);
        set => Volatile.Write(ref m_gain, value);
    }
}
