using System.Numerics;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// Builds the built-in shapes in the world's left-handed local space, with the front of every
/// triangle facing outwards (clockwise seen from outside), ready for <see cref="MeshUploader"/>.
/// </summary>
internal sealed class GeometryBuilder
{
    /// <summary>Slices round a round shape at full detail; a sphere has half as many rings.</summary>
    public const int SLICES = 24;

    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> TexCoords { get; } = [];
    public List<int> Indices { get; } = [];

    /// <param name="kind">The shape.</param>
    /// <param name="slices">Slices round a sphere, capsule or cylinder (a multiple of 4, at least 4, so that a capsule has an equator); other shapes ignore it.</param>
    public static GeometryBuilder For(PrimitiveKind kind, int slices = SLICES)
    {
        slices = Math.Max(4, slices & ~3);
        var b = new GeometryBuilder();
        switch (kind)
        {
            case PrimitiveKind.BOX:
                b.AddFace(Vector3.UnitX, Vector3.UnitY, 0.5f);
                b.AddFace(-Vector3.UnitX, Vector3.UnitY, 0.5f);
                b.AddFace(Vector3.UnitZ, Vector3.UnitY, 0.5f);
                b.AddFace(-Vector3.UnitZ, Vector3.UnitY, 0.5f);
                b.AddFace(Vector3.UnitY, Vector3.UnitZ, 0.5f);
                b.AddFace(-Vector3.UnitY, -Vector3.UnitZ, 0.5f);
                break;
            case PrimitiveKind.SPHERE:
                b.AddRoundBody(0.5f, 0f, slices);
                break;
            case PrimitiveKind.CAPSULE:
                b.AddRoundBody(0.5f, 0.5f, slices);
                break;
            case PrimitiveKind.CYLINDER:
                b.AddCylinder(0.5f, 1f, slices);
                break;
            case PrimitiveKind.PLANE:
                b.AddFace(Vector3.UnitY, Vector3.UnitZ, 0f, 5f);
                break;
            case PrimitiveKind.QUAD:
                b.AddFace(-Vector3.UnitZ, Vector3.UnitY, 0f, 0.5f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        return b;
    }

    public static GeometryBuilder FromMesh(Mesh mesh)
    {
        var b = new GeometryBuilder();
        IReadOnlyList<Vector3> v = mesh.Vertices;
        IReadOnlyList<int> t = mesh.Triangles;
        if (mesh.Normals != null)
        {
            for (int i = 0; i < v.Count; i++)
            {
                b.Add(v[i], mesh.Normals[i], Vector2.Zero);
            }
            b.Indices.AddRange(t);
            return b;
        }
        // Without normals every triangle gets its own vertices and a flat normal.
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            Vector3 a = v[t[i]], c = v[t[i + 1]], d = v[t[i + 2]];
            Vector3 n = Vector3.Cross(c - a, d - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            int first = b.Positions.Count;
            b.Add(a, n, Vector2.Zero);
            b.Add(c, n, Vector2.Zero);
            b.Add(d, n, Vector2.Zero);
            b.Indices.Add(first);
            b.Indices.Add(first + 1);
            b.Indices.Add(first + 2);
        }
        return b;
    }

    /// <summary>Adds <paramref name="source"/>'s triangles placed by <paramref name="placed"/> (world space), normals kept unit and outward.</summary>
    public void Append(GeometryBuilder source, in Matrix4x4 placed)
    {
        Matrix4x4.Invert(placed, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring placement turns the triangles over; swapping two corners turns them back.
        bool mirrored = placed.GetDeterminant() < 0f;
        int first = Positions.Count;
        for (int i = 0; i < source.Positions.Count; i++)
        {
            Vector3 n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            Add(Vector3.Transform(source.Positions[i], placed), n, source.TexCoords[i]);
        }
        for (int i = 0; i + 2 < source.Indices.Count; i += 3)
        {
            Indices.Add(first + source.Indices[i]);
            Indices.Add(first + source.Indices[mirrored ? i + 2 : i + 1]);
            Indices.Add(first + source.Indices[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>
    /// A flat rectangle from <paramref name="corner"/> spanning <paramref name="u"/> and <paramref name="v"/>
    /// (world space), facing <paramref name="normal"/>, cut into a grid of cells at most <paramref name="cell"/>
    /// metres across so that what the shader works out per corner (fog, rim) stays smooth over it.
    /// </summary>
    public void AddGrid(Vector3 corner, Vector3 u, Vector3 v, Vector3 normal, float cell)
    {
        int nu = Math.Clamp((int)MathF.Ceiling(u.Length() / cell), 1, 256);
        int nv = Math.Clamp((int)MathF.Ceiling(v.Length() / cell), 1, 256);
        int first = Positions.Count;
        for (int j = 0; j <= nv; j++)
        {
            for (int i = 0; i <= nu; i++)
            {
                float s = (float)i / nu, t = (float)j / nv;
                Add(corner + u * s + v * t, normal, new Vector2(s, 1f - t));
            }
        }
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int a = first + j * (nu + 1) + i;
                Triangle(a, a + 1, a + nu + 2);
                Triangle(a, a + nu + 2, a + nu + 1);
            }
        }
    }

    /// <summary>Adds another builder's vertices and triangles as they are.</summary>
    public void AppendAsIs(GeometryBuilder other)
    {
        int first = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        TexCoords.AddRange(other.TexCoords);
        foreach (int i in other.Indices)
        {
            Indices.Add(first + i);
        }
    }

    /// <summary>Empties the builder for reuse.</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        TexCoords.Clear();
        Indices.Clear();
    }

    private int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that its front faces along the vertices' normals.</summary>
    private void Triangle(int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }
        Vector3 n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) < 0f)
        {
            (b, c) = (c, b);
        }
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A square facing <paramref name="normal"/>, <paramref name="distance"/> out from the centre; texture up is <paramref name="up"/>.</summary>
    private void AddFace(Vector3 normal, Vector3 up, float distance, float half = 0.5f)
    {
        Vector3 right = Vector3.Cross(normal, up);
        Vector3 c = normal * distance;
        int tl = Add(c + (-right + up) * half, normal, new Vector2(0f, 0f));
        int tr = Add(c + (right + up) * half, normal, new Vector2(1f, 0f));
        int br = Add(c + (right - up) * half, normal, new Vector2(1f, 1f));
        int bl = Add(c + (-right - up) * half, normal, new Vector2(0f, 1f));
        Triangle(tl, tr, br);
        Triangle(tl, br, bl);
    }

    /// <summary>A sphere of <paramref name="radius"/>, its halves pushed apart by <paramref name="halfStretch"/> along Y (a capsule).</summary>
    private void AddRoundBody(float radius, float halfStretch, int slices)
    {
        int sphereRings = slices / 2;
        int rings = sphereRings + (halfStretch > 0f ? 1 : 0);
        int first = Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            // With a stretch the equator ring appears twice, once for each half.
            int ring = halfStretch > 0f && r > sphereRings / 2 ? r - 1 : r;
            float lat = -MathF.PI / 2f + MathF.PI * ring / sphereRings;
            float shift = halfStretch > 0f ? (r <= sphereRings / 2 ? -halfStretch : halfStretch) : 0f;
            for (int s = 0; s <= slices; s++)
            {
                float lon = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                Add(n * radius + new Vector3(0f, shift, 0f), n, new Vector2((float)s / slices, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = first + r * (slices + 1) + s;
                int b = a + 1;
                int c = a + slices + 1;
                int d = c + 1;
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
        }
    }

    private void AddCylinder(float radius, float halfHeight, int slices)
    {
        int first = Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float lon = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
            Add(n * radius - new Vector3(0f, halfHeight, 0f), n, new Vector2((float)s / slices, 1f));
            Add(n * radius + new Vector3(0f, halfHeight, 0f), n, new Vector2((float)s / slices, 0f));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = first + s * 2;
            Triangle(a, a + 1, a + 3);
            Triangle(a, a + 3, a + 2);
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, side, 0f);
            int centre = Add(n * halfHeight, n, new Vector2(0.5f, 0.5f));
            int ringStart = Positions.Count;
            for (int s = 0; s <= slices; s++)
            {
                float lon = 2f * MathF.PI * s / slices;
                var p = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
                Add(p * radius + n * halfHeight, n, new Vector2(0.5f + p.X * 0.5f, 0.5f - p.Z * 0.5f));
            }
            for (int s = 0; s < slices; s++)
            {
                Triangle(centre, ringStart + s, ringStart + s + 1);
            }
        }
    }
}
