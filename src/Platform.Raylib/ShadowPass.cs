using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using GameMesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Soft blob shadows on the ground under the mesh renderers that cast them. Each shadow is an oval
/// the shape of the caster's footprint (a thin bar throws a thin shadow), fading as the caster rises,
/// laid on the static ground found under it (none where there is no ground, so none over the sky).
/// Overlapping shadows darken as much as the darkest of them, not more: the picture's alpha first
/// collects the strongest shadow at each pixel, then darkens by it once. Allocates nothing per frame.
/// </summary>
internal sealed class ShadowPass
{
    private const int GL_ZERO = 0;
    private const int GL_ONE = 1;
    private const int GL_DST_ALPHA = 0x0304;
    private const int GL_ONE_MINUS_DST_ALPHA = 0x0305;
    private const int GL_FUNC_ADD = 0x8006;
    private const int GL_MAX = 0x8008;
    // Shadows of casters higher than this above the ground have faded out, metres.
    private const float FADE_HEIGHT = 4f;
    // Casters wider than this (walls, the ground itself) throw none, metres.
    private const float MAX_HALF_SIZE = 8f;
    private static readonly Raylib_cs.Color s_tint = new(30, 40, 60, 255);

    private readonly GpuCache m_gpu;

    public ShadowPass(GpuCache gpu)
    {
        m_gpu = gpu;
    }

    /// <summary>After the opaque meshes (which leave the picture's alpha at 0), with the camera's matrices set.</summary>
    public void Draw(RenderWorld world, SceneLighting lighting, StaticGeometry ground, in Frustum frustum)
    {
        float strength = Math.Clamp(lighting.ShadowStrength, 0f, 1f);
        if (strength <= 0f)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // The strongest shadow at each pixel goes into the picture's alpha.
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.SetBlendFactors(GL_ONE, GL_ONE, GL_MAX);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Quads(world, lighting, ground, frustum, strength, m_gpu.Shadow.Id);

        // Then the colour is pulled towards the shadow tint by that alpha, which goes back to 0, so an overlap darkens once.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetBlendFactorsSeparate(GL_DST_ALPHA, GL_ONE_MINUS_DST_ALPHA, GL_ZERO, GL_ZERO, GL_FUNC_ADD, GL_FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        // The blend reads only the picture's alpha and the tint, so the soft spot need not be sampled again.
        Quads(world, lighting, ground, frustum, -1f, m_gpu.White.Id);

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The oval a caster throws: centre on the ground, half axes along the ground and its opacity
    /// under the caster (before the light's strength); false when it throws none.
    /// </summary>
    internal static bool Footprint(GameMesh mesh, in Matrix4x4 placed, out Vector2 centre, out Vector2 major, out Vector2 minor, out float bottom)
    {
        Vector3 e = mesh.Extents;
        // The caster's local axes, half its size long, seen from above.
        var ax = new Vector3(placed.M11, placed.M12, placed.M13) * e.X;
        var ay = new Vector3(placed.M21, placed.M22, placed.M23) * e.Y;
        var az = new Vector3(placed.M31, placed.M32, placed.M33) * e.Z;
        Vector3 c = Vector3.Transform(mesh.Center, placed);
        centre = new Vector2(c.X, c.Z);
        bottom = c.Y - (MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y));
        Vector2 px = new(ax.X, ax.Z), py = new(ay.X, ay.Z), pz = new(az.X, az.Z);
        Vector2 longest = px;
        if (py.LengthSquared() > longest.LengthSquared())
        {
            longest = py;
        }
        if (pz.LengthSquared() > longest.LengthSquared())
        {
            longest = pz;
        }
        if (longest.LengthSquared() < 1e-8f)
        {
            major = minor = default;
            return false;
        }
        Vector2 u = Vector2.Normalize(longest), v = new(-u.Y, u.X);
        // The box seen from above, measured along and across its longest side.
        float along = MathF.Abs(Vector2.Dot(px, u)) + MathF.Abs(Vector2.Dot(py, u)) + MathF.Abs(Vector2.Dot(pz, u));
        float across = MathF.Abs(Vector2.Dot(px, v)) + MathF.Abs(Vector2.Dot(py, v)) + MathF.Abs(Vector2.Dot(pz, v));
        if (along > MAX_HALF_SIZE || along < 0.01f)
        {
            major = minor = default;
            return false;
        }
        // A little wider than the footprint, so that the soft edge lies around it rather than under it.
        major = u * (along * 1.15f + 0.06f);
        minor = v * (across * 1.15f + 0.06f);
        return true;
    }

    /// <summary>One quad per shadow: white with the shadow's opacity when <paramref name="strength"/> is positive, else the tint.</summary>
    private static void Quads(RenderWorld world, SceneLighting lighting, StaticGeometry ground, in Frustum frustum, float strength, uint texture)
    {
        IReadOnlyList<MeshRenderer> meshes = world.Meshes;
        // Quads, raylib's default batch mode: a change of mode would reset the batch texture.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer mr = meshes[i];
            GameMesh? mesh = mr.Mesh;
            if (!mr.CastShadows || mesh == null || mesh.Kind is PrimitiveKind.PLANE or PrimitiveKind.QUAD || mr.IsStatic)
            {
                continue;
            }
            if (!Footprint(mesh, mr.Transform.LocalToWorldMatrix, out Vector2 c, out Vector2 major, out Vector2 minor, out float bottom))
            {
                continue;
            }
            if (!ground.TryGroundUnder(new Vector3(c.X, bottom, c.Y), lighting.ShadowPlaneHeight, out float floor))
            {
                continue;
            }
            float height = bottom - floor;
            float fade = Math.Clamp(1f - height / FADE_HEIGHT, 0f, 1f);
            if (height < -0.1f || fade <= 0f)
            {
                continue;
            }
            float y = floor + 0.015f;
            var box = new Bounds(new Vector3(c.X, y, c.Y), new Vector3(MathF.Abs(major.X) + MathF.Abs(minor.X), 0.02f, MathF.Abs(major.Y) + MathF.Abs(minor.Y)) * 2f);
            if (!frustum.Intersects(box))
            {
                continue;
            }
            // A higher caster's shadow is a little larger and softer as well as lighter.
            float grow = 1f + 0.25f * (1f - fade);
            Vector2 a = c - major * grow - minor * grow, b = c + major * grow - minor * grow;
            Vector2 d = c + major * grow + minor * grow, f = c - major * grow + minor * grow;
            Rlgl.CheckRenderBatchLimit(4);
            if (strength > 0f)
            {
                Rlgl.Color4ub(255, 255, 255, (byte)(255f * strength * fade));
            }
            else
            {
                Rlgl.Color4ub(s_tint.R, s_tint.G, s_tint.B, 255);
            }
            Vertex(a, y, 0f, 0f);
            Vertex(b, y, 1f, 0f);
            Vertex(d, y, 1f, 1f);
            Vertex(f, y, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector2 p, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Vector3 r = RaylibSpace.ToRaylib(new Vector3(p.X, y, p.Y));
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }
}
