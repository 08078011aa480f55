using Platform;

namespace VTCore.Utils;

/// <summary>
/// A manager as a component that reads it every frame last saw it: handed back while it is still live,
/// looked up through <see cref="SceneSingleton{T}.Instance"/> again only once it is not. A live
/// instance is never replaced, so this answers what the look-up would. A value: hold it in a field
/// that is not read-only.
/// </summary>
public struct SingletonRef<T> where T : SceneSingleton<T>, new()
{
    private T? m_instance;

    /// <summary>The current run's instance, as <see cref="SceneSingleton{T}.Instance"/> gives it.</summary>
    public T? Get()
    {
        T? instance = m_instance;
        if (instance != null && !instance.IsDestroyed && instance.SceneObject is { IsDestroyed: false, Scene: not null })
        {
            return instance;
        }
        instance = SceneSingleton<T>.Instance;
        m_instance = instance;
        return instance;
    }
}
