using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>Random points inside colliders and boxes, drawn from the run's random generator.</summary>
public static class ColliderExtension
{
    /// <summary>
    /// A point within the sphere's radius times its object's local x scale of the object's position.
    /// The collider's centre offset is not added.
    /// </summary>
    public static Vector3 RandomPointInSphere(this SphereCollider col)
    {
        Transform t = col.Transform;
        return t.Position + Engine.Random.InsideUnitSphere * (col.Radius * t.LocalScale.X);
    }

    /// <summary>A uniform point in the box, its coordinates drawn x, then y, then z.</summary>
    public static Vector3 RandomPointInBounds(this Bounds bounds)
    {
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        GameRandom random = Engine.Random;
        float x = random.Range(min.X, max.X);
        float y = random.Range(min.Y, max.Y);
        float z = random.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}
