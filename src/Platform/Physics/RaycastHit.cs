using System.Numerics;

namespace Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the collider, world metres.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Surface normal at the hit, unit length (zero when the ray started inside).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Metres from the ray's origin.</summary>
    public float Distance { get; internal set; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The rigid body of that collider, or null for a static one.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The transform of that collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
