using System.Numerics;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// How finely a sphere, capsule or cylinder is cut for the size it has on screen. Under software GL
/// every triangle costs time on the drawing thread whatever its size, and a body a few dozen pixels
/// across drawn at full detail spends most of its triangles on edges shorter than a pixel. Each shape
/// is drawn with the fewest slices whose outline stays within <see cref="MAX_ERROR_PIXELS"/> of the
/// true curve, so the picture does not change visibly.
/// </summary>
internal static class RoundDetail
{
    /// <summary>Detail levels, finest (level 0) first.</summary>
    public const int LEVELS = 4;

    /// <summary>How far, in pixels, a cut outline may fall inside the true curve.</summary>
    public const float MAX_ERROR_PIXELS = 0.4f;

    private static readonly int[] s_slices = [GeometryBuilder.SLICES, 16, 12, 8];

    // The largest on-screen radius, in pixels, each level draws within the allowed error:
    // a chord across 2π/n of a circle of radius r falls r(1 − cos(π/n)) short of it.
    private static readonly float[] s_maxRadius = [.. s_slices.Select(n => MAX_ERROR_PIXELS / (1f - MathF.Cos(MathF.PI / n)))];

    /// <summary>Slices round the shape at <paramref name="level"/>.</summary>
    public static int Slices(int level) => s_slices[Math.Clamp(level, 0, LEVELS - 1)];

    /// <summary>True for the shapes that come in several levels.</summary>
    public static bool IsRound(PrimitiveKind kind) => kind is PrimitiveKind.SPHERE or PrimitiveKind.CAPSULE or PrimitiveKind.CYLINDER;

    /// <summary>The coarsest level that draws a round outline of <paramref name="radiusPixels"/> within the allowed error.</summary>
    public static int ForRadius(float radiusPixels)
    {
        for (int level = LEVELS - 1; level > 0; level--)
        {
            if (radiusPixels <= s_maxRadius[level])
            {
                return level;
            }
        }
        return 0;
    }

    /// <summary>
    /// The level for a built-in round shape placed by <paramref name="placed"/> and seen by a camera at
    /// <paramref name="eye"/> looking along <paramref name="forward"/>; <paramref name="focal"/> is the
    /// viewport's half height in pixels over the tangent of half the field of view. 0 for other shapes.
    /// </summary>
    public static int For(PrimitiveKind kind, in Matrix4x4 placed, Vector3 eye, Vector3 forward, float focal)
    {
        if (!IsRound(kind))
        {
            return 0;
        }
        float sx = new Vector3(placed.M11, placed.M12, placed.M13).Length();
        float sy = new Vector3(placed.M21, placed.M22, placed.M23).Length();
        float sz = new Vector3(placed.M31, placed.M32, placed.M33).Length();
        // The built-in round shapes are 1 m across; a cylinder's length does not bend its outline.
        float radius = 0.5f * (kind == PrimitiveKind.CYLINDER ? MathF.Max(sx, sz) : MathF.Max(sx, MathF.Max(sy, sz)));
        Vector3 toCentre = placed.Translation - eye;
        float depth = Vector3.Dot(toCentre, forward);
        if (depth <= radius)
        {
            return 0;
        }
        // Off the view's axis a body is drawn stretched by distance over depth.
        float stretch = toCentre.Length() / depth;
        return ForRadius(radius * focal * stretch / depth);
    }
}
