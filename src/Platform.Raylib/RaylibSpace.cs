using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Raylib;

/// <summary>
/// The one place where the world's left-handed space meets raylib's right-handed one: Z is negated.
/// Meshes are uploaded mirrored (with their triangles turned, so fronts stay fronts) and drawn with
/// the mirrored world matrix, so what the game places at +Z appears in front of a camera looking
/// along +Z, with +X on the right. Matrices returned here are in raylib's layout (translation in
/// M14..M34), the transpose of System.Numerics' row-vector form.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The model matrix for a mirrored-uploaded mesh whose object has world matrix <paramref name="world"/>.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(s_mirror * world * s_mirror);

    /// <summary>The view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
        return Matrix4x4.Transpose(s_mirror * worldToCamera * s_mirror);
    }

    /// <summary>OpenGL perspective: vertical field of view in degrees, depth mapped to -1..1.</summary>
    public static Matrix4x4 ProjectionMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathUtil.DEG_TO_RAD);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = -(far + near) / (far - near),
            M34 = -2f * far * near / (far - near),
            M43 = -1f,
        };
        return m;
    }

    public static Matrix4x4 ViewMatrix(Camera camera) => ViewMatrix(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 ProjectionMatrix(Camera camera) =>
        ProjectionMatrix(camera.FieldOfView, camera.Aspect, MathF.Max(1e-3f, camera.NearClipPlane), MathF.Max(camera.NearClipPlane + 1e-3f, camera.FarClipPlane));

    /// <summary>raylib's own camera for the same view, for its helper functions.</summary>
    public static Raylib_cs.Camera3D ToCamera3D(Camera camera)
    {
        Transform t = camera.Transform;
        return new Raylib_cs.Camera3D(ToRaylib(t.Position), ToRaylib(t.Position + t.Forward), ToRaylib(t.Up), camera.FieldOfView,
            Raylib_cs.CameraProjection.Perspective);
    }

    /// <summary>
    /// Where the GL pipeline puts a world point with these matrices, as a screen pixel with y up in a
    /// viewport <paramref name="viewport"/>; z is the distance in front of the camera.
    /// </summary>
    public static Vector3 Project(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, ScreenRect viewport)
    {
        var v = new Vector4(ToRaylib(world), 1f);
        Vector4 eye = Vector4.Transform(v, Matrix4x4.Transpose(view));
        Vector4 clip = Vector4.Transform(eye, Matrix4x4.Transpose(projection));
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(viewport.X + (nx * 0.5f + 0.5f) * viewport.Width, viewport.Y + (ny * 0.5f + 0.5f) * viewport.Height, -eye.Z);
    }
}
