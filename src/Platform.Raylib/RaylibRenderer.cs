using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Draws the runtime's render world and UI into an off-screen picture of the logical screen size:
/// the 3D pass for every camera into its viewport, then the UI pass on top, both from one GPU cache
/// (shader, materials, meshes, textures and fonts made once). Must be created and used on the thread
/// that opened the window. Allocates nothing per frame once every mesh, texture and glyph in view has
/// been met.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const uint GL_FRAMEBUFFER = 0x8D40;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8;
    private const uint GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;

    private readonly FontSet m_fonts = new();
    private readonly GpuCache m_gpu;
    private readonly ScenePass m_scene;
    private readonly UiPass m_ui;
    private readonly Color m_defaultSky = new(0.55f, 0.78f, 0.95f, 1f);

    private bool m_initialised;
    private RenderTexture2D m_target;
    private Action? m_firstFrameDrawn;

    /// <param name="width">Logical screen width in pixels.</param>
    /// <param name="height">Logical screen height in pixels.</param>
    public RaylibRenderer(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        TextMeasurer = new RaylibTextMeasurer(m_fonts);
        m_gpu = new GpuCache(m_fonts);
        m_scene = new ScenePass(m_gpu, Width, Height);
        m_ui = new UiPass(m_gpu, TextMeasurer, Height);
    }

    /// <summary>Folder that relative texture paths are read from.</summary>
    public static string ContentRoot { get; set; } = AppContext.BaseDirectory;

    /// <summary>Logical screen width, pixels.</summary>
    public int Width { get; }

    /// <summary>Logical screen height, pixels.</summary>
    public int Height { get; }

    /// <summary>Measures with the fonts this renderer draws with; install it as the UI's measurer.</summary>
    public RaylibTextMeasurer TextMeasurer { get; }

    /// <summary>Times the passes of each frame when set; null times nothing.</summary>
    internal RenderProfile? Profile
    {
        get => m_scene.Profile;
        set => m_scene.Profile = value;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The picture of the last frame (GL orientation: row 0 at the bottom).</summary>
    internal RenderTexture2D Target => m_target;

    internal bool HasFrame => m_initialised && FrameCount > 0;

    /// <summary>
    /// Called once, on the window's thread, as soon as the first frame is drawn: the window shows it
    /// then instead of after the rest of that frame (its end-of-frame work, and the warm-up of the
    /// shapes the first frame did not draw), so the first picture comes sooner.
    /// </summary>
    internal void OnFirstFrameDrawn(Action show) => m_firstFrameDrawn = show;

    internal FontSet Fonts => m_fonts;

    /// <summary>The material the 3D pass draws untextured lit surfaces with.</summary>
    internal RlMaterial LitMaterial
    {
        get
        {
            Initialise();
            return m_gpu.LitPlain.Material;
        }
    }

    internal static void SetDiffuse(RlMaterial material, RlColor color)
    {
        unsafe
        {
            material.Maps[0].Color = color;
        }
    }

    internal RlMesh Primitive(PrimitiveKind kind)
    {
        Initialise();
        return m_gpu.Primitive(kind);
    }

    /// <summary>A built-in shape as the 3D pass draws it placed by <paramref name="placed"/> for a full-screen <paramref name="camera"/>: round ones as finely as their size on screen needs.</summary>
    internal RlMesh PrimitiveAsDrawn(PrimitiveKind kind, in Matrix4x4 placed, Camera camera)
    {
        Initialise();
        float focal = Height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.DEG_TO_RAD);
        return m_gpu.Primitive(kind, RoundDetail.For(kind, placed, camera.Transform.Position, camera.Transform.Forward, focal));
    }

    /// <summary>Sets the lit shader's light and view uniforms as a frame of this camera would.</summary>
    internal void ApplyLighting(Camera camera, SceneLighting lighting)
    {
        Initialise();
        m_scene.SetLighting(camera, lighting);
        m_gpu.LitPlain.SetSwitches(true, Vector3.Zero);
    }

    /// <summary>
    /// Starts the work that needs no window on another thread (rasterising the fonts), so that
    /// <see cref="Initialise"/> has less to do. Call before the window opens; optional.
    /// </summary>
    public void StartPreparing() => m_fonts.StartRasterising();

    /// <summary>
    /// Makes the off-screen picture, compiles the shaders and loads the fonts, which the first
    /// <see cref="Render"/> would otherwise do: tens of milliseconds under software GL (the built-in
    /// shapes follow once the first frame is drawn). Call on the window's thread once it is open;
    /// later calls do nothing.
    /// </summary>
    public void Initialise()
    {
        if (m_initialised)
        {
            return;
        }
        m_target = Rl.LoadRenderTexture(Width, Height);
        Rl.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
        // Scaled up, the picture's edge rows must not blend with the opposite edge's.
        Rl.SetTextureWrap(m_target.Texture, TextureWrap.Clamp);
        m_gpu.Create();
        m_initialised = true;
        WarmUp();
    }

    /// <summary>
    /// Draws text and a rectangle once into the off-screen picture, out of sight: software GL compiles
    /// its code for a shader and a drawing state at the first draw that uses them, which would
    /// otherwise fall into the first frame. The start screen's first frame is mostly such drawing.
    /// </summary>
    private void WarmUp()
    {
        Rl.BeginTextureMode(m_target);
        Rl.ClearBackground(RlColor.Black);
        m_fonts.Draw("0", new Vector2(-100f, -100f), 10f, RlColor.White, false);
        m_fonts.Draw("0", new Vector2(-100f, -100f), 10f, RlColor.White, true);
        Rl.DrawRectangle(-10, -10, 1, 1, RlColor.White);
        Rl.EndTextureMode();
    }

    /// <summary>
    /// Uploads the built-in shapes and, as <see cref="WarmUp"/> does, draws each with both lit programs
    /// once the first frame is drawn (and shown): the shapes and sizes that frame did not draw are then
    /// made for the frames after it, and the first picture did not wait for them.
    /// </summary>
    private void WarmUpScene()
    {
        m_gpu.CreatePrimitives();
        Rl.BeginTextureMode(m_target);
        Rlgl.EnableDepthTest();
        Matrix4x4 away = Matrix4x4.CreateScale(1e-3f);
        for (int k = 0; k < (int)PrimitiveKind.CUSTOM; k++)
        {
            Rl.DrawMesh(m_gpu.Primitive((PrimitiveKind)k), m_gpu.LitPlain.Material, away);
            Rl.DrawMesh(m_gpu.Primitive((PrimitiveKind)k), m_gpu.LitTextured.Material, away);
        }
        Rlgl.DisableDepthTest();
        Rl.EndTextureMode();
    }

    /// <summary>Frame step 8: draws the frame into the off-screen picture. Does not present it.</summary>
    public void Render(Runtime runtime)
    {
        Initialise();
        Profile?.Mark(RenderProfile.GAME);
        if (FrameCount == 0)
        {
            StartupTimeline.Mark("first render");
        }
        runtime.UI.UpdateLayout();
        m_ui.LearnCharacters(runtime.UI);
        m_fonts.ReloadIfWanted();

        Rl.BeginTextureMode(m_target);
        RenderWorld world = runtime.Rendering;
        IReadOnlyList<Camera> cameras = world.Cameras;
        Rl.ClearBackground(cameras.Count == 0 ? RaylibColors.ToRl(m_defaultSky) : RlColor.Black);
        SceneLighting lighting = world.Lighting ?? SceneLighting.Fallback;
        m_scene.Prepare(world);
        Profile?.Mark(RenderProfile.PREPARE);
        for (int i = 0; i < cameras.Count; i++)
        {
            m_scene.DrawCamera(world, cameras[i], lighting);
        }
        m_ui.Draw(runtime.UI);
        Rl.EndTextureMode();
        Profile?.Mark(RenderProfile.UI);
        FrameCount++;
        if (FrameCount == 1)
        {
            if (m_firstFrameDrawn is Action show)
            {
                m_firstFrameDrawn = null;
                show();
            }
            WarmUpScene();
        }
    }

    /// <summary>
    /// Draws the last frame into the window's back buffer, letterboxed on black; every pixel of the
    /// window is written. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!m_initialised)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (windowWidth == Width && windowHeight == Height)
        {
            // Pixel for pixel (the usual window): copying the picture costs much less under software
            // GL than drawing it as a textured quad. Both keep the GL orientation, so nothing flips.
            Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, m_target.Id);
            Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
            rlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GL_COLOR_BUFFER_BIT);
            Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
            return;
        }
        Rl.ClearBackground(RlColor.Black);
        ScreenRect dest = Letterbox.Fit(windowWidth, windowHeight, Width, Height);
        var src = new Rectangle(0f, 0f, Width, -Height);
        // The picture's alpha holds nothing to show (the shadow pass works in it): copy the colour as it is.
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(m_target.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The managed binding declares this without its parameters; the native function takes these.
    [DllImport("raylib")]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Frees everything the renderer put on the GPU; call before the window closes.</summary>
    public void Dispose()
    {
        if (!m_initialised)
        {
            m_fonts.Dispose();
            return;
        }
        m_initialised = false;
        m_scene.Dispose();
        m_gpu.Dispose();
        Rl.UnloadRenderTexture(m_target);
    }

    internal static RlColor ToRl(Color c) => RaylibColors.ToRl(c);
}
