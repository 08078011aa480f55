using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using GameMaterial = Platform.Rendering.Material;
using GameMesh = Platform.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Image = Platform.UI.Image;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Draws the runtime's render world and UI into an off-screen picture of the logical screen size:
/// every camera into its viewport (meshes lit by the scene lighting, blob shadows, sprites, line
/// ribbons, particles), then the UI draw list on top. Meshes are uploaded once per primitive kind
/// (scaled by the model matrix) and once per custom mesh version; textures and fonts load on first
/// use. Must be created and used on the thread that opened the window. Allocates nothing per frame
/// once every mesh, texture and glyph in view has been met.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int KIND_COUNT = (int)PrimitiveKind.CUSTOM;

    private readonly RlMesh[] m_primitives = new RlMesh[KIND_COUNT];
    private readonly bool[] m_primitiveLoaded = new bool[KIND_COUNT];
    private readonly Dictionary<GameMesh, (RlMesh Mesh, int Version)> m_custom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Texture2D> m_textSprites = new(ReferenceEqualityComparer.Instance);
    private readonly FontSet m_fonts = new();
    private readonly List<TextPiece> m_pieces = new(64);
    private readonly Color m_defaultSky = new(0.55f, 0.78f, 0.95f, 1f);

    private bool m_initialised;
    private RenderTexture2D m_target;
    private Shader m_litShader;
    private RlMaterial m_lit;
    private RlMaterial m_unlit;
    private RlMesh m_groundQuad;
    private Texture2D m_white;
    private Texture2D m_shadow;
    private int m_locSun, m_locSunColor, m_locSky, m_locGround, m_locEmission, m_locLit, m_locView, m_locFog, m_locFogRange;
    private float m_lastLit = -1f;
    private Vector3 m_lastEmission = new(-1f);

    /// <param name="width">Logical screen width in pixels.</param>
    /// <param name="height">Logical screen height in pixels.</param>
    public RaylibRenderer(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        TextMeasurer = new RaylibTextMeasurer(m_fonts);
    }

    /// <summary>Folder that relative texture paths are read from.</summary>
    public static string ContentRoot { get; set; } = AppContext.BaseDirectory;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Measures with the fonts this renderer draws with; install it as the UI's measurer.</summary>
    public RaylibTextMeasurer TextMeasurer { get; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The picture of the last frame (GL orientation: row 0 at the bottom).</summary>
    internal RenderTexture2D Target => m_target;

    internal bool HasFrame => m_initialised && FrameCount > 0;

    internal FontSet Fonts => m_fonts;

    internal RlMaterial LitMaterial
    {
        get
        {
            EnsureInitialised();
            return m_lit;
        }
    }

    internal static void SetDiffuse(RlMaterial material, RlColor color) => material.Maps[0].Color = color;

    internal RlMesh Primitive(PrimitiveKind kind)
    {
        EnsureInitialised();
        return GetPrimitive(kind);
    }

    /// <summary>Sets the lit shader's light and view uniforms as a frame of this camera would.</summary>
    internal void ApplyLighting(Camera camera, SceneLighting lighting)
    {
        EnsureInitialised();
        SetLighting(camera, lighting);
        Rl.SetShaderValue(m_litShader, m_locLit, 1f, ShaderUniformDataType.Float);
        Rl.SetShaderValue(m_litShader, m_locEmission, Vector3.Zero, ShaderUniformDataType.Vec3);
    }

    /// <summary>Frame step 8: draws the frame into the off-screen picture. Does not present it.</summary>
    public void Render(Runtime runtime)
    {
        EnsureInitialised();
        runtime.UI.UpdateLayout();
        LearnCharacters(runtime.UI);
        m_fonts.ReloadIfWanted();

        Rl.BeginTextureMode(m_target);
        RenderWorld world = runtime.Rendering;
        IReadOnlyList<Camera> cameras = world.Cameras;
        Rl.ClearBackground(cameras.Count == 0 ? ToRl(m_defaultSky) : RlColor.Black);
        SceneLighting lighting = world.Lighting ?? SceneLighting.Fallback;
        for (int i = 0; i < cameras.Count; i++)
        {
            DrawCamera(world, cameras[i], lighting);
        }
        DrawUI(runtime.UI);
        Rl.EndTextureMode();
        FrameCount++;
    }

    /// <summary>Draws the last frame into the window's back buffer, letterboxed. Call between BeginDrawing and EndDrawing.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!m_initialised)
        {
            return;
        }
        ScreenRect dest = Letterbox.Fit(windowWidth, windowHeight, Width, Height);
        var src = new Rectangle(0f, 0f, Width, -Height);
        Rl.DrawTexturePro(m_target.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, RlColor.White);
    }

    public void Dispose()
    {
        if (!m_initialised)
        {
            return;
        }
        m_initialised = false;
        m_fonts.Dispose();
        foreach (Texture2D t in m_textures.Values)
        {
            Rl.UnloadTexture(t);
        }
        foreach (Texture2D t in m_textSprites.Values)
        {
            Rl.UnloadTexture(t);
        }
        m_textures.Clear();
        m_textSprites.Clear();
        for (int i = 0; i < KIND_COUNT; i++)
        {
            if (m_primitiveLoaded[i])
            {
                Rl.UnloadMesh(m_primitives[i]);
                m_primitiveLoaded[i] = false;
            }
        }
        foreach ((RlMesh mesh, int _) in m_custom.Values)
        {
            Rl.UnloadMesh(mesh);
        }
        m_custom.Clear();
        Rl.UnloadMesh(m_groundQuad);
        Rl.UnloadTexture(m_shadow);
        Rl.UnloadShader(m_litShader);
        // The materials share the shader and textures unloaded above; only their map arrays are theirs.
        Rl.MemFree(m_lit.Maps);
        Rl.MemFree(m_unlit.Maps);
        Rl.UnloadRenderTexture(m_target);
    }

    internal static RlColor ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private void EnsureInitialised()
    {
        if (m_initialised)
        {
            return;
        }
        m_target = Rl.LoadRenderTexture(Width, Height);
        Rl.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
        m_white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        m_litShader = Rl.LoadShaderFromMemory(LitShader.VERTEX, LitShader.FRAGMENT);
        m_locSun = Rl.GetShaderLocation(m_litShader, "sunDirection");
        m_locSunColor = Rl.GetShaderLocation(m_litShader, "sunColor");
        m_locSky = Rl.GetShaderLocation(m_litShader, "skyColor");
        m_locGround = Rl.GetShaderLocation(m_litShader, "groundColor");
        m_locEmission = Rl.GetShaderLocation(m_litShader, "emission");
        m_locLit = Rl.GetShaderLocation(m_litShader, "lit");
        m_locView = Rl.GetShaderLocation(m_litShader, "viewPosition");
        m_locFog = Rl.GetShaderLocation(m_litShader, "fogColor");
        m_locFogRange = Rl.GetShaderLocation(m_litShader, "fogRange");
        m_lit = Rl.LoadMaterialDefault();
        m_lit.Shader = m_litShader;
        m_unlit = Rl.LoadMaterialDefault();

        m_groundQuad = MeshUploader.Upload(GeometryBuilder.GroundQuad());
        RlImage blob = Rl.GenImageGradientRadial(64, 64, 0.25f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        m_shadow = Rl.LoadTextureFromImage(blob);
        Rl.UnloadImage(blob);
        Rl.SetTextureFilter(m_shadow, TextureFilter.Bilinear);
        m_initialised = true;
    }

    private void DrawCamera(RenderWorld world, Camera camera, SceneLighting lighting)
    {
        ScreenRect r = camera.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        int w = Math.Max(1, (int)MathF.Round(r.Width)), h = Math.Max(1, (int)MathF.Round(r.Height));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        RlColor clear = ToRl(camera.ClearColor);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(x, y, w, h);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ProjectionMatrix(camera));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ViewMatrix(camera));
        Rlgl.EnableDepthTest();

        SetLighting(camera, lighting);
        DrawMeshes(world, false);
        DrawShadows(world, lighting);
        DrawMeshes(world, true);
        DrawSprites(world, camera);
        DrawLines(world, camera);
        DrawParticles(world, camera);

        Rl.EndMode3D();
        Rlgl.Viewport(0, 0, Width, Height);
    }

    private void SetLighting(Camera camera, SceneLighting lighting)
    {
        Vector3 sun = RaylibSpace.ToRaylib(lighting.NormalizedSunDirection);
        Vector3 sunColor = Rgb(lighting.SunColor) * lighting.SunIntensity;
        Rl.SetShaderValue(m_litShader, m_locSun, sun, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(m_litShader, m_locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(m_litShader, m_locSky, Rgb(lighting.SkyColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(m_litShader, m_locGround, Rgb(lighting.GroundColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(m_litShader, m_locView, RaylibSpace.ToRaylib(camera.Transform.Position), ShaderUniformDataType.Vec3);
        var fog = new Vector4(Rgb(lighting.FogColor), lighting.FogEnabled ? 1f : 0f);
        Rl.SetShaderValue(m_litShader, m_locFog, fog, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(m_litShader, m_locFogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        m_lastLit = -1f;
        m_lastEmission = new Vector3(-1f);
    }

    private void DrawMeshes(RenderWorld world, bool transparent)
    {
        IReadOnlyList<MeshRenderer> meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer mr = meshes[i];
            GameMaterial material = mr.Material ?? GameMaterial.Default;
            if ((material.Color.A < 0.999f) != transparent || material.Color.A <= 0f || mr.Mesh == null)
            {
                continue;
            }
            if (!TryGetMesh(mr.Mesh, out RlMesh mesh))
            {
                continue;
            }
            float lit = material.Lit ? 1f : 0f;
            if (lit != m_lastLit)
            {
                Rl.SetShaderValue(m_litShader, m_locLit, lit, ShaderUniformDataType.Float);
                m_lastLit = lit;
            }
            Vector3 emission = Rgb(material.Emission);
            if (emission != m_lastEmission)
            {
                Rl.SetShaderValue(m_litShader, m_locEmission, emission, ShaderUniformDataType.Vec3);
                m_lastEmission = emission;
            }
            m_lit.Maps[0].Color = ToRl(material.Color);
            m_lit.Maps[0].Texture = material.TexturePath != null ? GetTexture(material.TexturePath) : m_white;
            Rl.DrawMesh(mesh, m_lit, RaylibSpace.ModelMatrix(mr.Transform.LocalToWorldMatrix));
        }
    }

    private void DrawShadows(RenderWorld world, SceneLighting lighting)
    {
        IReadOnlyList<MeshRenderer> meshes = world.Meshes;
        float plane = lighting.ShadowPlaneHeight + 0.015f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Quads, raylib's default batch mode: a change of mode would reset the batch texture.
        Rlgl.SetTexture(m_shadow.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer mr = meshes[i];
            GameMesh? mesh = mr.Mesh;
            if (!mr.CastShadows || mesh == null || mesh.Kind is PrimitiveKind.PLANE or PrimitiveKind.QUAD)
            {
                continue;
            }
            Matrix4x4 m = mr.Transform.LocalToWorldMatrix;
            Vector3 e = mesh.Extents;
            Vector3 c = Vector3.Transform(mesh.Center, m);
            float halfX = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
            float halfY = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
            float halfZ = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
            float height = c.Y - halfY - lighting.ShadowPlaneHeight;
            float radius = MathF.Max(halfX, halfZ) * 1.2f;
            // Ground tiles, sunken props and huge walls cast no blob.
            if (height < -0.1f || radius > 8f || radius < 1e-3f)
            {
                continue;
            }
            float fade = Math.Clamp(1f - height / 5f, 0f, 1f);
            if (fade <= 0f)
            {
                continue;
            }
            radius *= 1f - 0.3f * (1f - fade);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(20, 30, 45, (byte)(255f * Math.Clamp(lighting.ShadowStrength, 0f, 1f) * fade));
            Vector3 a = RaylibSpace.ToRaylib(new Vector3(c.X - radius, plane, c.Z - radius));
            Vector3 b = RaylibSpace.ToRaylib(new Vector3(c.X + radius, plane, c.Z - radius));
            Vector3 d = RaylibSpace.ToRaylib(new Vector3(c.X + radius, plane, c.Z + radius));
            Vector3 f = RaylibSpace.ToRaylib(new Vector3(c.X - radius, plane, c.Z + radius));
            TexturedVertex(a, 0f, 0f);
            TexturedVertex(b, 1f, 0f);
            TexturedVertex(d, 1f, 1f);
            TexturedVertex(f, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawSprites(RenderWorld world, Camera camera)
    {
        IReadOnlyList<SpriteRenderer> sprites = world.Sprites;
        if (sprites.Count == 0)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RlMesh quad = GetPrimitive(PrimitiveKind.QUAD);
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer sr = sprites[i];
            Sprite? sprite = sr.Sprite;
            if (sprite == null)
            {
                continue;
            }
            Texture2D texture = sprite.Text != null ? GetTextSprite(sprite)
                : sprite.TexturePath != null ? GetTexture(sprite.TexturePath) : m_white;
            Vector2 size = sr.Size;
            if (sprite.Text != null && texture.Height > 0 && size.Y > 0f)
            {
                // Text keeps its proportions inside the sprite's rectangle.
                float aspect = (float)texture.Width / texture.Height;
                size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            }
            Matrix4x4 placement = sr.FaceCamera
                ? Matrix4x4.CreateScale(sr.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation)
                    * Matrix4x4.CreateTranslation(sr.Transform.Position)
                : sr.Transform.LocalToWorldMatrix;
            Matrix4x4 world4 = Matrix4x4.CreateScale(size.X, size.Y, 1f) * placement;
            m_unlit.Maps[0].Texture = texture;
            m_unlit.Maps[0].Color = ToRl(sprite.Color * sr.Color);
            Rl.DrawMesh(quad, m_unlit, RaylibSpace.ModelMatrix(world4));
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
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < lines.Count; i++)
        {
            DrawLine(lines[i], eye);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        bool loop = line.Loop && n > 2;
        int segments = loop ? n : n - 1;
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
            float f1 = total > 0f ? along / total : 1f;
            Vector3 side1 = Side(line, next, n, loop, eye);
            float w1 = line.WidthAt(f1);
            float f0 = total > 0f ? (along - Vector3.Distance(p0, p1)) / total : 0f;
            RlColor c0 = ToRl(Color.Lerp(line.StartColor, line.EndColor, f0) * tint);
            RlColor c1 = ToRl(Color.Lerp(line.StartColor, line.EndColor, f1) * tint);
            Vector3 a = RaylibSpace.ToRaylib(p0 - side0 * (w0 * 0.5f));
            Vector3 b = RaylibSpace.ToRaylib(p0 + side0 * (w0 * 0.5f));
            Vector3 c = RaylibSpace.ToRaylib(p1 + side1 * (w1 * 0.5f));
            Vector3 d = RaylibSpace.ToRaylib(p1 - side1 * (w1 * 0.5f));
            Rlgl.CheckRenderBatchLimit(6);
            ColoredVertex(a, c0);
            ColoredVertex(b, c0);
            ColoredVertex(c, c1);
            ColoredVertex(a, c0);
            ColoredVertex(c, c1);
            ColoredVertex(d, c1);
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
        Vector3 tangent = next - prev;
        Vector3 side = Vector3.Cross(tangent, eye - p);
        float len = side.Length();
        return len > 1e-8f ? side / len : Vector3.UnitX;
    }

    private static void DrawParticles(RenderWorld world, Camera camera)
    {
        IReadOnlyList<ParticleBurst> bursts = world.ParticleBursts;
        if (bursts.Count == 0)
        {
            return;
        }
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // New characters must be in the font before the frame that first shows them is drawn.
    private void LearnCharacters(UISystem ui)
    {
        IReadOnlyList<Graphic> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is TextLabel label && label.Draws)
            {
                IReadOnlyList<TextRun> runs = label.Runs;
                for (int r = 0; r < runs.Count; r++)
                {
                    m_fonts.Learn(runs[r].Text, label.Bold || runs[r].Bold);
                }
            }
        }
    }

    private void DrawUI(UISystem ui)
    {
        IReadOnlyList<Graphic> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            Graphic g = list[i];
            if (!g.Draws)
            {
                continue;
            }
            Color color = g.DrawColor;
            if (color.A <= 0.002f)
            {
                continue;
            }
            switch (g)
            {
                case TextLabel label:
                    DrawLabel(label);
                    break;
                case Image image:
                    DrawImage(image, color);
                    break;
            }
        }
    }

    private void DrawImage(Image image, Color color)
    {
        Sprite? sprite = image.Sprite;
        Color tint = sprite == null ? color : sprite.Color * color;
        RlColor c = ToRl(tint);
        ScreenRect full = image.ScreenRect;
        if (image.Type == ImageType.FILLED && image.FillMethod == FillMethod.RADIAL_360)
        {
            float fill = image.FillAmount;
            if (fill <= 0f)
            {
                return;
            }
            var centre = new Vector2(full.Center.X, Height - full.Center.Y);
            float radius = MathF.Min(full.Width, full.Height) * 0.5f;
            float sweep = 360f * fill;
            float start = image.FillClockwise ? -90f : -90f - sweep;
            Rl.DrawCircleSector(centre, radius, start, start + sweep, 48, c);
            return;
        }
        ScreenRect r = image.FilledScreenRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var dest = new Rectangle(r.X, Height - r.YMax, r.Width, r.Height);
        if (sprite?.Text != null)
        {
            Texture2D t = GetTextSprite(sprite);
            DrawTextureFitted(t, dest, c);
            return;
        }
        if (sprite?.TexturePath == null)
        {
            Rl.DrawRectangleRec(dest, c);
            return;
        }
        Texture2D texture = GetTexture(sprite.TexturePath);
        // A partial fill shows the matching part of the picture, not a squeezed whole.
        float u0 = full.Width > 0f ? (r.X - full.X) / full.Width : 0f;
        float u1 = full.Width > 0f ? (r.XMax - full.X) / full.Width : 1f;
        float v0 = full.Height > 0f ? (full.YMax - r.YMax) / full.Height : 0f;
        float v1 = full.Height > 0f ? (full.YMax - r.Y) / full.Height : 1f;
        var src = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        Rl.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, c);
    }

    private static void DrawTextureFitted(Texture2D t, Rectangle dest, RlColor c)
    {
        if (t.Width <= 0 || t.Height <= 0)
        {
            return;
        }
        float scale = MathF.Min(dest.Width / t.Width, dest.Height / t.Height);
        float w = t.Width * scale, h = t.Height * scale;
        var fitted = new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
        Rl.DrawTexturePro(t, new Rectangle(0f, 0f, t.Width, t.Height), fitted, Vector2.Zero, 0f, c);
    }

    private void DrawLabel(TextLabel label)
    {
        label.Layout(m_pieces, TextMeasurer);
        if (m_pieces.Count == 0)
        {
            return;
        }
        IReadOnlyList<TextRun> runs = label.Runs;
        ScreenRect rect = label.ScreenRect;
        Vector2 px = label.RectTransform.ScreenScale;
        for (int i = 0; i < m_pieces.Count; i++)
        {
            TextPiece p = m_pieces[i];
            if (p.Color.A <= 0.002f)
            {
                continue;
            }
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(rect.X + p.X * px.X), MathF.Round(Height - (rect.Y + p.Top * px.Y)));
            m_fonts.Draw(runs[p.Run].Text.AsSpan(p.Start, p.Length), at, p.Size * px.Y, ToRl(p.Color), p.Bold);
        }
    }

    private bool TryGetMesh(GameMesh mesh, out RlMesh result)
    {
        if (mesh.Kind != PrimitiveKind.CUSTOM)
        {
            result = GetPrimitive(mesh.Kind);
            return true;
        }
        if (m_custom.TryGetValue(mesh, out (RlMesh Mesh, int Version) entry) && entry.Version == mesh.Version)
        {
            result = entry.Mesh;
            return true;
        }
        if (entry.Mesh.VaoId != 0)
        {
            Rl.UnloadMesh(entry.Mesh);
        }
        m_custom.Remove(mesh);
        if (mesh.Triangles.Count == 0)
        {
            result = default;
            return false;
        }
        try
        {
            result = MeshUploader.Upload(GeometryBuilder.FromMesh(mesh));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Mesh '{mesh.Name}' cannot be drawn: {e.Message}");
            result = default;
            return false;
        }
        m_custom[mesh] = (result, mesh.Version);
        return true;
    }

    private RlMesh GetPrimitive(PrimitiveKind kind)
    {
        int k = (int)kind;
        if (!m_primitiveLoaded[k])
        {
            m_primitives[k] = MeshUploader.Upload(GeometryBuilder.For(kind));
            m_primitiveLoaded[k] = true;
        }
        return m_primitives[k];
    }

    private Texture2D GetTexture(string path)
    {
        if (m_textures.TryGetValue(path, out Texture2D texture))
        {
            return texture;
        }
        string full = Path.IsPathRooted(path) ? path : Path.Combine(ContentRoot, path);
        if (File.Exists(full))
        {
            texture = Rl.LoadTexture(full);
        }
        if (texture.Id == 0)
        {
            Log.Warning($"Texture '{path}' could not be loaded; drawing plain colour.");
            texture = m_white;
        }
        else
        {
            Rl.GenTextureMipmaps(ref texture);
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        m_textures[path] = texture;
        return texture;
    }

    private Texture2D GetTextSprite(Sprite sprite)
    {
        if (m_textSprites.TryGetValue(sprite, out Texture2D texture))
        {
            return texture;
        }
        // Measuring first makes the font set learn any new characters before the picture is made.
        m_fonts.Measure(sprite.Text, 64f, true);
        m_fonts.ReloadIfWanted();
        RlImage image = Rl.ImageTextEx(m_fonts.GetFont(true), sprite.Text ?? "", 128f, 0f, RlColor.White);
        texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        m_textSprites[sprite] = texture;
        return texture;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static void TexturedVertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void ColoredVertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

}
