using System.Numerics;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using static Platform.Raylib.RaylibColors;

namespace Platform.Raylib;

/// <summary>
/// The UI pass: draws the UI model's draw list in order (images, filled and radial images, text sprites
/// and the text pieces each label's layout produced) into the logical screen, y flipped to raylib's
/// top-left origin. Lays out and measures nothing of its own. Allocates nothing per frame.
/// </summary>
internal sealed class UiPass
{
    private readonly GpuCache m_gpu;
    private readonly ITextMeasurer m_measurer;
    private readonly int m_height;
    private readonly List<TextPiece> m_pieces = new(64);

    public UiPass(GpuCache gpu, ITextMeasurer measurer, int height)
    {
        m_gpu = gpu;
        m_measurer = measurer;
        m_height = height;
    }

    // New characters must be in the font before the frame that first shows them is drawn.
    /// <summary>Before layout: makes the fonts hold every character the draw list shows.</summary>
    public void LearnCharacters(UISystem ui)
    {
        IReadOnlyList<Graphic> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is TextLabel label && label.Draws)
            {
                IReadOnlyList<TextRun> runs = label.Runs;
                for (int r = 0; r < runs.Count; r++)
                {
                    m_gpu.Fonts.Learn(runs[r].Text, label.Bold || runs[r].Bold);
                }
            }
        }
    }

    /// <summary>Draws the UI system's draw list in order, over whatever the 3D pass drew.</summary>
    public void Draw(UISystem ui)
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
            var centre = new Vector2(full.Center.X, m_height - full.Center.Y);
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
        var dest = new Rectangle(r.X, m_height - r.YMax, r.Width, r.Height);
        if (sprite?.Text != null)
        {
            Texture2D t = m_gpu.TextSprite(sprite);
            DrawTextureFitted(t, dest, c);
            return;
        }
        if (sprite?.TexturePath == null)
        {
            Rl.DrawRectangleRec(dest, c);
            return;
        }
        Texture2D texture = m_gpu.Texture(sprite.TexturePath);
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
        label.Layout(m_pieces, m_measurer);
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
            var at = new Vector2(MathF.Round(rect.X + p.X * px.X), MathF.Round(m_height - (rect.Y + p.Top * px.Y)));
            m_gpu.Fonts.Draw(runs[p.Run].Text.AsSpan(p.Start, p.Length), at, p.Size * px.Y, ToRl(p.Color), p.Bold);
        }
    }
}
