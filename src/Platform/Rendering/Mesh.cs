using System.Numerics;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>
/// Shape data a mesh renderer draws: a built-in primitive (scaled by the object's transform) or a
/// custom triangle list in the object's local space. A mesh is an asset: renderers share it, and the
/// window uploads it once. Change a custom mesh only through <see cref="SetTriangles"/>, which tells
/// the window to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_vertices = [];
    private Vector3[]? m_normals;
    private int[] m_triangles = [];

    private Mesh(PrimitiveKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    /// <summary>The shared 1 m box.</summary>
    public static Mesh Box { get; } = new(PrimitiveKind.BOX, "Box");

    /// <summary>The shared sphere of 1 m diameter.</summary>
    public static Mesh Sphere { get; } = new(PrimitiveKind.SPHERE, "Sphere");

    /// <summary>The shared capsule, 2 m tall and 1 m across along Y.</summary>
    public static Mesh Capsule { get; } = new(PrimitiveKind.CAPSULE, "Capsule");

    /// <summary>The shared cylinder, 2 m tall and 1 m across along Y.</summary>
    public static Mesh Cylinder { get; } = new(PrimitiveKind.CYLINDER, "Cylinder");

    /// <summary>The shared 10 m plane on XZ, facing +Y.</summary>
    public static Mesh Plane { get; } = new(PrimitiveKind.PLANE, "Plane");

    /// <summary>The shared 1 m quad on XY, facing -Z.</summary>
    public static Mesh Quad { get; } = new(PrimitiveKind.QUAD, "Quad");

    /// <summary>Which built-in shape, or CUSTOM.</summary>
    public PrimitiveKind Kind { get; }

    /// <summary>For logs and scene dumps.</summary>
    public string Name { get; }

    /// <summary>Custom meshes only: vertex positions, metres in local space.</summary>
    public IReadOnlyList<Vector3> Vertices => m_vertices;

    /// <summary>Custom meshes only: one normal per vertex, or null to derive flat normals per triangle.</summary>
    public IReadOnlyList<Vector3>? Normals => m_normals;

    /// <summary>Custom meshes only: three vertex indices per triangle, clockwise seen from the front.</summary>
    public IReadOnlyList<int> Triangles => m_triangles;

    /// <summary>Bumped by every change of a custom mesh's data.</summary>
    public int Version { get; private set; }

    /// <summary>Half the size of the local bounding box, metres (before the transform's scale).</summary>
    public Vector3 Extents { get; private set; }

    /// <summary>Centre of the local bounding box.</summary>
    public Vector3 Center { get; private set; }

    /// <summary>The smallest world box holding this mesh placed by <paramref name="localToWorld"/>, metres; a few multiplies, no allocation.</summary>
    public Bounds WorldBounds(in Matrix4x4 localToWorld)
    {
        Matrix4x4 m = localToWorld;
        Vector3 e = Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(Vector3.Transform(Center, m), extents * 2f);
    }

    /// <summary>The shared mesh of a built-in kind; throws for CUSTOM.</summary>
    public static Mesh Primitive(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.BOX => Box,
        PrimitiveKind.SPHERE => Sphere,
        PrimitiveKind.CAPSULE => Capsule,
        PrimitiveKind.CYLINDER => Cylinder,
        PrimitiveKind.PLANE => Plane,
        PrimitiveKind.QUAD => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Custom meshes are made with Mesh.Custom."),
    };

    /// <summary>A custom mesh; the arrays are copied. Triangles are clockwise seen from their front side.</summary>
    public static Mesh Custom(string name, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles, IReadOnlyList<Vector3>? normals = null)
    {
        var mesh = new Mesh(PrimitiveKind.CUSTOM, name);
        mesh.SetTriangles(vertices, triangles, normals);
        return mesh;
    }

    /// <summary>Replaces a custom mesh's data. Throws when an index is out of range or the counts do not match.</summary>
    public void SetTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles, IReadOnlyList<Vector3>? normals = null)
    {
        if (Kind != PrimitiveKind.CUSTOM)
        {
            throw new InvalidOperationException($"The built-in mesh '{Name}' cannot be changed.");
        }
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': the triangle list has {triangles.Count} indices, not a multiple of 3.", nameof(triangles));
        }
        if (normals != null && normals.Count != vertices.Count)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Count} normals for {vertices.Count} vertices.", nameof(normals));
        }
        for (int i = 0; i < triangles.Count; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Count)
            {
                throw new ArgumentException($"Mesh '{Name}': index {triangles[i]} at {i} is outside the {vertices.Count} vertices.", nameof(triangles));
            }
        }
        m_vertices = [.. vertices];
        m_triangles = [.. triangles];
        m_normals = normals == null ? null : [.. normals];
        ComputeBounds();
        Version++;
    }

    private void ComputeBounds()
    {
        if (m_vertices.Length == 0)
        {
            Center = Vector3.Zero;
            Extents = Vector3.Zero;
            return;
        }
        Vector3 min = m_vertices[0], max = m_vertices[0];
        foreach (Vector3 v in m_vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    private static Vector3 PrimitiveExtents(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.BOX or PrimitiveKind.SPHERE => new Vector3(0.5f),
        PrimitiveKind.CAPSULE or PrimitiveKind.CYLINDER => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveKind.PLANE => new Vector3(5f, 0f, 5f),
        PrimitiveKind.QUAD => new Vector3(0.5f, 0.5f, 0f),
        _ => Vector3.Zero,
    };

    static Mesh()
    {
        foreach (Mesh m in (Mesh[])[Box, Sphere, Capsule, Cylinder, Plane, Quad])
        {
            m.Extents = PrimitiveExtents(m.Kind);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
