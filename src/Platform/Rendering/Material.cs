namespace Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, lit by the sun and sky or flat (unlit), and an
/// emissive colour added on top (glows regardless of light). A material is an asset that renderers
/// share; give an object its own copy (<see cref="Clone"/>) before tinting it alone.
/// </summary>
public sealed class Material
{
    /// <summary>A material of one colour, lit unless told otherwise.</summary>
    public Material(Color color, bool lit = true)
    {
        Color = color;
        Lit = lit;
    }

    /// <summary>A white lit material.</summary>
    public Material()
        : this(Color.White)
    {
    }

    /// <summary>For logs and scene dumps.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Surface colour; alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Color Color { get; set; }

    /// <summary>Texture file relative to the content folder, multiplied by the colour; null for none.</summary>
    public string? TexturePath { get; set; }

    /// <summary>False draws the colour as it is, without shading (lines, effects, UI-like props).</summary>
    public bool Lit { get; set; }

    /// <summary>Added after lighting; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>A white lit material for renderers that were given none.</summary>
    public static Material Default { get; } = new(Color.White) { Name = "Default" };

    /// <summary>A copy with the same settings, to change without touching the shared original.</summary>
    public Material Clone() => new(Color, Lit) { Name = Name, TexturePath = TexturePath, Emission = Emission };

    /// <inheritdoc/>
    public override string ToString() => Name;
}
