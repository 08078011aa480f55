using System.Numerics;
using Platform;

namespace VTGameplay;

/// <summary>Marks a piece of level with the point where the next piece attaches.</summary>
public sealed class Chunk : Component
{
    internal Vector3 m_endPoint;
    internal Vector3 m_helperLinesOffset;
    internal bool m_drawGizmos = true;

    public Vector3 EndPoint => m_endPoint;

    /// <summary>Destroys the chunk's object at the end of the frame.</summary>
    public void HandleCleanChunks() => Destroy(SceneObject);
}
