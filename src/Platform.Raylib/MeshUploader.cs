/*
 * Copies a builder's vertices and indices into native arrays, has raylib upload them, and returns
 * a mesh whose arrays and GPU buffers the caller must release with UnloadMesh, as GpuCache does.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Copies built geometry into raylib's native buffers, mirrored into raylib's space, and uploads it once.</summary>
internal static unsafe class MeshUploader
{
    public static Mesh Upload(GeometryBuilder g)
    {
        int vertexCount = g.Positions.Count;
        // Indices are stored as ushort, so this limit keeps the casts below from wrapping;
        // throwing before the first MemAlloc leaves nothing to free.
        if (vertexCount > ushort.MaxValue)
        {
            throw new InvalidOperationException($"A mesh of {vertexCount} vertices is larger than the 65535 the window can draw.");
        }
        // Counts whole triangles only: 7 indices give 2, and the index loop likewise leaves out
        // the seventh.
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = g.Indices.Count / 3 };
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(Math.Max(1, g.Indices.Count) * sizeof(ushort)));
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 p = RaylibSpace.ToRaylib(g.Positions[i]);
            Vector3 n = RaylibSpace.ToRaylib(g.Normals[i]);
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = g.TexCoords[i].X;
            mesh.TexCoords[i * 2 + 1] = g.TexCoords[i].Y;
        }
        // Mirroring turns every triangle over; swapping two corners turns it back.
        for (int i = 0; i + 2 < g.Indices.Count; i += 3)
        {
            // Corners 0, 1, 2 are stored as 0, 2, 1.
            mesh.Indices[i] = (ushort)g.Indices[i];
            mesh.Indices[i + 1] = (ushort)g.Indices[i + 2];
            mesh.Indices[i + 2] = (ushort)g.Indices[i + 1];
        }
        // Passed by ref because the upload writes the GL ids into the struct; false asks for
        // static buffers.
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
