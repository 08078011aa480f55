namespace Platform.Animation;

/// <summary>
/// The state an animator is in: its name hashes, <see cref="NormalizedTime"/> (1 is one full
/// play; looping states go on counting, non-looping ones keep counting while they hold the last
/// pose) and its clip <see cref="Length"/> in seconds.
/// </summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>Same as <see cref="ShortNameHash"/>.</summary>
    public int NameHash => ShortNameHash;

    /// <summary>True when the state's name (or "Base Layer." and the name) is <paramref name="name"/>.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return ShortNameHash != 0 && (hash == ShortNameHash || hash == FullPathHash);
    }
}
