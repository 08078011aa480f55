/*
 * Checks what a Spline answers when it is read: points, velocity, approximate length and the
 * closest point. Expected values come mostly from straight splines, where a position can be worked
 * out by hand. The tests also fix how out-of-range parameters and accuracies are clamped, and how
 * the distribution and world-space switches change a result. The distribution is stored in the
 * spline, so after an edit CalculateDistribution has to be called before distributed reads follow
 * the new lengths.
 */
using System.Numerics;
using Platform;
using VTGameplay;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Splines;

public sealed class SplineEvaluationTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Reset gives the four default points, at x = 1, 2, 3 and 4.
    /// </summary>
    private Spline ResetSpline()
    {
        var obj = new SceneObject("Spline");
        var spline = obj.AddComponent<Spline>();
        spline.Reset();
        m_world.Add(obj);
        return spline;
    }

    [Fact]
    public void ResetSplineIsTheStraightSegmentFromOneToFour()
    {
        Spline spline = ResetSpline();

        Assert.Equal(4, spline.ControlPointCount);
        Assert.Equal(1, spline.CurveCount);
        // The points are evenly spaced, so x = 1 + 3t: t = 0.5 gives 2.5, and the full length is
        // 3.
        AssertNear(new Vector3(2.5f, 0f, 0f), spline.GetPoint(0.5f));
        Assert.Equal(3f, spline.GetLengthApproximately(0f, 1f, 100f), 3);
        Assert.All(spline.m_modes!, m => Assert.Equal(Spline.BezierControlPointMode.Free, m));
    }

    [Fact]
    public void InitSplineResetsOnlyAnAbsentOrEmptyPointList()
    {
        var spline = new Spline { m_points = [] };
        spline.InitSpline();
        Assert.Equal(4, spline.ControlPointCount);

        // A list that already has points must survive the second InitSpline; a reset would put the
        // last point back at x = 4.
        spline.m_points = StraightAlongX(0f, 10f);
        spline.InitSpline();
        Assert.Equal(new Vector3(10f, 0f, 0f), spline.GetControlPoint(3));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(float.PositiveInfinity)]
    public void ParameterAtOrAboveOneIsExactlyTheLastAnchor(float t)
    {
        Spline spline = m_world.AddSpline([new(0, 0, 0), new(1, 2, 0), new(2, -1, 3), new(3, 0.3f, 0.7f), new(4, 4, 4), new(5, 1, 1), new(6, 0.1f, 0.2f)]);

        // Exact equality is meant: the end is returned as stored, without rounding from the curve
        // formula. That holds with the distribution argument on as well.
        Assert.Equal(new Vector3(6f, 0.1f, 0.2f), spline.GetPoint(t));
        Assert.Equal(new Vector3(6f, 0.1f, 0.2f), spline.GetPointInternal(t, true));
    }

    /// <summary>
    /// NaN counts as the start here, so a bad parameter does not spread into positions or
    /// velocities.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(-5f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void ParameterAtOrBelowZeroIsTheFirstAnchor(float t)
    {
        Spline spline = m_world.AddSpline([new(0.5f, 1, 2), new(1, 2, 0), new(2, -1, 3), new(3, 0, 0)]);

        AssertNear(new Vector3(0.5f, 1f, 2f), spline.GetPoint(t), 1e-6f);
        Assert.True(MathUtil.IsFinite(spline.GetVelocity(t)));
    }

    [Fact]
    public void HalfwayOnTwoCurvesIsTheSharedMiddleAnchor()
    {
        Spline spline = m_world.AddSpline([new(0, 0, 0), new(0, 5, 0), new(2, 5, 0), new(2, 0, 0), new(2, -5, 0), new(7, -5, 0), new(9, 0, 0)]);

        // Two curves at t = 0.5 give 0.5 × 2 = 1, which is fraction 0 of the second curve and so
        // its first anchor.
        AssertNear(new Vector3(2f, 0f, 0f), spline.GetPoint(0.5f), 1e-5f);
    }

    /// <summary>
    /// The curves take 0.75 and 0.25 of the length. Distributed, t = 0.375 is half of the first
    /// share and gives x = 1.5; raw, 0.375 × 2 is fraction 0.75 of the first curve and gives 2.25.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 3f, 3.5f)]
    [InlineData(0.375f, 1.5f, 2.25f)]
    [InlineData(0.875f, 3.5f, 3.75f)]
    [InlineData(0f, 0f, 0f)]
    public void DistributedEvaluationFollowsLengthAcrossCurves(float t, float distributedX, float rawX)
    {
        // First curve three units long, second one unit.
        Spline spline = m_world.AddSpline(StraightAlongX(0f, 3f, 4f));
        spline.m_distributedEvaluation = true;

        Assert.Equal(distributedX, spline.GetPoint(t).X, 2);
        // Passing false leaves the distribution out even though the spline has it switched on.
        Assert.Equal(rawX, spline.GetPointInternal(t, false).X, 4);
        Assert.Equal(0.75f, spline.m_segmentDistribution![0], 3);
        Assert.Equal(0.25f, spline.m_segmentDistribution![1], 3);
    }

    [Fact]
    public void DistributionIsComputedAtCreationAndNotRefreshedByEdits()
    {
        Spline spline = m_world.AddSpline(StraightAlongX(0f, 3f, 4f));
        spline.m_distributedEvaluation = true;

        // The second curve grows from 1 to 9 units, so the first one's share should fall to 3 / 12
        // = 0.25, but the stored 0.75 stays until it is recalculated.
        spline.SetControlPoint(6, new Vector3(12f, 0f, 0f));
        Assert.Equal(0.75f, spline.m_segmentDistribution![0], 3);

        spline.CalculateDistribution();
        Assert.Equal(0.25f, spline.m_segmentDistribution![0], 2);
    }

    [Theory]
    [InlineData(0.2f, 0.7f)]
    [InlineData(0f, 1f)]
    [InlineData(0.9f, 0.1f)]
    public void LengthIsTheSameWithStartAndEndSwapped(float a, float b)
    {
        Spline spline = m_world.AddSpline([new(0, 0, 0), new(0, 5, 0), new(2, 5, 0), new(2, 0, 0), new(2, -5, 0), new(7, -5, 0), new(9, 0, 0)]);

        Assert.Equal(spline.GetLengthApproximately(a, b, 100f), spline.GetLengthApproximately(b, a, 100f), 4);
    }

    [Theory]
    [InlineData(-1f, 2f, 0f, 1f)]
    [InlineData(-3f, 0.5f, 0f, 0.5f)]
    [InlineData(0.5f, 7f, 0.5f, 1f)]
    public void LengthClampsBothEndsToTheParameterRange(float a, float b, float clampedA, float clampedB)
    {
        Spline spline = m_world.AddSpline([new(0, 0, 0), new(0, 5, 0), new(2, 5, 0), new(2, 0, 0)]);

        Assert.Equal(spline.GetLengthApproximately(clampedA, clampedB, 100f), spline.GetLengthApproximately(a, b, 100f), 5);
    }

    /// <summary>
    /// The rows cover equal ends, both ends above 1, both below 0, and a gap far smaller than the
    /// finest step.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 2f)]
    [InlineData(-2f, -1f)]
    [InlineData(0.5f, 0.50000006f)]
    public void LengthOfAnEmptyOrOutsideSpanIsZero(float a, float b)
    {
        Spline spline = ResetSpline();

        Assert.Equal(0f, spline.GetLengthApproximately(a, b, 5000f), 4);
    }

    /// <summary>
    /// The step is 1 / accuracy held between 0.001 and 0.2: 8 gives 0.125, 2 would give 0.5 and is
    /// cut to 0.2, and 5000 is raised to 0.001. Zero, negative and NaN accuracies take the coarsest
    /// step. SplineDrawer does not apply this limit to its own accuracy.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-1f, 0.2f)]
    [InlineData(2f, 0.2f)]
    [InlineData(5f, 0.2f)]
    [InlineData(8f, 0.125f)]
    [InlineData(100f, 0.01f)]
    [InlineData(5000f, 0.001f)]
    [InlineData(1e9f, 0.001f)]
    [InlineData(float.NaN, 0.2f)]
    public void AccuracyMapsToAClampedStep(float accuracy, float step)
    {
        Assert.Equal(step, Spline.AccuracyToStepSize(accuracy), 6);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(0f)]
    [InlineData(7f)]
    public void ClosestPointBeyondTheEndIsTheLastSampleBelowOne(float accuracy)
    {
        Spline spline = ResetSpline();
        float step = Spline.AccuracyToStepSize(accuracy);
        float lastSample = 0f;
        // Adds the step up in floats just as the search does, so both collect the same rounding
        // and the result can be compared exactly. Multiplying an index by the step could differ in
        // the last digits.
        for (float t = 0f; t < 1f; t += step)
        {
            lastSample = t;
        }

        Vector3 p = spline.FindClosestPoint(new Vector3(50f, 0f, 0f), out float found, accuracy);

        // The search samples from 0 up to but not including 1, so the true end is not returned
        // even for a target far beyond it.
        Assert.True(found < 1f);
        Assert.Equal(lastSample, found);
        AssertNear(spline.GetPoint(lastSample), p, 1e-6f);
    }

    [Fact]
    public void ClosestPointKeepsTheEarlierOfTwoEqualSamples()
    {
        // A loop on the x axis: out and back, so t and 1 − t give the same point.
        Spline spline = m_world.AddSpline([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(2, 0, 0), new(1, 0, 0), new(0, 0, 0)]);

        // The point x = 1.5 is passed at t = 0.25 on the way out and at 0.75 on the way back; the
        // first one has to win.
        spline.FindClosestPoint(new Vector3(1.5f, 0f, 0f), out float found, 100f);

        Assert.True(found < 0.5f, $"t = {found}");
        Assert.Equal(1.5f, spline.GetPoint(found).X, 1);
    }

    [Fact]
    public void ClosestPointUsesWorldSpaceWhenConfigured()
    {
        Spline spline = m_world.AddSpline(StraightAlongX(0f, 4f), localPosition: new Vector3(0f, 10f, 0f));
        spline.m_isInWorldSpace = true;

        // The target is in world coordinates, 10 units up with the object, and the returned point
        // must be in world coordinates too.
        Vector3 p = spline.FindClosestPoint(new Vector3(2f, 10f, 0f), out float t, 100f);

        AssertNear(new Vector3(2f, 10f, 0f), p, 1e-3f);
        Assert.Equal(0.5f, t, 2);
    }

    [Fact]
    public void VelocityIsTheTangentMinusTheObjectsLocalPosition()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var obj = new SceneObject("Spline", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        Spline spline = MakeSpline(obj, StraightAlongX(1f, 4f));
        m_world.Add(parent);

        // The tangent of a straight line from 1 to 4 is (3, 0, 0). Subtracting the local position
        // (0, 0, 5) gives (3, 0, -5), and the parent's 100 plays no part. A parameter of 2 is
        // clamped and gives the same.
        AssertNear(new Vector3(3f, 0f, -5f), spline.GetVelocity(0.3f));
        AssertNear(new Vector3(3f, 0f, -5f), spline.GetVelocity(2f));
    }

    [Fact]
    public void VelocityIgnoresDistributionAndWorldSpace()
    {
        Spline spline = m_world.AddSpline([new(0, 0, 0), new(0, 5, 0), new(2, 5, 0), new(2, 0, 0), new(2, -2, 0), new(3, -2, 0), new(4, 0, 0)]);
        // Read before the switches, rotation and scale are set, as the value that must not change.
        // The object stays at its local origin, so nothing is subtracted from the tangent.
        Vector3 raw = spline.GetVelocity(0.25f);
        spline.m_distributedEvaluation = true;
        spline.m_isInWorldSpace = true;
        spline.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        spline.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        Assert.Equal(raw, spline.GetVelocity(0.25f));
        // Curve 0 at fraction 0.5: 3/4·(0,5,0) + 6/4·(2,0,0) + 3/4·(0,−5,0).
        AssertNear(new Vector3(3f, 0f, 0f), raw);
    }

    [Fact]
    public void WorldSpacePointsUseTheObjectsFullPose()
    {
        Spline spline = m_world.AddSpline(StraightAlongX(1f, 4f), localPosition: new Vector3(0f, 0f, 5f));
        spline.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        spline.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        // Without the world-space switch the point stays in the spline's own coordinates, whatever
        // the object's pose.
        Assert.Equal(new Vector3(4f, 0f, 0f), spline.GetPoint(1f));
        // From here the pose counts: x = 4 is scaled to 8, turned to z = -8 and moved by 5, which
        // gives z = -3.
        spline.m_isInWorldSpace = true;
        // Yaw 90 turns +X onto −Z; scale 2 doubles the distance.
        AssertNear(new Vector3(0f, 0f, -3f), spline.GetPoint(1f));
        AssertNear(spline.Transform.TransformPoint(new Vector3(2.5f, 0f, 0f)), spline.GetPoint(0.5f));
    }
}
