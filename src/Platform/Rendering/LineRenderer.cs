using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A ribbon through a list of points, turned towards the camera. Points are world positions, or the
/// object's local positions when <see cref="UseWorldSpace"/> is off. The width runs from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> along the line unless <see cref="Widths"/>
/// gives widths at evenly spaced fractions of its length (first at the start, last at the end).
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] m_positions = [];
    private int m_count;

    /// <summary>Points are world positions; off, they are local to the object and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Metres.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Metres.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Widths in metres at evenly spaced fractions of the length; null or empty uses start and end width.</summary>
    public float[]? Widths { get; set; }

    /// <summary>Factor on every width.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour of the ribbon, multiplied with the material's colour; lines are drawn unlit.</summary>
    public Material Material { get; set; } = Material.Default;

    /// <summary>Colour at the first point, blended along the length to the end colour.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of points in use. Growing it keeps the existing points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => m_count;
        set
        {
            value = Math.Max(0, value);
            EnsureCapacity(value);
            for (int i = m_count; i < value; i++)
            {
                m_positions[i] = Vector3.Zero;
            }
            m_count = value;
        }
    }

    /// <summary>The points in use, read only; valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => m_positions.AsSpan(0, m_count);

    /// <summary>Point <paramref name="index"/> as stored (world or local). Throws outside 0..count-1.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)m_count, nameof(index));
        return m_positions[index];
    }

    /// <summary>Replaces point <paramref name="index"/>. Throws outside 0..count-1.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)m_count, nameof(index));
        m_positions[index] = position;
    }

    /// <summary>Copies the first <see cref="PositionCount"/> points (or fewer, if fewer are given) from <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, m_count);
        positions[..n].CopyTo(m_positions);
    }

    /// <summary>Sets the count and all points in one go.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(m_positions);
    }

    /// <summary>Width in metres at a fraction 0..1 of the line's length, multiplier included.</summary>
    public float WidthAt(float fraction)
    {
        fraction = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        float[]? widths = Widths;
        float w;
        if (widths == null || widths.Length == 0)
        {
            w = StartWidth + (EndWidth - StartWidth) * fraction;
        }
        else if (widths.Length == 1)
        {
            w = widths[0];
        }
        else
        {
            float f = fraction * (widths.Length - 1);
            int i = Math.Min((int)f, widths.Length - 2);
            w = widths[i] + (widths[i + 1] - widths[i]) * (f - i);
        }
        return w * WidthMultiplier;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Vector3 p = GetPosition(index);
        return UseWorldSpace || m_owner == null ? p : Transform.TransformPoint(p);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => m_owner?.Runtime?.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => m_owner?.Runtime?.Rendering.Remove(this);

    private void EnsureCapacity(int n)
    {
        if (m_positions.Length < n)
        {
            Array.Resize(ref m_positions, Math.Max(n, m_positions.Length * 2));
        }
    }
}
