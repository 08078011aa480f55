using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using GameMaterial = Platform.Rendering.Material;
using GameMesh = Platform.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Raylib;

/// <summary>
/// The level's static renderers (ground, road, walls) merged per material into a few world-space
/// meshes when they appear, so they cost a draw call per material instead of one each. Merges again
/// when a static renderer comes or goes or one of them moved anyway; otherwise costs a matrix
/// comparison per static renderer per frame. Window thread only.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    // Below the 65535 vertices one uploaded mesh can index.
    private const int MAX_VERTICES = 60000;
    // A box whose bottom is at most this far above a top face covers it (the road lies 1 cm above the grass).
    private const float COVER_GAP = 0.02f;
    private const float EDGE_OVERLAP = 0.01f;
    // Metres: fine enough that fog and rim, worked out per corner, look as smooth as per pixel.
    private const float CELL = 4f;

    private readonly List<Batch> m_batches = [];
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Placed)> m_members = [];
    private readonly Dictionary<GameMaterial, GeometryBuilder> m_building = new(ReferenceEqualityComparer.Instance);
    private readonly GeometryBuilder?[] m_primitives = new GeometryBuilder?[(int)PrimitiveKind.CUSTOM];
    private readonly List<Bounds> m_boxes = [];
    private readonly List<(GameMaterial, GeometryBuilder)> m_chunks = [];
    private readonly GeometryBuilder m_piece = new();
    private readonly List<Rect> m_rects = [];
    private readonly List<Rect> m_cut = [];
    private int m_version = -1;

    /// <summary>The merged meshes, each with its material and world box.</summary>
    public IReadOnlyList<Batch> Batches => m_batches;

    /// <summary>True for renderers drawn by a batch instead of on their own.</summary>
    public static bool Merges(MeshRenderer r) =>
        r.IsStatic && r.Mesh != null && (r.Material ?? GameMaterial.Default).Color.A >= 0.999f
        && (r.Mesh.Kind != PrimitiveKind.CUSTOM || r.Mesh.Vertices.Count <= MAX_VERTICES);

    /// <summary>Merges again if the static renderers changed since the last call.</summary>
    public void Update(RenderWorld world)
    {
        if (IsStale(world))
        {
            Dispose();
            Build(world, m_chunks);
            foreach ((GameMaterial material, GeometryBuilder geometry) in m_chunks)
            {
                Upload(geometry, material);
            }
            m_chunks.Clear();
            MarkBuilt(world);
        }
    }

    /// <summary>
    /// The height of the highest merged upright static top under <paramref name="point"/> (x and z)
    /// that is not far above it, metres; <paramref name="plane"/> when the world has no static ground
    /// at all; false when there is ground but none under the point (beyond the level's edge).
    /// </summary>
    public bool TryGroundUnder(Vector3 point, float plane, out float height)
    {
        if (m_boxes.Count == 0)
        {
            height = plane;
            return true;
        }
        bool found = false;
        height = float.NegativeInfinity;
        foreach (Bounds box in m_boxes)
        {
            Vector3 min = box.Min, max = box.Max;
            // A caster may sink a little into what it lies on.
            if (point.X >= min.X && point.X <= max.X && point.Z >= min.Z && point.Z <= max.Z && max.Y <= point.Y + 0.3f && max.Y > height)
            {
                height = max.Y;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Notes the world's static version as merged.</summary>
    public void MarkBuilt(RenderWorld world) => m_version = world.StaticVersion;

    /// <summary>True when a static renderer came, went or moved since the last merge.</summary>
    public bool IsStale(RenderWorld world)
    {
        if (world.StaticVersion != m_version)
        {
            return true;
        }
        for (int i = 0; i < m_members.Count; i++)
        {
            (MeshRenderer r, Matrix4x4 placed) = m_members[i];
            if (r.Transform.LocalToWorldMatrix != placed)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        foreach (Batch b in m_batches)
        {
            Rl.UnloadMesh(b.Mesh);
        }
        m_batches.Clear();
        m_members.Clear();
        m_version = -1;
    }

    /// <summary>Merges the static renderers of the world into world-space chunks per material, remembering where each stood; uploads nothing.</summary>
    public void Build(RenderWorld world, List<(GameMaterial Material, GeometryBuilder Geometry)> chunks)
    {
        m_members.Clear();
        m_building.Clear();
        m_boxes.Clear();
        IReadOnlyList<MeshRenderer> meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            if (Merges(r) && r.Mesh.Kind == PrimitiveKind.BOX && IsUpright(r.Transform.LocalToWorldMatrix))
            {
                m_boxes.Add(r.WorldBounds);
            }
        }
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            if (!Merges(r))
            {
                continue;
            }
            GameMaterial material = r.Material ?? GameMaterial.Default;
            Matrix4x4 placed = r.Transform.LocalToWorldMatrix;
            m_piece.Clear();
            if (r.Mesh.Kind == PrimitiveKind.BOX && IsUpright(placed))
            {
                AddBox(m_piece, r.WorldBounds);
            }
            else
            {
                m_piece.Append(Source(r.Mesh), placed);
            }
            if (!m_building.TryGetValue(material, out GeometryBuilder? target) || target.Positions.Count + m_piece.Positions.Count > MAX_VERTICES)
            {
                if (target != null)
                {
                    chunks.Add((material, target));
                }
                target = new GeometryBuilder();
                m_building[material] = target;
            }
            target.AppendAsIs(m_piece);
            m_members.Add((r, placed));
        }
        foreach ((GameMaterial material, GeometryBuilder target) in m_building)
        {
            chunks.Add((material, target));
        }
        m_building.Clear();
    }

    /// <summary>
    /// An upright box in world space with its faces cut into cells (the shader lights per corner).
    /// The parts of its top that other static boxes cover are left out: the top of the grass under
    /// the road, or of the road under a wall, is never seen and would be filled twice.
    /// </summary>
    private void AddBox(GeometryBuilder g, Bounds box)
    {
        Vector3 min = box.Min, max = box.Max, size = max - min;
        var dx = new Vector3(size.X, 0f, 0f);
        var dy = new Vector3(0f, size.Y, 0f);
        var dz = new Vector3(0f, 0f, size.Z);
        g.AddGrid(new Vector3(max.X, min.Y, min.Z), dz, dy, Vector3.UnitX, CELL);
        g.AddGrid(min, dz, dy, -Vector3.UnitX, CELL);
        g.AddGrid(new Vector3(min.X, min.Y, max.Z), dx, dy, Vector3.UnitZ, CELL);
        g.AddGrid(min, dx, dy, -Vector3.UnitZ, CELL);
        g.AddGrid(min, dx, dz, -Vector3.UnitY, float.PositiveInfinity);
        AddVisibleTop(g, box);
    }

    /// <summary>The box's top face minus the footprints of the other static boxes that stand on it or pass through it.</summary>
    private void AddVisibleTop(GeometryBuilder target, Bounds box)
    {
        Vector3 min = box.Min, max = box.Max;
        float top = max.Y;
        m_rects.Clear();
        m_rects.Add(new Rect(min.X, max.X, min.Z, max.Z));
        foreach (Bounds other in m_boxes)
        {
            Vector3 oMin = other.Min, oMax = other.Max;
            if (other == box || oMin.Y > top + COVER_GAP || oMax.Y <= top + 1e-4f)
            {
                continue;
            }
            // Cut a little less than the cover, so the two surfaces overlap and no crack opens between them.
            var cover = new Rect(oMin.X + EDGE_OVERLAP, oMax.X - EDGE_OVERLAP, oMin.Z + EDGE_OVERLAP, oMax.Z - EDGE_OVERLAP);
            if (cover.MinX >= cover.MaxX || cover.MinZ >= cover.MaxZ)
            {
                continue;
            }
            m_cut.Clear();
            foreach (Rect r in m_rects)
            {
                r.Subtract(cover, m_cut);
            }
            m_rects.Clear();
            m_rects.AddRange(m_cut);
        }
        foreach (Rect r in m_rects)
        {
            target.AddGrid(new Vector3(r.MinX, top, r.MinZ), new Vector3(r.MaxX - r.MinX, 0f, 0f), new Vector3(0f, 0f, r.MaxZ - r.MinZ), Vector3.UnitY, CELL);
        }
    }

    /// <summary>True when the placement keeps the box's axes on the world's axes with its top facing up.</summary>
    private static bool IsUpright(in Matrix4x4 m) =>
        MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M13) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && MathF.Abs(m.M23) < 1e-5f
        && MathF.Abs(m.M31) < 1e-5f && MathF.Abs(m.M32) < 1e-5f && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;

    private void Upload(GeometryBuilder g, GameMaterial material)
    {
        if (g.Indices.Count == 0)
        {
            return;
        }
        Vector3 min = g.Positions[0], max = g.Positions[0];
        foreach (Vector3 p in g.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        m_batches.Add(new Batch(MeshUploader.Upload(g), material, Bounds.FromMinMax(min, max)));
    }

    private GeometryBuilder Source(GameMesh mesh)
    {
        if (mesh.Kind == PrimitiveKind.CUSTOM)
        {
            return GeometryBuilder.FromMesh(mesh);
        }
        return m_primitives[(int)mesh.Kind] ??= GeometryBuilder.For(mesh.Kind);
    }

    private readonly record struct Rect(float MinX, float MaxX, float MinZ, float MaxZ)
    {
        /// <summary>Adds what is left of this rectangle outside <paramref name="cut"/> (up to four pieces) to <paramref name="into"/>.</summary>
        public void Subtract(Rect cut, List<Rect> into)
        {
            if (cut.MinX >= MaxX || cut.MaxX <= MinX || cut.MinZ >= MaxZ || cut.MaxZ <= MinZ)
            {
                into.Add(this);
                return;
            }
            float z0 = MathF.Max(MinZ, cut.MinZ), z1 = MathF.Min(MaxZ, cut.MaxZ);
            if (cut.MinZ > MinZ)
            {
                into.Add(this with { MaxZ = cut.MinZ });
            }
            if (cut.MaxZ < MaxZ)
            {
                into.Add(this with { MinZ = cut.MaxZ });
            }
            if (cut.MinX > MinX)
            {
                into.Add(new Rect(MinX, cut.MinX, z0, z1));
            }
            if (cut.MaxX < MaxX)
            {
                into.Add(new Rect(cut.MaxX, MaxX, z0, z1));
            }
        }
    }

    /// <summary>One merged mesh in world space (drawn with the identity model matrix).</summary>
    public readonly record struct Batch(RlMesh Mesh, GameMaterial Material, Bounds Bounds);
}
