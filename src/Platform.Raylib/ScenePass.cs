/*
 * Draws a render world as one camera sees it, in an order that later passes depend on. Prepare has
 * to run before the frame's DrawCamera calls, because meshes that StaticGeometry merges are
 * skipped by DrawMovable and reach the picture only through the batches. DrawCamera sets up
 * viewport, matrices and lighting, then stores the camera's frustum, eye, forward and focal length
 * in fields that the mesh helpers read, so those helpers only make sense inside it. Positions stay
 * in the game's left-handed space through culling and detail choice, and RaylibSpace mirrors them
 * just before they are drawn.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using GameMaterial = Platform.Rendering.Material;
using GameMesh = Platform.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using static Platform.Raylib.RaylibColors;

namespace Platform.Raylib;

/// <summary>
/// The 3D pass: for one camera, clears its viewport and draws the render world into it (opaque
/// meshes lit by the scene lighting, blob shadows, see-through meshes, sprites, line ribbons,
/// particles). Draws from the GPU cache; allocates nothing per frame. Window thread only.
/// </summary>
internal sealed unsafe class ScenePass : IDisposable
{
    private readonly GpuCache m_gpu;
    private readonly int m_width;
    private readonly int m_height;
    private readonly StaticGeometry m_static = new();
    private readonly ShadowPass m_shadows;
    /// <summary>
    /// This field and the three below belong to the camera being drawn and are overwritten by each
    /// DrawCamera. They are in the game's space, not the mirrored one, to match WorldBounds and
    /// LocalToWorldMatrix.
    /// </summary>
    private Frustum m_frustum;
    private Vector3 m_eye;
    private Vector3 m_forward;
    /// <summary>
    /// Pixels covered by one unit at depth 1. With a viewport 720 high and a 60 degree field of
    /// view it is 360 / tan 30° ≈ 623.5.
    /// </summary>
    private float m_focal;

    public ScenePass(GpuCache gpu, int width, int height)
    {
        // The cache is handed in and shared with the shadow pass; Dispose leaves it alone.
        m_gpu = gpu;
        m_shadows = new ShadowPass(gpu);
        m_width = width;
        m_height = height;
    }

    /// <summary>Times the passes when set.</summary>
    public RenderProfile? Profile { get; set; }

    /// <summary>Once a frame before the cameras: merges the static geometry again if it changed.</summary>
    public void Prepare(RenderWorld world) => m_static.Update(world);

    /// <summary>Frees the merged static geometry.</summary>
    public void Dispose() => m_static.Dispose();

    /// <summary>Clears the camera's viewport in its clear colour and draws the world into it.</summary>
    public void DrawCamera(RenderWorld world, Camera camera, SceneLighting lighting)
    {
        (int x, int y, int w, int h) = ViewportPixels(camera.PixelRect, m_width, m_height);

        // Vertices still queued in rlgl's batch would otherwise be drawn with the viewport and
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        // A GL clear ignores the viewport but obeys the scissor, so without this the clear would
        // wipe the other cameras' viewports too.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        RlColor clear = ToRl(camera.ClearColor);
        // Alpha 0: the shadow pass collects shadows in the picture's alpha, which the opaque meshes leave alone.
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 0);
        // Clears colour and depth. GL applies the colour and depth write masks to a clear, so both
        // must be fully on here; the see-through pass and DrawSprites leave them that way for the
        // next camera.
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(x, y, w, h);

        Rlgl.MatrixMode(MatrixMode.Projection);
        // This push is undone by the pop inside EndMode3D at the end of the method.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ProjectionMatrix(camera));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ViewMatrix(camera));
        Rlgl.EnableDepthTest();

        SetLighting(camera, lighting);
        m_frustum = Frustum.Of(camera);
        m_eye = camera.Transform.Position;
        m_forward = camera.Transform.Forward;
        m_focal = h * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.DEG_TO_RAD);
        DrawMeshes(world, false);
        Profile?.Mark(RenderProfile.OPAQUE);
        // Has to stand between the two mesh passes: the opaque one leaves alpha at the cleared 0,
        // while the see-through one writes its own alpha into the picture.
        m_shadows.Draw(world, lighting, m_static, m_frustum);
        Profile?.Mark(RenderProfile.SHADOWS);
        DrawMeshes(world, true);
        Profile?.Mark(RenderProfile.TRANSPARENT);
        DrawSprites(world, camera);
        DrawLines(world, camera);
        DrawParticles(world, camera);
        Profile?.Mark(RenderProfile.EFFECTS);

        // Closes the hand-made counterpart of BeginMode3D above: it flushes the batch, pops the
        // projection, resets the model view and turns the depth test off.
        Rl.EndMode3D();
        Rlgl.Viewport(0, 0, m_width, m_height);
    }

    /// <summary>
    /// The whole pixels a camera's viewport covers: each edge rounded to the nearest pixel line, and
    /// pulled onto the screen's edge when less than a pixel from it, so that a viewport a fraction of
    /// a pixel narrower than the screen leaves no dark line beside it.
    /// </summary>
    internal static (int X, int Y, int Width, int Height) ViewportPixels(ScreenRect r, int screenWidth, int screenHeight)
    {
        // For a screen 1280 wide, 0.6 gives 0, 1279.4 gives 1280 and 400.3 gives 400; positions
        // beyond the screen land on its edge. Rounding edges rather than widths lets two viewports
        // that share an edge meet without gap or overlap.
        static int Edge(float at, int size) => at < 1f ? 0 : at > size - 1f ? size : (int)MathF.Round(at);
        int x0 = Edge(r.X, screenWidth), x1 = Edge(r.XMax, screenWidth);
        int y0 = Edge(r.Y, screenHeight), y1 = Edge(r.YMax, screenHeight);
        // An empty or inverted rectangle still gets one pixel, so the size passed to GL is never
        // zero or negative.
        return (x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    /// <summary>Sets the lit shader's light and view uniforms for this camera.</summary>
    public void SetLighting(Camera camera, SceneLighting lighting)
    {
        // Directions and positions go to the shader mirrored, because the model matrices put the
        // meshes in raylib's space.
        Vector3 sun = RaylibSpace.ToRaylib(lighting.NormalizedSunDirection);
        Vector3 sunColor = Rgb(lighting.SunColor) * lighting.SunIntensity;
        Vector3 eye = RaylibSpace.ToRaylib(camera.Transform.Position);
        // The fourth component is the fog switch, 1 on and 0 off.
        var fog = new Vector4(Rgb(lighting.FogColor), lighting.FogEnabled ? 1f : 0f);
        var fogRange = new Vector2(lighting.FogStart, lighting.FogEnd);
        // Each program keeps its own uniforms and BindMaterial may pick either, so both need the
        // same values.
        m_gpu.LitPlain.SetLighting(sun, sunColor, Rgb(lighting.SkyColor), Rgb(lighting.GroundColor), eye, fog, fogRange);
        m_gpu.LitTextured.SetLighting(sun, sunColor, Rgb(lighting.SkyColor), Rgb(lighting.GroundColor), eye, fog, fogRange);
    }

    private void DrawMeshes(RenderWorld world, bool transparent)
    {
        Rlgl.DrawRenderBatchActive();
        // Alpha is written only in the see-through pass. The flush before it keeps queued vertices
        // from being drawn under the new mask.
        Rlgl.ColorMask(true, true, true, transparent);
        DrawMovable(world, transparent);
        if (!transparent)
        {
            // After what stands on it: the ground covers most of the picture, and the parts of it hidden
            // behind bodies then fail the depth test before they are shaded.
            DrawStatic();
        }
    }

    private void DrawStatic()
    {
        IReadOnlyList<StaticGeometry.Batch> batches = m_static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticGeometry.Batch batch = batches[i];
            if (batch.Material.Color.A > 0f && m_frustum.Intersects(batch.Bounds))
            {
                // The identity matrix means that batch vertices are already in raylib's world
                // space, unlike those of movable meshes.
                Rl.DrawMesh(batch.Mesh, BindMaterial(batch.Material), Matrix4x4.Identity);
            }
        }
    }

    private void DrawMovable(RenderWorld world, bool transparent)
    {
        IReadOnlyList<MeshRenderer> meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer mr = meshes[i];
            GameMaterial material = mr.Material ?? GameMaterial.Default;
            // Sorts each mesh into one pass by alpha: 0.5 is drawn only when transparent is true,
            // 0.9995 counts as opaque, and 0 is drawn in neither. Merged renderers are left to
            // DrawStatic, or they would be drawn twice.
            if ((material.Color.A < 0.999f) != transparent || material.Color.A <= 0f || mr.Mesh == null || StaticGeometry.Merges(mr))
            {
                continue;
            }
            Matrix4x4 placed = mr.Transform.LocalToWorldMatrix;
            if (!m_frustum.Intersects(mr.Mesh.WorldBounds(placed)))
            {
                continue;
            }
            // With the focal length 623.5, a sphere of radius 0.5 straight ahead at depth 40 is
            // about 7.8 pixels in radius. That is too large for 8 slices (limit about 5.3) but
            // within the limit for 12 (about 11.7), so level 2 is chosen.
            int level = RoundDetail.For(mr.Mesh.Kind, placed, m_eye, m_forward, m_focal);
            if (!m_gpu.TryGetMesh(mr.Mesh, out RlMesh mesh, level))
            {
                continue;
            }
            Rl.DrawMesh(mesh, BindMaterial(material), RaylibSpace.ModelMatrix(placed));
        }
    }

    /// <summary>The lit material to draw <paramref name="material"/> with, its colour, texture and switches set.</summary>
    private RlMaterial BindMaterial(GameMaterial material)
    {
        LitProgram program = material.TexturePath != null ? m_gpu.LitTextured : m_gpu.LitPlain;
        program.SetSwitches(material.Lit, Rgb(material.Emission));
        // The struct is a copy but its Maps is a pointer, so the writes below reach the program's
        // own maps. The result holds only until the next BindMaterial with the same program, so
        // draw with it at once.
        RlMaterial drawn = program.Material;
        drawn.Maps[0].Color = ToRl(material.Color);
        drawn.Maps[0].Texture = material.TexturePath != null ? m_gpu.Texture(material.TexturePath) : m_gpu.White;
        return drawn;
    }

    private void DrawSprites(RenderWorld world, Camera camera)
    {
        IReadOnlyList<SpriteRenderer> sprites = world.Sprites;
        if (sprites.Count == 0)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        // Sprites are tested against depth but do not write it, so the clear parts of one cannot
        // hide another drawn later behind it.
        Rlgl.DisableDepthMask();
        RlMesh quad = m_gpu.Primitive(PrimitiveKind.QUAD);
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer sr = sprites[i];
            Sprite? sprite = sr.Sprite;
            if (sprite == null)
            {
                continue;
            }
            // Text wins over a texture path; a sprite with neither becomes a plain rectangle in
            // its colour.
            Texture2D texture = sprite.Text != null ? m_gpu.TextSprite(sprite)
                : sprite.TexturePath != null ? m_gpu.Texture(sprite.TexturePath) : m_gpu.White;
            Vector2 size = sr.Size;
            if (sprite.Text != null && texture.Height > 0 && size.Y > 0f)
            {
                // Text keeps its proportions inside the sprite's rectangle.
                float aspect = (float)texture.Width / texture.Height;
                // A 200 by 50 text has aspect 4: in a 2 by 1 rectangle it becomes 2 by 0.5, in a 6
                // by 1 one it becomes 4 by 1.
                size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            }
            // A camera-facing sprite keeps its scale and position, but the camera's rotation
            // replaces its own.
            Matrix4x4 placement = sr.FaceCamera
                ? Matrix4x4.CreateScale(sr.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation)
                    * Matrix4x4.CreateTranslation(sr.Transform.Position)
                : sr.Transform.LocalToWorldMatrix;
            // Row vectors apply the left matrix first, so the quad is sized in its own plane
            // before it is turned and moved.
            Matrix4x4 world4 = Matrix4x4.CreateScale(size.X, size.Y, 1f) * placement;
            // The one unlit material can be changed for each sprite because DrawMesh draws at once
            // instead of queueing.
            m_gpu.Unlit.Maps[0].Texture = texture;
            m_gpu.Unlit.Maps[0].Color = ToRl(sprite.Color * sr.Color);
            Rl.DrawMesh(quad, m_gpu.Unlit, RaylibSpace.ModelMatrix(world4));
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLines(RenderWorld world, Camera camera)
    {
        IReadOnlyList<LineRenderer> lines = world.Lines;
        if (lines.Count == 0)
        {
            return;
        }
        Vector3 eye = camera.Transform.Position;
        Rlgl.DisableBackfaceCulling();
        // The batch multiplies vertex colour by a texture; the default white one leaves the
        // colours unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < lines.Count; i++)
        {
            DrawLine(lines[i], eye);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The queued triangles must be drawn before culling returns, or the ribbons facing away
        // would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2)
        {
            return;
        }
        // A loop of two points would only run back over its single segment, so it is drawn open.
        // With four points a loop has four segments, the last joining point 3 to point 0 through
        // the modulo.
        bool loop = line.Loop && n > 2;
        int segments = loop ? n : n - 1;
        // The full length is needed first, since width and colour follow the distance along the
        // line, not the point's index: for points at 0, 1 and 4 the middle one is at 0.25.
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            total += Vector3.Distance(line.GetWorldPosition(s), line.GetWorldPosition((s + 1) % n));
        }
        Color tint = (line.Material ?? GameMaterial.Default).Color;
        float along = 0f;
        Vector3 p0 = line.GetWorldPosition(0);
        Vector3 side0 = Side(line, 0, n, loop, eye);
        float w0 = line.WidthAt(0f);
        for (int s = 0; s < segments; s++)
        {
            int next = (s + 1) % n;
            Vector3 p1 = line.GetWorldPosition(next);
            along += Vector3.Distance(p0, p1);
            // When all points coincide the fractions become 0 and 1, which avoids dividing by
            // zero.
            float f1 = total > 0f ? along / total : 1f;
            Vector3 side1 = Side(line, next, n, loop, eye);
            float w1 = line.WidthAt(f1);
            // The distance already includes this segment, so its length is taken off again to get
            // the fraction at its start.
            float f0 = total > 0f ? (along - Vector3.Distance(p0, p1)) / total : 0f;
            RlColor c0 = ToRl(Color.Lerp(line.StartColor, line.EndColor, f0) * tint);
            RlColor c1 = ToRl(Color.Lerp(line.StartColor, line.EndColor, f1) * tint);
            Vector3 a = RaylibSpace.ToRaylib(p0 - side0 * (w0 * 0.5f));
            Vector3 b = RaylibSpace.ToRaylib(p0 + side0 * (w0 * 0.5f));
            Vector3 c = RaylibSpace.ToRaylib(p1 + side1 * (w1 * 0.5f));
            Vector3 d = RaylibSpace.ToRaylib(p1 - side1 * (w1 * 0.5f));
            // Flushes first if the batch lacks room for the six vertices of this quad, two
            // triangles sharing the edge from a to c.
            Rlgl.CheckRenderBatchLimit(6);
            ColoredVertex(a, c0);
            ColoredVertex(b, c0);
            ColoredVertex(c, c1);
            ColoredVertex(a, c0);
            ColoredVertex(c, c1);
            ColoredVertex(d, c1);
            // The end of this segment becomes the start of the next with the same side and width,
            // so neighbouring quads share their corners and leave no crack at a bend.
            p0 = p1;
            side0 = side1;
            w0 = w1;
        }
    }

    /// <summary>The unit vector across the ribbon at a point: perpendicular to the line and to the view.</summary>
    private static Vector3 Side(LineRenderer line, int i, int n, bool loop, Vector3 eye)
    {
        Vector3 p = line.GetWorldPosition(i);
        Vector3 prev = i > 0 ? line.GetWorldPosition(i - 1) : loop ? line.GetWorldPosition(n - 1) : p;
        Vector3 next = i < n - 1 ? line.GetWorldPosition(i + 1) : loop ? line.GetWorldPosition(0) : p;
        // Inner points use the direction between both neighbours, which averages the bend; an open
        // end uses its only neighbour, with the point itself in place of the other.
        Vector3 tangent = next - prev;
        Vector3 side = Vector3.Cross(tangent, eye - p);
        float len = side.Length();
        // The cross product vanishes when neighbours coincide or the line points straight at the
        // eye; a fixed axis then avoids dividing by zero.
        return len > 1e-8f ? side / len : Vector3.UnitX;
    }

    private static void DrawParticles(RenderWorld world, Camera camera)
    {
        IReadOnlyList<ParticleBurst> bursts = world.ParticleBursts;
        if (bursts.Count == 0)
        {
            return;
        }
        // All particles share the camera's axes, so their squares lie parallel to the picture
        // plane and need no matrix each.
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            ReadOnlySpan<Particle> particles = burst.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                float half = ParticleBurst.SizeOf(p) * 0.5f;
                if (half <= 0f)
                {
                    continue;
                }
                RlColor c = ToRl(burst.ColorOf(p));
                Vector3 r = right * half, u = up * half;
                Vector3 a = RaylibSpace.ToRaylib(p.Position - r - u);
                Vector3 bb = RaylibSpace.ToRaylib(p.Position + r - u);
                Vector3 cc = RaylibSpace.ToRaylib(p.Position + r + u);
                Vector3 d = RaylibSpace.ToRaylib(p.Position - r + u);
                Rlgl.CheckRenderBatchLimit(6);
                ColoredVertex(a, c);
                ColoredVertex(bb, c);
                ColoredVertex(cc, c);
                ColoredVertex(a, c);
                ColoredVertex(cc, c);
                ColoredVertex(d, c);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // As with the ribbons, this flush must come before culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void TexturedVertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void ColoredVertex(Vector3 p, RlColor c)
    {
        // rlgl stores the current colour with each vertex, so the colour has to be set before the
        // position, between Begin and End.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
