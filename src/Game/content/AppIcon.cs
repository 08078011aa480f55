using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// The game's icon, drawn by code in its own colours: two medics seen from above carrying the red
/// stretcher with a white cross along the sandy road, on a rounded tile of sky. Shapes are drawn
/// back to front and each pixel is sampled 4 × 4 times, so the edges are smooth at any size.
/// </summary>
public static class AppIcon
{
    public const int SIZE = 256;

    private const int SAMPLES = 4;

    private static readonly Color s_scrubsFront = new(0.16f, 0.62f, 0.6f);
    private static readonly Color s_scrubsBack = new(0.2f, 0.5f, 0.78f);
    private static readonly Color s_white = new(0.97f, 0.97f, 0.95f);
    private static readonly Color s_pole = new(0.55f, 0.58f, 0.62f);
    private static readonly Color s_stretcher = new(0.98f, 0.42f, 0.33f);
    private static readonly Color s_shadow = new(0f, 0f, 0f, 0.18f);

    /// <summary>The icon as a PNG of <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int size = SIZE) => PngEncoder.Encode(Rgba(size), size, size);

    /// <summary>The icon's pixels, four bytes each, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < SAMPLES; sy++)
                {
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        // In a 256-unit square whatever the size, y down.
                        var p = new Vector2((x + (sx + 0.5f) / SAMPLES) * SIZE / size, (y + (sy + 0.5f) / SAMPLES) * SIZE / size);
                        Vector4 c = Shade(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= SAMPLES * SAMPLES;
                int i = (y * size + x) * 4;
                float a = sum.W;
                rgba[i] = ToByte(a > 0f ? sum.X / a : 0f);
                rgba[i + 1] = ToByte(a > 0f ? sum.Y / a : 0f);
                rgba[i + 2] = ToByte(a > 0f ? sum.Z / a : 0f);
                rgba[i + 3] = ToByte(a);
            }
        }
        return rgba;
    }

    /// <summary>The colour (straight alpha) at one point of the 256-unit square.</summary>
    private static Vector4 Shade(Vector2 p)
    {
        if (!InRoundedBox(p, new Vector2(128f, 128f), new Vector2(120f, 120f), 44f))
        {
            return Vector4.Zero;
        }
        Vector4 c = V(GamePalette.SKY);
        // The road runs up the tile between cream kerbs, on grass.
        Over(ref c, V(GamePalette.GRASS.Color), p.Y > 64f);
        Over(ref c, V(GamePalette.ROAD_EDGE.Color), MathF.Abs(p.X - 128f) < 78f + (p.Y - 40f) * 0.12f && p.Y > 40f);
        Over(ref c, V(GamePalette.ROAD.Color), MathF.Abs(p.X - 128f) < 68f + (p.Y - 40f) * 0.12f && p.Y > 40f);

        // The stretcher: its shadow, two poles, the red bed and the white cross.
        Over(ref c, V(s_shadow), InRoundedBox(p, new Vector2(134f, 136f), new Vector2(34f, 70f), 10f));
        Over(ref c, V(s_pole), InRoundedBox(p, new Vector2(92f, 130f), new Vector2(5f, 92f), 4f));
        Over(ref c, V(s_pole), InRoundedBox(p, new Vector2(164f, 130f), new Vector2(5f, 92f), 4f));
        Over(ref c, V(s_stretcher), InRoundedBox(p, new Vector2(128f, 130f), new Vector2(32f, 66f), 9f));
        Over(ref c, V(s_white), InRoundedBox(p, new Vector2(128f, 130f), new Vector2(20f, 6f), 2f)
            || InRoundedBox(p, new Vector2(128f, 130f), new Vector2(6f, 20f), 2f));

        // The medics at both ends: shoulders in scrubs, a white cap with its red cross.
        Medic(ref c, p, new Vector2(128f, 44f), s_scrubsFront);
        Medic(ref c, p, new Vector2(128f, 218f), s_scrubsBack);
        return c;
    }

    private static void Medic(ref Vector4 c, Vector2 p, Vector2 at, Color scrubs)
    {
        Over(ref c, V(s_shadow), Vector2.Distance(p, at + new Vector2(5f, 5f)) < 30f);
        Over(ref c, V(scrubs), InRoundedBox(p, at, new Vector2(42f, 17f), 16f));
        Over(ref c, V(s_white), Vector2.Distance(p, at) < 19f);
        Over(ref c, V(GamePalette.CROSS), InRoundedBox(p, at, new Vector2(9f, 3f), 1f) || InRoundedBox(p, at, new Vector2(3f, 9f), 1f));
    }

    private static bool InRoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius <= 0f;
    }

    private static void Over(ref Vector4 c, Vector4 top, bool inside)
    {
        if (inside)
        {
            float a = top.W;
            c = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(top.X, top.Y, top.Z), a), a + c.W * (1f - a));
        }
    }

    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
