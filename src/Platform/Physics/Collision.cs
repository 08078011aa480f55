using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// What a contact callback learns about the other side. The runtime reuses this object between
/// callbacks: read what you need inside the callback and do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The physics layer of the other collider's object.</summary>
    public int Layer => Collider.SceneObject.Layer;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>A world point of the contact as it began.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Unit vector pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of this side relative to the other when the contact began, metres per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
