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
/// Everything the window keeps on the GPU, made once and shared by the passes: the lit shader and its
/// uniform locations, the two materials, the built-in shapes, custom meshes (again when their version
/// changes), textures by path, text sprites, the shadow picture and the fonts. <see cref="Create"/>
/// makes the fixed part up front; the rest is made on first use. Window thread only.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int KIND_COUNT = (int)PrimitiveKind.CUSTOM;

    private readonly RlMesh[] m_primitives = new RlMesh[KIND_COUNT];
    private readonly bool[] m_primitiveLoaded = new bool[KIND_COUNT];
    private readonly Dictionary<GameMesh, (RlMesh Mesh, int Version)> m_custom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Texture2D> m_textSprites = new(ReferenceEqualityComparer.Instance);

    public GpuCache(FontSet fonts)
    {
        Fonts = fonts;
    }

    public FontSet Fonts { get; }

    public bool IsCreated { get; private set; }

    public Shader LitShader { get; private set; }

    /// <summary>Drawn with the lit shader (its "lit" uniform may switch the lighting off).</summary>
    public RlMaterial Lit { get; private set; }

    /// <summary>raylib's default shader: textured, tinted, no light.</summary>
    public RlMaterial Unlit { get; private set; }

    public Texture2D White { get; private set; }

    /// <summary>A soft round spot: opaque white in the middle fading to nothing at the edge.</summary>
    public Texture2D Shadow { get; private set; }

    public int LocSun { get; private set; }
    public int LocSunColor { get; private set; }
    public int LocSky { get; private set; }
    public int LocGround { get; private set; }
    public int LocEmission { get; private set; }
    public int LocLit { get; private set; }
    public int LocView { get; private set; }
    public int LocFog { get; private set; }
    public int LocFogRange { get; private set; }

    /// <summary>Compiles the shader, makes the materials, the shadow picture and every built-in shape, and loads the fonts.</summary>
    public void Create()
    {
        if (IsCreated)
        {
            return;
        }
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        LitShader = Rl.LoadShaderFromMemory(Platform.Raylib.LitShader.VERTEX, Platform.Raylib.LitShader.FRAGMENT);
        LocSun = Rl.GetShaderLocation(LitShader, "sunDirection");
        LocSunColor = Rl.GetShaderLocation(LitShader, "sunColor");
        LocSky = Rl.GetShaderLocation(LitShader, "skyColor");
        LocGround = Rl.GetShaderLocation(LitShader, "groundColor");
        LocEmission = Rl.GetShaderLocation(LitShader, "emission");
        LocLit = Rl.GetShaderLocation(LitShader, "lit");
        LocView = Rl.GetShaderLocation(LitShader, "viewPosition");
        LocFog = Rl.GetShaderLocation(LitShader, "fogColor");
        LocFogRange = Rl.GetShaderLocation(LitShader, "fogRange");
        RlMaterial lit = Rl.LoadMaterialDefault();
        lit.Shader = LitShader;
        Lit = lit;
        Unlit = Rl.LoadMaterialDefault();

        RlImage blob = Rl.GenImageGradientRadial(64, 64, 0.4f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        Shadow = Rl.LoadTextureFromImage(blob);
        Rl.UnloadImage(blob);
        Rl.SetTextureFilter(Shadow, TextureFilter.Bilinear);
        for (int k = 0; k < KIND_COUNT; k++)
        {
            Primitive((PrimitiveKind)k);
        }
        IsCreated = true;
        Fonts.Measure("0", 10f, false);
        Fonts.Measure("0", 10f, true);
    }

    public RlMesh Primitive(PrimitiveKind kind)
    {
        int k = (int)kind;
        if (!m_primitiveLoaded[k])
        {
            m_primitives[k] = MeshUploader.Upload(GeometryBuilder.For(kind));
            m_primitiveLoaded[k] = true;
        }
        return m_primitives[k];
    }

    /// <summary>The uploaded form of a mesh; false (logged once) for an empty or undrawable custom mesh.</summary>
    public bool TryGetMesh(GameMesh mesh, out RlMesh result)
    {
        if (mesh.Kind != PrimitiveKind.CUSTOM)
        {
            result = Primitive(mesh.Kind);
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
            texture = Rl.LoadTexture(full);
        }
        if (texture.Id == 0)
        {
            Log.Warning($"Texture '{path}' could not be loaded; drawing plain colour.");
            texture = White;
        }
        else
        {
            Rl.GenTextureMipmaps(ref texture);
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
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
        texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        m_textSprites[sprite] = texture;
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
        if (!IsCreated)
        {
            return;
        }
        IsCreated = false;
        Rl.UnloadTexture(Shadow);
        Rl.UnloadShader(LitShader);
        // The materials share the shader and textures unloaded above; only their map arrays are theirs.
        Rl.MemFree(Lit.Maps);
        Rl.MemFree(Unlit.Maps);
    }
}
