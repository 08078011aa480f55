namespace Platform.Rendering;

/// <summary>
/// Built-in shapes, all centred on the object's origin in its local space: a 1 m box, a sphere of
/// 1 m diameter, a capsule and a cylinder 2 m tall and 1 m across along local Y, a 10 m plane in
/// local XZ facing +Y, and a 1 m quad in local XY facing -Z (towards a camera looking along +Z).
/// </summary>
public enum PrimitiveKind
{
    BOX = 0,
    SPHERE = 1,
    CAPSULE = 2,
    CYLINDER = 3,
    PLANE = 4,
    QUAD = 5,

    /// <summary>Triangles given by <see cref="Mesh.Vertices"/> and <see cref="Mesh.Triangles"/>.</summary>
    CUSTOM = 6,
}
