using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The light of the scene: a sun (a direction the light travels, a colour and strength), ambient light
/// blended from a sky colour above to a ground colour below, optional distance fog, and the height of
/// the ground that blob shadows fall on. The first enabled one in the loaded scenes is used.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction sunlight travels, world space (need not be unit length).</summary>
    public Vector3 SunDirection { get; set; } = new(-0.35f, -1f, 0.45f);

    /// <summary>Colour of the sunlight.</summary>
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f, 1f);

    /// <summary>Factor on the sun colour; with the default sky, about 1 in total on sunlit tops.</summary>
    public float SunIntensity { get; set; } = 0.6f;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color SkyColor { get; set; } = new(0.50f, 0.55f, 0.63f, 1f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Color GroundColor { get; set; } = new(0.36f, 0.32f, 0.30f, 1f);

    /// <summary>Fades distant surfaces into the fog colour.</summary>
    public bool FogEnabled { get; set; }

    /// <summary>Usually the camera's clear colour, so the distance melts into the sky.</summary>
    public Color FogColor { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>Metres from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Metres from the camera where fog hides everything.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>World height of the ground blob shadows are drawn on, metres.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>Opacity of a blob shadow right under an object, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>The values used when a scene has no lighting object.</summary>
    public static SceneLighting Fallback { get; } = new();

    /// <summary>The sun's direction made unit length; straight down when unset.</summary>
    public Vector3 NormalizedSunDirection =>
        SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(SunDirection) : -Vector3.UnitY;

    /// <inheritdoc/>
    protected internal override void OnEnable() => m_owner?.Runtime?.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => m_owner?.Runtime?.Rendering.Remove(this);
}
