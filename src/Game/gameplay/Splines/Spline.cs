using System.Numerics;
using Platform;

namespace VTGameplay;

/// <summary>
/// A chain of cubic Bezier curves sharing their end anchors, optionally closed into a loop.
/// Evaluation is read-only; the editing operations keep the point and mode invariants.
/// </summary>
public sealed class Spline : Component
{
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }

    internal List<Vector3>? m_points;
    internal BezierControlPointMode[]? m_modes;
    internal bool m_loop;
    internal bool m_distributedEvaluation;
    internal bool m_isInWorldSpace;
    internal bool m_showDirection;
    internal Color m_directionColour = Color.Green;
    internal int m_stepsPerCurve = 10;
    internal float m_directionScale = 0.5f;
    internal bool m_renderWhenNotSelected;
    internal float[]? m_segmentDistribution;

    // Diagnostics only: each refusal is logged once per spline so a per-frame caller cannot flood the log.
    private bool m_reportedTooFewPoints;
    private bool m_reportedUnusableDistribution;
    private bool m_distributionUsable;

    public int ControlPointCount => m_points?.Count ?? 0;

    public int CurveCount => (ControlPointCount - 1) / 3;

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (!value || m_points == null || m_points.Count < 4 || m_modes == null || m_modes.Length == 0)
            {
                return;
            }
            m_modes[^1] = m_modes[0];
            // Re-applies anchor 0 where it is: the closing anchor snaps onto it and its mode is enforced.
            SetControlPointLocal(0, m_points[0]);
        }
    }

    /// <summary>The point list itself, read or replaced without copying or checks.</summary>
    public List<Vector3>? Points
    {
        get => m_points;
        set => m_points = value;
    }

    protected override void OnCreate()
    {
        CalculateDistribution();
    }

    // ---- evaluation ----

    /// <summary>The point at <paramref name="t"/> (0 first anchor, 1 last), by length when distributed, in world space when so configured.</summary>
    public Vector3 GetPoint(float t)
    {
        Vector3 p = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? Transform.TransformPoint(p) : p;
    }

    /// <summary>The curve's derivative at raw parameter <paramref name="t"/>, minus the spline object's local position; never in world space.</summary>
    public Vector3 GetVelocity(float t)
    {
        if (!HasCurves())
        {
            return Vector3.Zero;
        }
        (int start, float f) = Locate(t >= 1f ? 1f : t);
        List<Vector3> p = m_points!;
        return GetFirstDerivative(p[start], p[start + 1], p[start + 2], p[start + 3], f) - Transform.LocalPosition;
    }

    /// <summary>The point at <paramref name="t"/> in the spline's local coordinates.</summary>
    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        if (!HasCurves())
        {
            return m_points is { Count: > 0 } ? m_points[0] : Vector3.Zero;
        }
        List<Vector3> p = m_points!;
        if (t >= 1f)
        {
            return p[^1];
        }
        float s = t;
        if (distributedEvaluation)
        {
            if (!DistributionUsable())
            {
                return p[0];
            }
            s = LengthToParameter(t);
        }
        (int start, float f) = Locate(s);
        return GetPoint(p[start], p[start + 1], p[start + 2], p[start + 3], f);
    }

    /// <summary>Approximate length between two raw parameters (swapped and clamped to [0, 1] as needed), in local units.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        float step = AccuracyToStepSize(accuracy);
        float lo = MathF.Max(0f, MathF.Min(startNormalizedT, endNormalizedT));
        float hi = MathF.Min(1f, MathF.Max(startNormalizedT, endNormalizedT));
        float h = (hi - lo) * step;
        Vector3 prev = GetPointInternal(lo, false);
        float sum = 0f;
        for (float t = lo + h; t < hi; t += h)
        {
            Vector3 p = GetPointInternal(t, false);
            sum += Vector3.Distance(p, prev);
            prev = p;
            if (t + h <= t)
            {
                // The span is too small for single precision to step through.
                break;
            }
        }
        return sum + Vector3.Distance(GetPointInternal(hi, false), prev);
    }

    /// <summary>Sampling step for an accuracy: 1/accuracy within [0.001, 0.2]; 0.2 for zero, negative or undefined accuracies.</summary>
    public static float AccuracyToStepSize(float accuracy)
    {
        if (!(accuracy > 0f))
        {
            return 0.2f;
        }
        return Math.Clamp(1f / accuracy, 0.001f, 0.2f);
    }

    /// <summary>Computes each curve's share of the total length. Runs at creation; call again after editing points if distributed evaluation is used.</summary>
    public void CalculateDistribution()
    {
        int n = Math.Max(CurveCount, 0);
        m_segmentDistribution = new float[n];
        m_distributionUsable = false;
        if (!HasCurves())
        {
            return;
        }
        float total = GetLengthApproximately(0f, 1f, 100f);
        for (int i = 0; i < n; i++)
        {
            m_segmentDistribution[i] = GetLengthApproximately((float)i / n, (float)(i + 1) / n, 100f) / total;
        }
        // Equal points measure a few rounding errors rather than 0, so zero length is told by the points themselves.
        bool usable = total > 0f && float.IsFinite(total) && !AllPointsEqual();
        foreach (float share in m_segmentDistribution)
        {
            usable &= float.IsFinite(share);
        }
        m_distributionUsable = usable;
        m_reportedUnusableDistribution = false;
    }

    /// <summary>The sampled point nearest <paramref name="worldPos"/>, with its parameter; t = 1 is never sampled. A linear scan of about 1/step points.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        Vector3 result = Vector3.Zero;
        float step = AccuracyToStepSize(accuracy);
        float best = float.PositiveInfinity;
        for (float t = 0f; t < 1f; t += step)
        {
            Vector3 p = GetPoint(t);
            float d = Vector3.DistanceSquared(worldPos, p);
            if (d < best)
            {
                best = d;
                result = p;
                normalizedT = t;
            }
        }
        return result;
    }

    // ---- Bezier formulas ----

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Clamp01(t);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Clamp01(t);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Clamp01(t);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    // ---- editing ----

    /// <summary>The stored point in local coordinates, never transformed.</summary>
    public Vector3 GetControlPoint(int index) => m_points![index];

    /// <summary>Moves a point (world coordinates when the spline is in world space); an anchor carries its handles, then its mode is enforced.</summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (m_isInWorldSpace)
        {
            point = Transform.InverseTransformPoint(point);
        }
        SetControlPointLocal(index, point);
    }

    public BezierControlPointMode GetControlPointMode(int index) => m_modes![(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        BezierControlPointMode[] modes = m_modes!;
        int m = (index + 1) / 3;
        modes[m] = mode;
        if (m_loop)
        {
            if (m == 0)
            {
                modes[^1] = mode;
            }
            else if (m == modes.Length - 1)
            {
                modes[0] = mode;
            }
        }
        EnforceMode(index);
    }

    /// <summary>Makes the handle opposite to the edited side obey the anchor's mode.</summary>
    public void EnforceMode(int index)
    {
        List<Vector3> p = m_points!;
        BezierControlPointMode[] modes = m_modes!;
        int m = (index + 1) / 3;
        BezierControlPointMode mode = modes[m];
        if (mode == BezierControlPointMode.Free || (!m_loop && (m == 0 || m == modes.Length - 1)))
        {
            return;
        }
        int count = p.Count;
        int middle = m * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1 < 0 ? count - 2 : middle - 1;
            enforcedIndex = middle + 1 >= count ? 1 : middle + 1;
        }
        else
        {
            fixedIndex = middle + 1 >= count ? 1 : middle + 1;
            enforcedIndex = middle - 1 < 0 ? count - 2 : middle - 1;
        }
        Vector3 anchor = p[middle];
        Vector3 tangent = anchor - p[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            float length = tangent.Length();
            // A handle lying on its anchor has no direction; the opposite handle then joins the anchor rather than becoming undefined.
            tangent = length > 1e-12f ? tangent / length * Vector3.Distance(anchor, p[enforcedIndex]) : Vector3.Zero;
        }
        p[enforcedIndex] = anchor + tangent;
    }

    /// <summary>Splits curve <paramref name="point"/> − 1 at the midpoint of its anchors, with handles one unit along local x.</summary>
    public void AddPointAtIndex(int point)
    {
        if (point <= 0 || m_points == null || m_modes == null)
        {
            return;
        }
        int i = point * 3;
        if (i >= m_points.Count)
        {
            return;
        }
        Vector3 mid = (m_points[i - 3] + m_points[i]) * 0.5f;
        m_points.InsertRange(i - 1, [mid - Vector3.UnitX, mid, mid + Vector3.UnitX]);
        Array.Resize(ref m_modes, m_modes.Length + 1);
        m_modes[^1] = m_modes[^2];
        EnforceMode(m_points.Count - 4);
        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>One straight curve from (1, 0, 0) to (4, 0, 0) with free handles; other settings stay.</summary>
    public void Reset()
    {
        m_points = [new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f)];
        m_modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
    }

    public void InitSpline()
    {
        if (m_points == null || m_points.Count == 0)
        {
            Reset();
        }
    }

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;

    public Color GetDirectionColour() => m_directionColour;

    public int GetDirectionStepSize() => m_stepsPerCurve;

    public float GetDirectionScale() => m_directionScale;

    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

    // ---- internals ----

    private void SetControlPointLocal(int index, Vector3 point)
    {
        List<Vector3> p = m_points!;
        int count = p.Count;
        if (index % 3 == 0)
        {
            Vector3 delta = point - p[index];
            if (m_loop && index == 0)
            {
                p[1] += delta;
                p[count - 2] += delta;
                p[count - 1] = point;
            }
            else if (m_loop && index == count - 1)
            {
                p[0] = point;
                p[1] += delta;
                p[index - 1] += delta;
            }
            else
            {
                if (index > 0)
                {
                    p[index - 1] += delta;
                }
                if (index + 1 < count)
                {
                    p[index + 1] += delta;
                }
            }
        }
        p[index] = point;
        EnforceMode(index);
    }

    private bool HasCurves()
    {
        if (m_points != null && m_points.Count >= 4)
        {
            return true;
        }
        if (!m_reportedTooFewPoints)
        {
            m_reportedTooFewPoints = true;
            Log.Error($"Spline '{Name}' has {ControlPointCount} control points but needs at least 4; it evaluates to its first point.", this);
        }
        return false;
    }

    private bool AllPointsEqual()
    {
        List<Vector3> p = m_points!;
        for (int i = 1; i < p.Count; i++)
        {
            if (p[i] != p[0])
            {
                return false;
            }
        }
        return true;
    }

    private bool DistributionUsable()
    {
        if (m_distributionUsable && m_segmentDistribution != null && m_segmentDistribution.Length == CurveCount)
        {
            return true;
        }
        if (!m_reportedUnusableDistribution)
        {
            m_reportedUnusableDistribution = true;
            Log.Error($"Spline '{Name}' has no usable length distribution (zero length, or points changed since it was computed); distributed evaluation gives its first point.", this);
        }
        return false;
    }

    /// <summary>Maps a fraction of the length to the raw parameter: curves split by length, linear within a curve.</summary>
    private float LengthToParameter(float t)
    {
        float[] d = m_segmentDistribution!;
        int n = d.Length;
        float w = 1f / n;
        if (t <= d[0])
        {
            return w * (t / d[0]);
        }
        float before = d[0];
        for (int j = 1; j < n; j++)
        {
            if (before + d[j] >= t)
            {
                return w * j + w * (t - before) / d[j];
            }
            before += d[j];
        }
        // The shares sum to a little under 1: the remainder belongs to the last curve.
        int last = n - 1;
        float beforeLast = 0f;
        for (int j = 0; j < last; j++)
        {
            beforeLast += d[j];
        }
        return w * last + w * (t - beforeLast) / d[last];
    }

    /// <summary>Start index and local fraction of parameter <paramref name="s"/> (clamped to [0, 1]).</summary>
    private (int Start, float Fraction) Locate(float s)
    {
        int n = CurveCount;
        float x = Clamp01(s) * n;
        int k = (int)x;
        if (k >= n)
        {
            return ((n - 1) * 3, 1f);
        }
        return (k * 3, x - k);
    }

    // NaN counts as 0 so an undefined parameter cannot become an index.
    private static float Clamp01(float t) => t > 0f ? MathF.Min(t, 1f) : 0f;
}
