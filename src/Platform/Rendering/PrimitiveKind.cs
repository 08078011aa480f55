namespace Platform.Rendering;

/// <summary>
/// Built-in shapes, all centred on the object's origin in its local space: a 1 m box, a sphere of
/// 1 m diameter, a capsule and a cylinder 2 m tall and 1 m across along local Y, a 10 m plane in
/// local XZ facing +Y, and a 1 m quad in local XY facing -Z (towards a camera looking along +Z).
/// </summary>
public enum PrimitiveKind
{
    /// <summary>A cube of 1 m sides.</summary>
    BOX = 0,
    /// <summary>A sphere of 1 m diameter.</summary>
    SPHERE = 1,
    /// <summary>A capsule 2 m tall and 1 m wide, along y.</summary>
    CAPSULE = 2,
    /// <summary>A cylinder 2 m tall and 1 m wide, along y.</summary>
    CYLINDER = 3,
    /// <summary>A flat square of 10 m sides facing +y.</summary>
    PLANE = 4,
    /// <summary>A flat square of 1 m sides facing -z.</summary>
    QUAD = 5,

    /// <summary>Triangles given by <see cref="Mesh.Vertices"/> and <see cref="Mesh.Triangles"/>.</summary>
    CUSTOM = 6,
}
