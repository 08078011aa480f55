/*
 * Checks how a SplineDrawer turns a spline into the points of a LineRenderer. MakeDrawer puts a
 * spline and a drawer on one object in a SplineTestWorld, and the line appears only once the test
 * runs a frame with Frames. The tests then compare line positions with Spline.GetPoint, and cover
 * the realtime setting, templates, material, widths and a missing spline.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using VTGameplay;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Splines;

public sealed class SplineDrawingTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Seven points make two cubic curves: anchors at 0, 3 and 6, two handles between neighbours,
    /// and anchor 3 shared by both.
    /// </summary>
    private static List<Vector3> TwoCurves() =>
        [new(0, 0, 0), new(0, 5, 0), new(2, 5, 0), new(2, 0, 0), new(2, -5, 0), new(7, -5, 0), new(9, 0, 0)];

    /// <summary>
    /// The spline component is on the object even when withSpline is false; only the drawer's
    /// reference is null then. Fields are set before the drawer joins the world, so its first frame
    /// sees the final settings.
    /// </summary>
    private (SplineDrawer Drawer, Spline Spline) MakeDrawer(float accuracy = 100f, bool realtime = false, SceneObject? template = null,
        Material? material = null, EasingCurve? widths = null, bool withSpline = true)
    {
        var obj = new SceneObject("Drawer");
        Spline spline = MakeSpline(obj, TwoCurves());
        var drawer = new SplineDrawer
        {
            m_spline = withSpline ? spline : null,
            m_accuracy = accuracy,
            m_updateInRealtime = realtime,
            m_lineRenderTemplate = template,
            m_lineMat = material,
            m_lineCurve = widths,
        };
        obj.AddComponent(drawer);
        m_world.Add(obj);
        return (drawer, spline);
    }

    [Fact]
    public void DefaultDrawerSamplesOneHundredAndOnePoints()
    {
        (SplineDrawer drawer, Spline spline) = MakeDrawer();
        Assert.Null(drawer.LineRender);

        m_world.Frames(1);

        LineRenderer line = drawer.LineRender!;
        Assert.Equal("LineRender", line.Name);
        Assert.Same(drawer.Transform, line.Transform.Parent);
        // Accuracy 100 gives 100 steps from 0 to 1, and both ends count, hence 101 points.
        Assert.Equal(101, line.PositionCount);
        Assert.Equal(spline.GetControlPoint(0), line.GetPosition(0));
        // The last sample lands just short of the end. A parameter of 1 or more would give the
        // last anchor exactly, so the line is close to it but not equal.
        AssertNear(spline.GetControlPoint(6), line.GetPosition(100), 0.02f);
        Assert.NotEqual(spline.GetControlPoint(6), line.GetPosition(100));
    }

    /// <summary>
    /// The step is 1 / accuracy: 2.5 steps by 0.4 and gives 0, 0.4 and 0.8, which is floor(2.5) + 1
    /// = 3 points. Negative, NaN and infinite values still make a line, but one with no points.
    /// </summary>
    [Theory]
    [InlineData(2.5f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(0f, new[] { 0f })]
    [InlineData(1f, new[] { 0f, 1f })]
    [InlineData(-1f, new float[0])]
    [InlineData(float.NaN, new float[0])]
    [InlineData(float.PositiveInfinity, new float[0])]
    public void AccuracyGivesTheFloorPlusOneSamples(float accuracy, float[] ts)
    {
        (SplineDrawer drawer, Spline spline) = MakeDrawer(accuracy);

        m_world.Frames(1);

        Assert.Equal(ts.Select(spline.GetPoint), drawer.LineRender!.Positions.ToArray());
    }

    [Fact]
    public void RealtimeDrawersFollowEditsAndOthersKeepTheirFirstLine()
    {
        (SplineDrawer live, Spline liveSpline) = MakeDrawer(10f, realtime: true);
        (SplineDrawer still, Spline stillSpline) = MakeDrawer(10f);
        m_world.Frames(1);

        // The end anchor moves 11 units along x. At t = 0.9, fraction 0.8 of the second curve, it
        // weighs 0.8³ = 0.512, so that point shifts by at least 5.6 units, well over the 1 unit
        // checked below.
        liveSpline.SetControlPoint(6, new Vector3(20f, 0f, 0f));
        stillSpline.SetControlPoint(6, new Vector3(20f, 0f, 0f));
        m_world.Frames(1);

        // With accuracy 10, index 9 is the sample at t = 0.9.
        AssertNear(liveSpline.GetPoint(0.9f), live.LineRender!.GetPosition(9), 1e-3f);
        Assert.True(Vector3.Distance(stillSpline.GetPoint(0.9f), still.LineRender!.GetPosition(9)) > 1f);
    }

    [Fact]
    public void ATemplateLineKeepsItsOwnLookAndOneWithoutALineGivesNone()
    {
        var template = new SceneObject("FancyLine");
        var fancy = template.AddComponent<LineRenderer>();
        fancy.Material = new Material(Color.Red, lit: false);
        fancy.StartWidth = 0.7f;
        // A template without a LineRenderer. The drawer must not fall back to a plain "LineRender"
        // child for it.
        var empty = new SceneObject("NotALine");

        (SplineDrawer drawer, _) = MakeDrawer(4f, template: template, material: new Material(Color.Blue));
        (SplineDrawer without, _) = MakeDrawer(4f, realtime: true, template: empty);
        // The second frame makes the realtime drawer update again while it has no line to fill.
        m_world.Frames(2);

        LineRenderer line = drawer.LineRender!;
        Assert.Equal("FancyLine", line.Name);
        Assert.Equal(5, line.PositionCount);
        // The blue material given to the drawer is ignored, because a template brings its own.
        Assert.Equal(Color.Red, line.Material.Color);
        Assert.Equal(0.7f, line.StartWidth);
        Assert.Null(without.LineRender);
        Assert.Null(without.Transform.FindDeep("LineRender"));
    }

    [Fact]
    public void APlainLineTakesTheConfiguredMaterialAndWidthCurve()
    {
        var material = new Material(Color.Blue, lit: false);
        (SplineDrawer drawer, _) = MakeDrawer(material: material, widths: EasingCurve.Linear(0f, 0.5f, 1f, 0.1f));

        m_world.Frames(1);

        LineRenderer line = drawer.LineRender!;
        Assert.Same(material, line.Material);
        Assert.Equal(0.5f, line.WidthAt(0f), 4);
        // Halfway between 0.5 and 0.1 on a linear curve is 0.3.
        Assert.Equal(0.3f, line.WidthAt(0.5f), 2);
        Assert.Equal(0.1f, line.WidthAt(1f), 4);
    }

    [Fact]
    public void ADrawerWithoutASplineSaysSoAndDrawsNothing()
    {
        (SplineDrawer drawer, _) = MakeDrawer(withSpline: false, realtime: true);

        // Three frames with a realtime drawer must still leave a single log entry, so the message
        // is not repeated on each update.
        m_world.Frames(3);

        Assert.Null(drawer.LineRender);
        LogEntry entry = Assert.Single(Log.Captured.Entries);
        Assert.Equal("Spline is null", entry.Message);
        Assert.Same(drawer.SceneObject, entry.Context);
    }
}
