using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A picture an image shows: a name, optionally a texture file and its size in pixels, and a
/// colour the renderer uses when there is no texture (a plain or generated picture).
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite called <paramref name="name"/>, drawn from <paramref name="texturePath"/> (relative to the content folder) or as a plain colour when null.</summary>
    public Sprite(string name, string? texturePath = null)
    {
        Name = name;
        TexturePath = texturePath;
    }

    /// <summary>The name shown in logs and scene dumps.</summary>
    public string Name { get; }

    /// <summary>Path of the texture file relative to the content folder; null for a plain colour.</summary>
    public string? TexturePath { get; init; }

    /// <summary>Natural size in pixels; zero when unknown.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Colour used by the renderer for a picture without a texture.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Text shown in place of a texture (a digit on a sign), drawn in <see cref="Color"/>; null for none.</summary>
    public string? Text { get; init; }

    /// <summary>A sprite that shows <paramref name="text"/>, named after it.</summary>
    public static Sprite FromText(string text, Color? color = null) => new(text) { Text = text, Color = color ?? Color.White };

    /// <inheritdoc/>
    public override string ToString() => Name;
}
