using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>Colour conversions between the engine and raylib.</summary>
internal static class RaylibColors
{
    /// <summary>Clamped to 0..1 and rounded to bytes.</summary>
    public static RlColor ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>The colour without alpha, as a shader's vec3.</summary>
    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
