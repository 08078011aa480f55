namespace Platform.Animation;

/// <summary>
/// A named state of an animator: one clip, or (a blend state) several clips mixed by the values
/// of two float parameters. <see cref="Speed"/> multiplies the animator's own speed.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<BlendMotion> m_motions = [];

    /// <summary>A state named <paramref name="name"/> playing <paramref name="clip"/>; animators find it by that name.</summary>
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BASE_LAYER_NAME + "." + name);
    }

    /// <summary>The name it is played by.</summary>
    public string Name { get; }

    /// <summary>Hash of <see cref="Name"/>, as the animator reports the current state.</summary>
    public int NameHash { get; }

    /// <summary>Hash of "Base Layer." and the name.</summary>
    public int FullPathHash { get; }

    /// <summary>The clip of a plain state; null for blend states and empty states.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed as a factor of the clip's own (1 is normal, 0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Parameter giving the blend position's x; null for plain states.</summary>
    public string? BlendParameterX { get; private set; }

    /// <summary>Parameter giving the blend position's y; null for plain states and 1D blends.</summary>
    public string? BlendParameterY { get; private set; }

    // The parameters' name hashes, so posing a blend each frame hashes no names.
    internal int BlendHashX { get; private set; }

    internal int BlendHashY { get; private set; }

    /// <summary>The clips a blend state mixes with their positions; empty for plain states.</summary>
    public IReadOnlyList<BlendMotion> Motions => m_motions;

    /// <summary>True for a blend state, whose pose mixes clips by parameter values.</summary>
    public bool IsBlend => BlendParameterX != null;

    /// <summary>Makes this a 2D blend of <paramref name="motions"/> by the two parameters' values.</summary>
    public AnimatorState Blend(string parameterX, string parameterY, params BlendMotion[] motions)
    {
        BlendParameterX = parameterX;
        BlendParameterY = parameterY;
        BlendHashX = Animator.StringToHash(parameterX);
        BlendHashY = Animator.StringToHash(parameterY);
        m_motions.Clear();
        m_motions.AddRange(motions);
        return this;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
