using System.Numerics;

namespace Platform.UI;

/// <summary>The pointer as UI handlers see it. One instance is reused for every event; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current (or last) press began, screen pixels, y up.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object that received the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The graphic under the pointer when the event was sent.</summary>
    public Graphic? PointerCurrentRaycast { get; internal set; }

    /// <summary>Pointer button; always 0 (the primary button or first touch).</summary>
    public int Button => 0;
}
