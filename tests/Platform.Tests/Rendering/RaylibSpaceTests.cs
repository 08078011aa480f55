/*
 * Checks the bridge from the platform's left-handed space to raylib's right-handed one, which
 * negates Z. Two tests project the same world points by different routes, through the matrices of
 * RaylibSpace and through raylib's own camera, and compare both with Camera.WorldToScreenPoint.
 * The others check that mirrored model matrices and triangle windings agree with mirrored points,
 * and that built-in shapes have the size and centre that Mesh states.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;
using static Platform.Tests.Rendering.RenderScenes;

namespace Platform.Tests.Rendering;

public class RaylibSpaceTests
{
    /// <summary>
    /// Camera position, camera angles, then the world point to project. The last row adds roll,
    /// which a mapping that ignores the camera's up direction would get wrong.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1f, 0.5f, 3f) },
        { new Vector3(0f, 9f, -11f), new Vector3(40f, 0f, 0f), new Vector3(-2f, 0.75f, 0f) },
        { new Vector3(5f, 2f, 5f), new Vector3(10f, 225f, 0f), new Vector3(1f, 1f, 1f) },
        { new Vector3(-3f, 4f, 2f), new Vector3(-20f, 80f, 15f), new Vector3(4f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheDrawingMatricesPutWorldPointsWhereTheCameraSays(Vector3 position, Vector3 euler, Vector3 world)
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Camera cam = AddCamera(scene, position, euler, 60f);
            // On the 540-pixel screen this viewport starts at x = 54 and is 432 wide, so a
            // projection that ignored the offset or the changed aspect would miss.
            cam.Rect = new ScreenRect(0.1f, 0f, 0.8f, 1f);
            Vector3 expected = cam.WorldToScreenPoint(world);
            Vector3 drawn = RaylibSpace.Project(world, RaylibSpace.ViewMatrix(cam), RaylibSpace.ProjectionMatrix(cam), cam.PixelRect);
            Near(expected, drawn, 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void RaylibsOwnProjectionOfTheMappedCameraAgrees(Vector3 position, Vector3 euler, Vector3 world)
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            Camera cam = AddCamera(scene, position, euler, 60f);
            Vector3 expected = cam.WorldToScreenPoint(world);
            Vector2 raylib = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibSpace.ToRaylib(world), RaylibSpace.ToCamera3D(cam), 540, 960);
            // raylib counts rows from the top.
            Assert.Equal(expected.X, raylib.X, 0.05f);
            Assert.Equal(expected.Y, 960f - raylib.Y, 0.05f);
        }
    }

    [Fact]
    public void MirroringKeepsPlusXOnTheRightAndKeepsTriangleFrontsOutward()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibSpace.ToRaylib(new Vector3(1f, 2f, 3f)));

        // An object turned 90 degrees about Y moves its local +Z onto world +X; the mirrored model
        // matrix applied to the mirrored local point must give the mirrored world point.
        Matrix4x4 world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(1f, 0f, 0f);
        Matrix4x4 model = RaylibSpace.ModelMatrix(world);
        Vector3 local = new(0f, 0f, 1f);
        // Vector4.Transform multiplies a row vector from the left, while the model matrix is laid
        // out for column vectors, so it is transposed first.
        Vector4 drawn = Vector4.Transform(new Vector4(RaylibSpace.ToRaylib(local), 1f), Matrix4x4.Transpose(model));
        Near(RaylibSpace.ToRaylib(Vector3.Transform(local, world)), new Vector3(drawn.X, drawn.Y, drawn.Z));
        // Traced by hand: (0, 0, 1) is scaled to 2, turned onto X as (2, 0, 0) and moved to (3, 0,
        // 0).
        Near(new Vector3(3f, 0f, 0f), Vector3.Transform(local, world));

        // Every built-in shape, once uploaded (mirrored, corners swapped), must wind counter-clockwise
        // seen from outside in raylib's space: its cross product points along the vertex normals.
        foreach (PrimitiveKind kind in Enum.GetValues<PrimitiveKind>().Where(k => k != PrimitiveKind.CUSTOM))
        {
            GeometryBuilder g = GeometryBuilder.For(kind);
            Assert.NotEmpty(g.Indices);
            for (int i = 0; i < g.Indices.Count; i += 3)
            {
                Vector3 a = RaylibSpace.ToRaylib(g.Positions[g.Indices[i]]);
                // Corners two and three trade places, as in the upload. Negating Z alone reverses
                // the winding, so without the swap the cross product would point inwards.
                Vector3 b = RaylibSpace.ToRaylib(g.Positions[g.Indices[i + 2]]);
                Vector3 c = RaylibSpace.ToRaylib(g.Positions[g.Indices[i + 1]]);
                Vector3 n = RaylibSpace.ToRaylib(g.Normals[g.Indices[i]]);
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{kind} triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void PrimitiveGeometryMatchesTheDocumentedSizes()
    {
        foreach (PrimitiveKind kind in Enum.GetValues<PrimitiveKind>().Where(k => k != PrimitiveKind.CUSTOM))
        {
            GeometryBuilder g = GeometryBuilder.For(kind);
            Vector3 min = g.Positions.Aggregate(Vector3.Min), max = g.Positions.Aggregate(Vector3.Max);
            // Extents are half sizes, so half the span of the vertices is compared; the next check
            // keeps the shape centred on its origin.
            Near(Mesh.Primitive(kind).Extents, (max - min) * 0.5f, 0.01f);
            Near(Vector3.Zero, (max + min) * 0.5f, 0.01f);
        }
    }
}
