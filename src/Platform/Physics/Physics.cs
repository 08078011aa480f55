using System.Numerics;

namespace Platform.Physics;

/// <summary>Static access to the current runtime's physics world (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>Layer mask with every layer.</summary>
    public const int ALL_LAYERS = PhysicsWorld.ALL_LAYERS;
    /// <summary>Layer mask that ray casts use when none is given: every layer but "IgnoreRaycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = PhysicsWorld.DEFAULT_RAYCAST_LAYERS;

    private static PhysicsWorld World => Runtime.Current?.Physics ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>The current runtime's gravity in metres per second squared.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, int, bool)"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ALL_LAYERS, bool hitTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.ComputePenetration"/>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance) =>
        PhysicsWorld.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);
}
