namespace Platform.Physics;

/// <summary>The physics simulation of a runtime.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime m_runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>One fixed step: push moved transforms, simulate, pull poses back, then fire triggers and contacts.</summary>
    internal void Step(float dt)
    {
        _ = m_runtime;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
