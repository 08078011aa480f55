/*
 * Covers splines that lack what evaluation needs: too few points, no point list, no length, or a
 * length distribution older than the points. Each test puts a spline into the world, evaluates it
 * and then searches the captured log by message text. The names given to the splines are part of
 * that text, so the two must change together.
 */
using System.Numerics;
using Platform;
using VTGameplay;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Splines;

/// <summary>Splines that cannot be evaluated give a finite stand-in point and say why, once.</summary>
public sealed class SplineRefusalTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// An empty list falls back to the origin, other short lists to their first point. Three points
    /// is the largest count that still cannot form a cubic curve.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> TooFewPoints => new()
    {
        { [], Vector3.Zero },
        { [new(2, 3, 4)], new Vector3(2, 3, 4) },
        { [new(2, 3, 4), new(5, 5, 5), new(6, 6, 6)], new Vector3(2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(TooFewPoints))]
    public void FewerThanFourPointsEvaluateToTheFirstPointAndLogOnce(Vector3[] points, Vector3 expected)
    {
        Spline spline = m_world.AddSpline(points, [], name: "Short");
        spline.m_distributedEvaluation = true;

        // The values include the end of the spline and, with 2, a parameter beyond it.
        foreach (float t in new[] { 0f, 0.3f, 0.999f, 1f, 2f })
        {
            Assert.Equal(expected, spline.GetPoint(t));
        }
        Assert.Equal(Vector3.Zero, spline.GetVelocity(0.5f));
        Assert.Equal(0f, spline.GetLengthApproximately(0f, 1f, 100f));
        Assert.Equal(expected, spline.FindClosestPoint(new Vector3(9f, 9f, 9f), out float t0, 10f));
        Assert.Equal(0f, t0);
        // Eight evaluation calls precede this line, yet the message may appear just once.
        Assert.Equal(1, Log.Captured.Count("Spline 'Short' has"));
    }

    [Fact]
    public void AbsentPointListEvaluatesToTheOrigin()
    {
        var obj = new SceneObject("Empty");
        var spline = obj.AddComponent<Spline>();
        m_world.Add(obj);

        Assert.Equal(Vector3.Zero, spline.GetPoint(0.5f));
        // Assert.Empty fails on null, so the distribution must exist even though there are no
        // points.
        Assert.Empty(spline.m_segmentDistribution!);
        Assert.True(Log.Captured.Contains("needs at least 4"));
    }

    [Fact]
    public void DistributedEvaluationOnAZeroLengthSplineGivesTheFirstPoint()
    {
        var p = new Vector3(1f, 2f, 3f);
        // Seven equal points form two curves of zero length, which leaves nothing to distribute t
        // over.
        Spline spline = m_world.AddSpline([p, p, p, p, p, p, p], name: "Dot");
        spline.m_distributedEvaluation = true;

        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.99f })
        {
            Vector3 q = spline.GetPoint(t);
            Assert.True(MathUtil.IsFinite(q));
            Assert.Equal(p, q);
        }
        Assert.Equal(1, Log.Captured.Count("Spline 'Dot' has no usable length distribution"));
        // Raw evaluation stays meaningful and silent.
        AssertNear(p, spline.GetPointInternal(0.5f, false), 1e-5f);
    }

    [Fact]
    public void StaleDistributionAfterAddingCurvesIsRefusedUntilRecomputed()
    {
        // Two curves, 0 to 3 and 3 to 4; AddPointAtIndex then changes the points without
        // refreshing the distribution.
        Spline spline = m_world.AddSpline(StraightAlongX(0f, 3f, 4f), name: "Grown");
        spline.m_distributedEvaluation = true;
        spline.AddPointAtIndex(1);

        Assert.Equal(new Vector3(0f, 0f, 0f), spline.GetPoint(0.9f));
        Assert.True(Log.Captured.Contains("Spline 'Grown' has no usable length distribution"));

        spline.CalculateDistribution();
        // Once recomputed, t = 0.9 leaves the first anchor again.
        Assert.NotEqual(Vector3.Zero, spline.GetPoint(0.9f));
    }
}
