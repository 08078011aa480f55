/*
 * Covers editing of a Spline's control points: moving anchors and handles, the Free, Aligned and
 * Mirrored modes, closing a loop and inserting anchors. Most tests build a spline in a
 * SplineTestWorld from ThreeCurves or ClosedLoop, make one edit and compare the points with a copy
 * or with worked values. Anchors sit at indices 0, 3, 6 and 9, with two handles between
 * neighbours. On a loop, points 0 and 9 are one place and must stay equal after an edit.
 */
using System.Numerics;
using Platform;
using VTGameplay;
using static Game.Tests.Splines.SplineTestWorld;
using Mode = VTGameplay.Spline.BezierControlPointMode;

namespace Game.Tests.Splines;

public sealed class SplineEditingTests : IDisposable
{
    /// <summary>
    /// Differs from zero on all three axes, so a point that misses the move on one axis is caught.
    /// </summary>
    private static readonly Vector3 s_delta = new(0.5f, 2f, -1f);
    private readonly SplineTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>Three curves with distinct points, so any point that moves unexpectedly shows.</summary>
    private static List<Vector3> ThreeCurves() =>
    [
        new(0, 0, 0), new(1, 1, 0), new(2, 1, 0), new(3, 0, 0), new(4, -1, 0), new(5, -1, 0),
        new(6, 0, 0), new(7, 2, 0), new(8, 2, 1), new(9, 0, 0),
    ];

    /// <summary>A closed loop of three curves: the last anchor equals the first.</summary>
    private static List<Vector3> ClosedLoop() =>
    [
        new(0, 0, 0), new(1, 0, 1), new(2, 0, 1), new(3, 0, 0), new(3, 0, -1), new(2, 0, -2),
        new(1, 0, -2), new(0, 0, -2), new(-1, 0, -1), new(0, 0, 0),
    ];

    /// <summary>
    /// An inner anchor carries the handle on either side; an end anchor has just one handle to
    /// carry.
    /// </summary>
    public static TheoryData<int, int[]> OpenAnchorMoves => new()
    {
        { 0, [1] },
        { 3, [2, 4] },
        { 6, [5, 7] },
        { 9, [8] },
    };

    [Theory]
    [MemberData(nameof(OpenAnchorMoves))]
    public void MovingAnAnchorOfAnOpenSplineCarriesItsHandles(int anchor, int[] carried)
    {
        Spline spline = m_world.AddSpline(ThreeCurves());
        // A copy is needed: a reference to the live list could change with the edit, and the test
        // would compare points with themselves.
        List<Vector3> before = [.. spline.m_points!];

        spline.SetControlPoint(anchor, before[anchor] + s_delta);

        for (int i = 0; i < before.Count; i++)
        {
            // For anchor 3, points 2, 3 and 4 shift by the delta and the other seven must stay
            // put.
            Vector3 expected = i == anchor || carried.Contains(i) ? before[i] + s_delta : before[i];
            AssertNear(expected, spline.GetControlPoint(i), 1e-6f);
        }
    }

    /// <summary>
    /// The row for 9 starts the move from the closing anchor and expects the same four points to
    /// shift as the row for 0.
    /// </summary>
    public static TheoryData<int, int[]> LoopAnchorMoves => new()
    {
        // Anchor 0 carries its handle, the handle before the closing anchor, and the closing anchor.
        { 0, [1, 8, 9] },
        { 9, [0, 1, 8] },
        { 3, [2, 4] },
    };

    [Theory]
    [MemberData(nameof(LoopAnchorMoves))]
    public void MovingAnAnchorOfALoopKeepsTheLoopClosed(int anchor, int[] carried)
    {
        Spline spline = m_world.AddSpline(ClosedLoop(), loop: true);
        List<Vector3> before = [.. spline.m_points!];

        spline.SetControlPoint(anchor, before[anchor] + s_delta);

        for (int i = 0; i < before.Count; i++)
        {
            Vector3 expected = i == anchor || carried.Contains(i) ? before[i] + s_delta : before[i];
            AssertNear(expected, spline.GetControlPoint(i), 1e-6f);
        }
        // Compared exactly, without the tolerance used above: the two seam anchors must hold the
        // same value, not merely be near.
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(9));
    }

    [Fact]
    public void SettingAPointInWorldSpaceStoresItInLocalCoordinates()
    {
        Spline spline = m_world.AddSpline(ThreeCurves(), localPosition: new Vector3(10f, 0f, 0f));
        spline.m_isInWorldSpace = true;
        spline.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);

        // Taking away the object's position (10, 0, 0) leaves (0, 5, 0). That lies on the yaw
        // axis, so the 90 degree turn does not alter it.
        spline.SetControlPoint(2, new Vector3(10f, 5f, 0f));

        AssertNear(new Vector3(0f, 5f, 0f), spline.GetControlPoint(2));
        AssertNear(new Vector3(10f, 5f, 0f), spline.Transform.TransformPoint(spline.GetControlPoint(2)));
    }

    [Theory]
    // Editing the incoming handle (2) enforces the outgoing one (4), and the other way round.
    [InlineData(2, 4)]
    [InlineData(4, 2)]
    public void MirroredModeReflectsTheEditedHandleThroughTheAnchor(int edited, int enforced)
    {
        Spline spline = m_world.AddSpline(ThreeCurves());
        spline.SetControlPointMode(3, Mode.Mirrored);

        spline.SetControlPoint(edited, new Vector3(1f, 3f, 2f));

        // The anchor is (3, 0, 0), so the edited handle at (1, 3, 2) puts the other one at (5, -3,
        // -2).
        Vector3 anchor = spline.GetControlPoint(3);
        AssertNear(anchor + (anchor - new Vector3(1f, 3f, 2f)), spline.GetControlPoint(enforced));
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 2)]
    public void AlignedModeTurnsTheOtherHandleAwayKeepingItsDistance(int edited, int enforced)
    {
        Spline spline = m_world.AddSpline(ThreeCurves());
        spline.SetControlPointMode(3, Mode.Aligned);
        Vector3 anchor = spline.GetControlPoint(3);
        // Read after the mode is set, because setting a mode can itself move a handle. The
        // distance is that of the enforced handle, and it must survive although the edited one
        // ends up 4 units away.
        float distance = Vector3.Distance(anchor, spline.GetControlPoint(enforced));

        spline.SetControlPoint(edited, anchor + new Vector3(0f, 4f, 0f));

        AssertNear(anchor + new Vector3(0f, -distance, 0f), spline.GetControlPoint(enforced));
    }

    [Fact]
    public void AlignedHandleOnItsAnchorLeavesNoUndefinedPoint()
    {
        Spline spline = m_world.AddSpline(ThreeCurves());
        spline.SetControlPointMode(3, Mode.Aligned);

        // With the handle on its anchor there is no direction to align to. Normalising a zero
        // vector divides by zero, and the resulting NaN would spread into the opposite handle.
        spline.SetControlPoint(2, spline.GetControlPoint(3));

        Assert.All(spline.m_points!, p => Assert.True(MathUtil.IsFinite(p)));
    }

    [Fact]
    public void ModesLeaveTheEndAnchorsOfAnOpenSplineAlone()
    {
        Spline spline = m_world.AddSpline(ThreeCurves());
        spline.SetControlPointMode(0, Mode.Mirrored);
        spline.SetControlPointMode(9, Mode.Mirrored);
        // Copied after both modes are set, so only the effect of moving handle 1 is measured. On a
        // loop that move would reach handle 8 across the seam; on an open spline it must not.
        List<Vector3> before = [.. spline.m_points!];

        spline.SetControlPoint(1, new Vector3(0f, 9f, 0f));

        Assert.Equal(before[9], spline.GetControlPoint(9));
        Assert.Equal(before[8], spline.GetControlPoint(8));
    }

    [Fact]
    public void LoopModesAtTheSeamAreSharedAndEnforcedAcrossIt()
    {
        Spline spline = m_world.AddSpline(ClosedLoop(), loop: true);

        spline.SetControlPointMode(0, Mode.Mirrored);

        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(9));
        // Handle 8 (before the closing anchor) was fixed; handle 1 mirrors it.
        AssertNear(-spline.GetControlPoint(8), spline.GetControlPoint(1));

        // The seam anchor is at the origin, so mirroring through it just negates the handle.
        spline.SetControlPoint(1, new Vector3(0f, 0f, 2f));
        AssertNear(new Vector3(0f, 0f, -2f), spline.GetControlPoint(8));
    }

    /// <summary>
    /// The mode index is (index + 1) / 3 in whole numbers: points 2, 3 and 4 give 1, point 5 gives
    /// 2 and point 9 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, Mode.Free)]
    [InlineData(2, Mode.Aligned)]
    [InlineData(3, Mode.Aligned)]
    [InlineData(4, Mode.Aligned)]
    [InlineData(5, Mode.Mirrored)]
    [InlineData(9, Mode.Free)]
    public void AnAnchorAndItsTwoHandlesShareOneMode(int index, Mode expected)
    {
        Spline spline = m_world.AddSpline(ThreeCurves(), [Mode.Free, Mode.Aligned, Mode.Mirrored, Mode.Free]);

        Assert.Equal(expected, spline.GetControlPointMode(index));
    }

    [Fact]
    public void ClosingTheLoopSnapsTheLastAnchorOntoTheFirst()
    {
        List<Vector3> points = ClosedLoop();
        points[9] = new Vector3(0.5f, 0f, 0.5f);
        Spline spline = m_world.AddSpline(points, [Mode.Mirrored, Mode.Free, Mode.Free, Mode.Free]);
        spline.m_isInWorldSpace = true;
        // World space and an offset of 7 are set so that a snap done in world coordinates would
        // miss the zeros expected below.
        spline.Transform.LocalPosition = new Vector3(7f, 0f, 0f);

        spline.Loop = true;

        Assert.True(spline.Loop);
        Assert.Equal(Vector3.Zero, spline.GetControlPoint(0));
        Assert.Equal(Vector3.Zero, spline.GetControlPoint(9));
        Assert.Equal(Mode.Mirrored, spline.m_modes![3]);
        // The last anchor moved from (0.5, 0, 0.5) to the origin, yet handle 8 stays where it was:
        // closing the loop does not carry it the way SetControlPoint does.
        Assert.Equal(new Vector3(-1f, 0f, -1f), spline.GetControlPoint(8));
        AssertNear(new Vector3(1f, 0f, 1f), spline.GetControlPoint(1));

        // Opening the loop again does not bring back the old end point.
        spline.Loop = false;
        Assert.Equal(Vector3.Zero, spline.GetControlPoint(9));
    }

    [Fact]
    public void InsertingAtOneSplitsTheResetSpline()
    {
        var spline = new Spline();
        spline.Reset();

        spline.AddPointAtIndex(1);

        // The new anchor is 2.5, the middle of 1 and 4, with its handles one unit to each side at
        // 1.5 and 3.5. The old handles 2 and 3 stay next to their own end anchors.
        Assert.Equal(
            [new(1, 0, 0), new(2, 0, 0), new(1.5f, 0, 0), new(2.5f, 0, 0), new(3.5f, 0, 0), new(3, 0, 0), new(4, 0, 0)],
            spline.m_points!);
        Assert.Equal(3, spline.m_modes!.Length);
        Assert.Equal(2, spline.CurveCount);
    }

    /// <summary>
    /// The index names the curve end to insert before, and a reset spline has a single curve, so 1
    /// is the one valid value. Its end, 2, is already outside.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(40)]
    public void InsertingOutsideTheCurvesChangesNothing(int point)
    {
        var spline = new Spline();
        spline.Reset();

        spline.AddPointAtIndex(point);

        Assert.Equal([new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)], spline.m_points!);
        Assert.Equal(2, spline.m_modes!.Length);
    }

    [Fact]
    public void InsertingCopiesTheLastModeAndEnforcesTheNewAnchor()
    {
        Spline spline = m_world.AddSpline(ThreeCurves(), [Mode.Free, Mode.Free, Mode.Free, Mode.Mirrored]);

        spline.AddPointAtIndex(2);

        // An insertion adds one anchor and two handles, taking 10 points to 13, and one mode,
        // taking 4 to 5.
        Assert.Equal(13, spline.ControlPointCount);
        // The old modes keep their places and the copy of the last one follows them, so the new
        // anchor, at mode index 2, is Free here.
        Assert.Equal([Mode.Free, Mode.Free, Mode.Free, Mode.Mirrored, Mode.Mirrored], spline.m_modes!);
        // The new anchor sits midway between anchors 3 and 6 of the old list.
        AssertNear(new Vector3(4.5f, 0f, 0f), spline.GetControlPoint(6));
    }

    [Fact]
    public void InsertingIntoALoopKeepsItClosed()
    {
        Spline spline = m_world.AddSpline(ClosedLoop(), [Mode.Mirrored, Mode.Free, Mode.Free, Mode.Mirrored], loop: true);

        spline.AddPointAtIndex(3);

        Assert.Equal(13, spline.ControlPointCount);
        // The closing anchor is now at index 12, three places further on, and the first and last
        // modes must agree as well.
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(12));
        Assert.Equal(spline.m_modes![0], spline.m_modes![^1]);
    }
}
