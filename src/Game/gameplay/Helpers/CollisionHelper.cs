using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>Overlap tests for objects about to be placed among others.</summary>
public static class CollisionHelper
{
    /// <summary>
    /// True when <paramref name="target"/>'s collider penetrates the collider of any live object in
    /// <paramref name="objectsToCheck"/> lying closer than <paramref name="distance"/> (world units); an object without a collider counts as intersecting.
    /// </summary>
    public static bool DoesIntersectWithOtherSpawnedObjects(SceneObject target, IReadOnlyList<SceneObject?> objectsToCheck, float distance)
    {
        Collider? colliderA = target.GetComponent<Collider>();
        if (colliderA == null)
        {
            return true;
        }
        Transform ta = target.Transform;
        Vector3 posA = ta.Position;
        Quaternion rotA = ta.Rotation;
        float limit = distance * distance;
        foreach (SceneObject? other in objectsToCheck)
        {
            if (other == null || other.IsDestroyed || other == target)
            {
                continue;
            }
            Transform tb = other.Transform;
            if (!(Vector3.DistanceSquared(posA, tb.Position) < limit))
            {
                continue;
            }
            Collider? colliderB = other.GetComponent<Collider>();
            if (colliderB == null)
            {
                continue;
            }
            if (colliderB is MeshCollider { Convex: false })
            {
                Log.Warning("Overlapping will happen. " + other.Name + " needs a convex mesh collider", other);
                continue;
            }
            if (Physics.ComputePenetration(colliderA, posA, rotA, colliderB, tb.Position, tb.Rotation, out _, out _))
            {
                return true;
            }
        }
        return false;
    }
}
