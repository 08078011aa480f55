using System.Runtime.CompilerServices;

namespace Platform.Animation;

/// <summary>
/// Where a time falls among a curve's key times, with the Hermite weights there. It depends on the
/// key times only, so curves keyed at the same times share one and differ only in their values.
/// </summary>
internal struct CurveSpot
{
    private const int NONE = 0;
    private const int FIRST = 1;
    private const int LAST = 2;
    private const int SEGMENT = 3;

    private int m_kind;
    private int m_lo;
    private float m_h00;
    private float m_h10;
    private float m_h01;
    private float m_h11;
    private int m_timeBits;
    private bool m_located;

    /// <summary>Whether this was last located at exactly <paramref name="time"/> (bit for bit).</summary>
    public readonly bool IsAt(float time) => m_located && BitConverter.SingleToInt32Bits(time) == m_timeBits;

    /// <summary>Finds <paramref name="time"/> among the times of <paramref name="keys"/> (in time order).</summary>
    public void Locate(ReadOnlySpan<Keyframe> keys, float time)
    {
        m_located = true;
        m_timeBits = BitConverter.SingleToInt32Bits(time);
        int n = keys.Length;
        if (n == 0)
        {
            m_kind = NONE;
            return;
        }
        if (n == 1 || time <= keys[0].Time || float.IsNaN(time))
        {
            m_kind = FIRST;
            return;
        }
        if (time >= keys[n - 1].Time)
        {
            m_kind = LAST;
            return;
        }
        // The segment [keys[lo], keys[lo + 1]] holding time: lo is the last key at or before it.
        // Curves have a handful of keys, where a forward scan beats halving.
        int hi = 1;
        if (n <= 8)
        {
            while (keys[hi].Time <= time)
            {
                hi++;
            }
        }
        else
        {
            int low = 0;
            hi = n - 1;
            while (hi - low > 1)
            {
                int mid = (low + hi) >> 1;
                if (keys[mid].Time <= time)
                {
                    low = mid;
                }
                else
                {
                    hi = mid;
                }
            }
        }
        m_kind = SEGMENT;
        m_lo = hi - 1;
        float t0 = keys[m_lo].Time;
        float dt = keys[hi].Time - t0;
        float s = (time - t0) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        m_h00 = 2f * s3 - 3f * s2 + 1f;
        // The tangent weights carry the segment's length, as the tangents are slopes per second.
        m_h10 = (s3 - 2f * s2 + s) * dt;
        m_h01 = -2f * s3 + 3f * s2;
        m_h11 = (s3 - s2) * dt;
    }

    /// <summary>The value there of a curve through <paramref name="keys"/>, keyed at the times this was located among.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Value(ReadOnlySpan<Keyframe> keys)
    {
        if (m_kind != SEGMENT)
        {
            return m_kind == FIRST ? keys[0].Value : m_kind == LAST ? keys[^1].Value : 0f;
        }
        Keyframe a = keys[m_lo];
        Keyframe b = keys[m_lo + 1];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }
        return m_h00 * a.Value + m_h10 * a.OutTangent + m_h01 * b.Value + m_h11 * b.InTangent;
    }
}
