using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using GameMesh = Platform.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Everything the window keeps on the GPU, made once and shared by the passes: the lit shader's two
/// forms with their materials, the unlit material, the built-in shapes, custom meshes (again when their version
/// changes), textures by path, text sprites, the shadow picture and the fonts. <see cref="Create"/>
/// makes the fixed part up front; the rest is made on first use. Window thread only.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int KIND_COUNT = (int)PrimitiveKind.CUSTOM;

    private const int LEVELS = RoundDetail.LEVELS;

    // Each kind at each detail level; only the round kinds have more than the first.
    private readonly RlMesh[] m_primitives = new RlMesh[KIND_COUNT * LEVELS];
    private readonly bool[] m_primitiveLoaded = new bool[KIND_COUNT * LEVELS];
    private readonly Dictionary<GameMesh, (RlMesh Mesh, int Version)> m_custom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Texture2D> m_textSprites = new(ReferenceEqualityComparer.Instance);

    public GpuCache(FontSet fonts)
    {
        Fonts = fonts;
    }

    public FontSet Fonts { get; }

    public bool IsCreated { get; private set; }

    /// <summary>The lit shader for textured surfaces (its "lit" uniform may switch the lighting off).</summary>
    public LitProgram LitTextured { get; private set; } = null!;

    /// <summary>The same shader for untextured surfaces, the usual case: it reads no texture per pixel.</summary>
    public LitProgram LitPlain { get; private set; } = null!;

    /// <summary>raylib's default shader: textured, tinted, no light.</summary>
    public RlMaterial Unlit { get; private set; }

    public Texture2D White { get; private set; }

    /// <summary>A soft round spot: opaque white in the middle fading to nothing at the edge.</summary>
    public Texture2D Shadow { get; private set; }

    /// <summary>Compiles the shader, makes the materials and the shadow picture, and loads the fonts; the built-in shapes are made by <see cref="CreatePrimitives"/> or on first use.</summary>
    public void Create()
    {
        if (IsCreated)
        {
            return;
        }
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        LitTextured = new LitProgram(Platform.Raylib.LitShader.VERTEX, Platform.Raylib.LitShader.FRAGMENT);
        LitPlain = new LitProgram(Platform.Raylib.LitShader.VERTEX, Platform.Raylib.LitShader.FRAGMENT_PLAIN);
        Unlit = Rl.LoadMaterialDefault();

        RlImage blob = Rl.GenImageGradientRadial(64, 64, 0.4f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        Shadow = Rl.LoadTextureFromImage(blob);
        Rl.UnloadImage(blob);
        Rl.SetTextureFilter(Shadow, TextureFilter.Bilinear);
        IsCreated = true;
        Fonts.Measure("0", 10f, false);
        Fonts.Measure("0", 10f, true);
    }

    /// <summary>Uploads every built-in shape at every level of detail that is not uploaded yet.</summary>
    public void CreatePrimitives()
    {
        for (int k = 0; k < KIND_COUNT; k++)
        {
            for (int level = 0; level < LEVELS; level++)
            {
                Primitive((PrimitiveKind)k, level);
            }
        }
    }

    /// <summary>A built-in shape; a round one at <paramref name="level"/> of <see cref="RoundDetail"/> (0, the finest, by default).</summary>
    public RlMesh Primitive(PrimitiveKind kind, int level = 0)
    {
        if (!RoundDetail.IsRound(kind))
        {
            level = 0;
        }
        int k = (int)kind * LEVELS + Math.Clamp(level, 0, LEVELS - 1);
        if (!m_primitiveLoaded[k])
        {
            m_primitives[k] = MeshUploader.Upload(GeometryBuilder.For(kind, RoundDetail.Slices(k % LEVELS)));
            m_primitiveLoaded[k] = true;
        }
        return m_primitives[k];
    }

    /// <summary>The uploaded form of a mesh (a built-in round shape at <paramref name="level"/> of <see cref="RoundDetail"/>); false (logged once) for an empty or undrawable custom mesh.</summary>
    public bool TryGetMesh(GameMesh mesh, out RlMesh result, int level = 0)
    {
        if (mesh.Kind != PrimitiveKind.CUSTOM)
        {
            result = Primitive(mesh.Kind, level);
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

    /// <summary>The texture of a file relative to <see cref="RaylibRenderer.ContentRoot"/>; plain white (warned once) when it cannot be read.</summary>
    public Texture2D Texture(string path)
    {
        if (m_textures.TryGetValue(path, out Texture2D texture))
        {
            return texture;
        }
        string full = Path.IsPathRooted(path) ? path : Path.Combine(RaylibRenderer.ContentRoot, path);
        if (File.Exists(full))
        {
            RlImage image = Rl.LoadImage(full);
            if (image.Data != null)
            {
                texture = Mipmapped(image);
                Rl.UnloadImage(image);
            }
        }
        if (texture.Id == 0)
        {
            Log.Warning($"Texture '{path}' could not be loaded; drawing plain colour.");
            texture = White;
        }
        m_textures[path] = texture;
        return texture;
    }

    /// <summary>A picture of the sprite's text in white, made the first time the sprite is drawn.</summary>
    public Texture2D TextSprite(Sprite sprite)
    {
        if (m_textSprites.TryGetValue(sprite, out Texture2D texture))
        {
            return texture;
        }
        // Measuring first makes the font set learn any new characters before the picture is made.
        Fonts.Measure(sprite.Text, 64f, true);
        Fonts.ReloadIfWanted();
        RlImage image = Rl.ImageTextEx(Fonts.GetFont(true), sprite.Text ?? "", 128f, 0f, RlColor.White);
        texture = Mipmapped(image);
        Rl.UnloadImage(image);
        m_textSprites[sprite] = texture;
        return texture;
    }

    /// <summary>
    /// The picture as a trilinear-filtered texture with its smaller sizes made here on the CPU: asking
    /// the GL to make them costs software GL a shader compiled on first use, over 100 ms of the frame
    /// that first shows such a picture. Leaves <paramref name="image"/> to the caller.
    /// </summary>
    private static Texture2D Mipmapped(RlImage image)
    {
        RlImage copy = Rl.ImageCopy(image);
        Rl.ImageMipmaps(&copy);
        Texture2D texture = Rl.LoadTextureFromImage(copy);
        Rl.UnloadImage(copy);
        if (texture.Id != 0)
        {
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        return texture;
    }

    public void Dispose()
    {
        Fonts.Dispose();
        foreach (Texture2D t in m_textures.Values)
        {
            if (t.Id != White.Id)
            {
                Rl.UnloadTexture(t);
            }
        }
        foreach (Texture2D t in m_textSprites.Values)
        {
            Rl.UnloadTexture(t);
        }
        m_textures.Clear();
        m_textSprites.Clear();
        for (int i = 0; i < m_primitives.Length; i++)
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
        if (!IsCreated)
        {
            return;
        }
        IsCreated = false;
        Rl.UnloadTexture(Shadow);
        LitTextured.Unload();
        LitPlain.Unload();
        // The default material shares raylib's shader and the textures unloaded above; only its map array is its own.
        Rl.MemFree(Unlit.Maps);
    }
}
