using System.Numerics;

namespace Platform.UI;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its bottom-left corner (y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge, pixels.</summary>
    public float XMax => X + Width;

    /// <summary>Top edge, pixels (y up).</summary>
    public float YMax => Y + Height;

    /// <summary>Bottom-left corner, pixels.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>Top-right corner, pixels.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Centre, pixels.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Width and height, pixels.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The rectangle between two corners.</summary>
    public static ScreenRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside or on the edge; empty rectangles contain nothing.</summary>
    public bool Contains(Vector2 point) =>
        Width > 0f && Height > 0f && point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>True when the two rectangles share some area.</summary>
    public bool Overlaps(ScreenRect other) =>
        Width > 0f && Height > 0f && other.Width > 0f && other.Height > 0f
        && X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;
}
