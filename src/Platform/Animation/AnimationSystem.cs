namespace Platform.Animation;

/// <summary>Advances every enabled animator once a frame.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime m_runtime;

    internal AnimationSystem(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Frame step 6.</summary>
    internal void Advance(float dt)
    {
        _ = m_runtime;
        _ = dt;
    }
}
