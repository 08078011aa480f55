using Platform;

namespace VTGameplay;

/// <summary>Destroys its object <c>m_killTime</c> game seconds after creation (0: at the end of that frame).</summary>
public sealed class KillMePlease : Component
{
    internal float m_killTime;

    protected override void OnCreate()
    {
        Destroy(SceneObject, m_killTime);
    }
}
