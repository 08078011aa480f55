using System.Numerics;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// Draws a sprite as a rectangle in the world: flat in the object's XY plane (seen from its -Z
/// side, like a quad), or turned towards the camera. A sprite with <see cref="Sprite.Text"/> shows
/// that text (a digit on a sign); one without texture or text is a plain rectangle in its colour.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The picture shown; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in metres before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns the rectangle to face the camera instead of lying in the object's XY plane.</summary>
    public bool FaceCamera { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable() => m_owner?.Runtime?.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => m_owner?.Runtime?.Rendering.Remove(this);
}
