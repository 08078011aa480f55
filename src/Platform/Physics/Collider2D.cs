using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A flat collider in its object's XY plane. A 2D trigger reports <see cref="Behaviour.OnTriggerEnter2D"/>
/// once when another 2D collider starts overlapping it, to behaviours of both objects (enter only).
/// </summary>
public abstract class Collider2D : Component
{
    internal PhysicsWorld2D? m_world;
    internal int m_id;

    /// <summary>Only pairs with at least one trigger are tested.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local XY plane.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Writes the shape's four corners, projected on the world XY plane, in order around the outline.</summary>
    internal abstract void GetWorldCorners(Span<Vector2> corners);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        SceneObject.Runtime?.Physics.World2D.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        m_world?.Remove(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        m_world?.Remove(this);
    }

    internal override void ResetRuntimeState()
    {
        m_world = null;
        m_id = 0;
    }
}
