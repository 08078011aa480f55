using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// The window's fonts: a regular and a bold TrueType face found on the system (raylib's built-in font
/// when none is), loaded on first use with Latin-1, a few common symbols and every other character met
/// so far. A character that is missing is drawn as '?' this frame and the faces are reloaded with it
/// before the next one.
/// Measuring and drawing allocate nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int BASE_SIZE = 64;
    private const int TABLE_SIZE = 0x10000;
    private const int GLYPH_PADDING = 4;
    private const string EXTRA_SYMBOLS = "\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u2212\u2605\u2606";

    private static readonly string[] s_regularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] s_boldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly Face m_regular = new();
    private readonly Face m_bold = new();
    private readonly SortedSet<int> m_codepoints = [];
    private bool m_reloadWanted;

    public FontSet()
    {
        for (int c = 32; c <= 255; c++)
        {
            m_codepoints.Add(c);
        }
        // Common symbols beyond Latin-1 (a rating's stars among them): met on the first screen, each
        // would otherwise cost a second rasterisation of both faces in the first frame.
        foreach (char c in EXTRA_SYMBOLS)
        {
            m_codepoints.Add(c);
        }
        m_regular.Path = FindFont(s_regularCandidates, "DejaVuSans.ttf", "LiberationSans-Regular.ttf");
        m_bold.Path = FindFont(s_boldCandidates, "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf") ?? m_regular.Path;
    }

    /// <summary>True when a TrueType face was found; false means raylib's built-in ASCII font is used.</summary>
    public bool HasTrueType => m_regular.Path != null;

    /// <summary>Width of one line at <paramref name="size"/> pixels (any unit: widths scale with size).</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        Face face = Get(bold);
        float scale = size / face.Font.BaseSize;
        float width = 0f;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out Rune rune, out int used);
            text = text[used..];
            width += face.Advance(Lookup(face, rune.Value)) * scale;
        }
        return width;
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/> (raylib pixels, y down); returns its width.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color, bool bold)
    {
        Face face = Get(bold);
        Font font = face.Font;
        float scale = size / font.BaseSize;
        float x = position.X;
        float pad = font.GlyphPadding;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out Rune rune, out int used);
            text = text[used..];
            int index = Lookup(face, rune.Value);
            GlyphInfo glyph = font.Glyphs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                Rectangle rec = font.Recs[index];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, position.Y + (glyph.OffsetY - pad) * scale,
                    src.Width * scale, src.Height * scale);
                Raylib_cs.Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += face.Advance(index) * scale;
        }
        return x - position.X;
    }

    /// <summary>Notes the characters of <paramref name="text"/> so missing ones are loaded before drawing.</summary>
    public void Learn(ReadOnlySpan<char> text, bool bold)
    {
        Face face = bold ? m_bold : m_regular;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out Rune rune, out int used);
            text = text[used..];
            if (face.Loaded)
            {
                Lookup(face, rune.Value);
            }
            else if (rune.Value > 255)
            {
                // Not loaded yet: the first load takes the character along, so no second load is needed.
                m_codepoints.Add(rune.Value);
            }
        }
    }

    /// <summary>The face to draw text sprites with.</summary>
    public Font GetFont(bool bold) => Get(bold).Font;

    /// <summary>Called once a frame before drawing: reloads the faces when new characters were met.</summary>
    public void ReloadIfWanted()
    {
        if (!m_reloadWanted)
        {
            return;
        }
        m_reloadWanted = false;
        if (m_regular.Loaded)
        {
            Load(m_regular);
        }
        if (m_bold.Loaded)
        {
            Load(m_bold);
        }
    }

    public void Dispose()
    {
        foreach (Face face in (Face[])[m_regular, m_bold])
        {
            // Pictures made but never used are freed with the rest.
            face.Pending?.GetAwaiter().GetResult()?.Free();
            face.Pending = null;
        }
        m_regular.Unload();
        m_bold.Unload();
    }

    private Face Get(bool bold)
    {
        Face face = bold ? m_bold : m_regular;
        if (!face.Loaded)
        {
            Load(face);
        }
        return face;
    }

    private int Lookup(Face face, int codepoint)
    {
        int index = codepoint < TABLE_SIZE ? face.Table[codepoint] : -1;
        if (index >= 0)
        {
            return index;
        }
        if (face.Path != null && codepoint >= 32 && m_codepoints.Add(codepoint))
        {
            m_reloadWanted = true;
        }
        return face.Fallback;
    }

    private void Load(Face face)
    {
        face.Unload();
        if (face.Path != null)
        {
            face.Owned = TryLoadTrueType(face, out face.Font);
        }
        if (!face.Owned)
        {
            face.Font = Raylib_cs.Raylib.GetFontDefault();
        }
        face.Loaded = true;
        Array.Fill(face.Table, -1);
        face.Fallback = 0;
        for (int i = 0; i < face.Font.GlyphCount; i++)
        {
            int cp = face.Font.Glyphs[i].Value;
            if ((uint)cp < TABLE_SIZE)
            {
                face.Table[cp] = i;
            }
            if (cp == '?')
            {
                face.Fallback = i;
            }
        }
    }

    /// <summary>
    /// Starts rasterising both faces with the characters known so far on another thread, so that the
    /// first use only has to upload the pictures. Needs no window; call it before the window opens.
    /// </summary>
    public void StartRasterising()
    {
        int[] codepoints = [.. m_codepoints];
        foreach (Face face in (Face[])[m_regular, m_bold])
        {
            string? path = face.Path;
            if (path != null && face.Pending == null && !face.Loaded)
            {
                face.Pending = Task.Run(() => Rasterise(path, codepoints));
            }
        }
    }

    /// <summary>
    /// Rasterises the face with mipmaps made on the CPU: generating them on the GPU costs about
    /// 0.1 s on the first use under software GL, which would delay the first frame.
    /// </summary>
    private bool TryLoadTrueType(Face face, out Font font)
    {
        font = default;
        Rasterised? pictures = null;
        if (face.Pending != null)
        {
            pictures = face.Pending.GetAwaiter().GetResult();
            face.Pending = null;
            // Characters met since then need a fresh picture.
            if (pictures != null && pictures.Count != m_codepoints.Count)
            {
                pictures.Free();
                pictures = null;
            }
        }
        pictures ??= Rasterise(face.Path!, [.. m_codepoints]);
        if (pictures == null)
        {
            return false;
        }
        Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(pictures.Atlas);
        Raylib_cs.Raylib.UnloadImage(pictures.Atlas);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font
        {
            BaseSize = BASE_SIZE,
            GlyphCount = pictures.Count,
            GlyphPadding = GLYPH_PADDING,
            Texture = texture,
            Recs = pictures.Recs,
            Glyphs = pictures.Glyphs,
        };
        return true;
    }

    /// <summary>The glyphs and the mipmapped atlas of a face, made without the GPU (any thread); null when the file cannot be used.</summary>
    private static Rasterised? Rasterise(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' could not be read: {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, BASE_SIZE, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BASE_SIZE, GLYPH_PADDING, 0);
        // Text pictures are drawn from the glyph images; they must carry coverage in alpha, as the atlas does.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib_cs.Raylib.ImageMipmaps(&atlas);
        return new Rasterised(glyphs, recs, atlas, codepoints.Length);
    }

    private sealed class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
        public int Count { get; } = count;

        public void Free()
        {
            Raylib_cs.Raylib.UnloadFontData(Glyphs, Count);
            Raylib_cs.Raylib.MemFree(Recs);
            Raylib_cs.Raylib.UnloadImage(Atlas);
        }
    }

    private static string? FindFont(string[] candidates, params string[] names)
    {
        foreach (string path in candidates)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }
        const string ROOT = "/usr/share/fonts";
        if (!Directory.Exists(ROOT))
        {
            return null;
        }
        try
        {
            foreach (string name in names)
            {
                string? found = Directory.EnumerateFiles(ROOT, name, SearchOption.AllDirectories).FirstOrDefault();
                if (found != null)
                {
                    return found;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    private sealed class Face
    {
        public string? Path;
        public Font Font;
        public bool Loaded;
        public bool Owned;
        public Task<Rasterised?>? Pending;
        public int Fallback;
        public readonly int[] Table = new int[TABLE_SIZE];

        public float Advance(int index)
        {
            GlyphInfo g = Font.Glyphs[index];
            return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
        }

        public void Unload()
        {
            if (Owned)
            {
                Raylib_cs.Raylib.UnloadFont(Font);
            }
            Owned = false;
            Loaded = false;
        }
    }
}
