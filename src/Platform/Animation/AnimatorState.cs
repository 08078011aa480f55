namespace Platform.Animation;

/// <summary>
/// A named state of an animator: one clip, or (a blend state) several clips mixed by the values
/// of two float parameters. <see cref="Speed"/> multiplies the animator's own speed.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<BlendMotion> m_motions = [];

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BASE_LAYER_NAME + "." + name);
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Hash of "Base Layer." and the name.</summary>
    public int FullPathHash { get; }

    /// <summary>The clip of a plain state; null for blend states and empty states.</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>Parameter giving the blend position's x; null for plain states.</summary>
    public string? BlendParameterX { get; private set; }

    public string? BlendParameterY { get; private set; }

    public IReadOnlyList<BlendMotion> Motions => m_motions;

    public bool IsBlend => BlendParameterX != null;

    /// <summary>Makes this a 2D blend of <paramref name="motions"/> by the two parameters' values.</summary>
    public AnimatorState Blend(string parameterX, string parameterY, params BlendMotion[] motions)
    {
        BlendParameterX = parameterX;
        BlendParameterY = parameterY;
        m_motions.Clear();
        m_motions.AddRange(motions);
        return this;
    }

    public override string ToString() => Name;
}
