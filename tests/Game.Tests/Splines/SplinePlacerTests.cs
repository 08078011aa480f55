/*
 * Checks that a SplinePlacer puts copies of a template along a spline as children of its own
 * object. Each test builds an object through MakePlacer, which attaches the spline first, then the
 * placer, and then adds the object to the test world. Running frames lets the placer do its work,
 * after which the children are compared with points evaluated on the same spline. xUnit builds a
 * new instance of the class for each test case, so each has its own world and template.
 */
using System.Numerics;
using Platform;
using VTGameplay;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Splines;

public sealed class SplinePlacerTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();
    private readonly SceneObject m_template = new("Cone");

    public void Dispose() => m_world.Dispose();

    /// <summary>A closed square-ish loop of four curves around the origin.</summary>
    private static List<Vector3> Loop() =>
    [
        new(2, 0, 0), new(2, 0, 1), new(1, 0, 2), new(0, 0, 2), new(-1, 0, 2), new(-2, 0, 1), new(-2, 0, 0),
        new(-2, 0, -1), new(-1, 0, -2), new(0, 0, -2), new(1, 0, -2), new(2, 0, -1), new(2, 0, 0),
    ];

    private (SceneObject Placer, Spline Spline) MakePlacer(List<Vector3> points, float density, bool loop = false,
        bool face = false, bool withTemplate = true, bool withSpline = true)
    {
        var obj = new SceneObject("Placer");
        Spline spline = MakeSpline(obj, points, loop: loop);
        // The spline component exists even when withSpline is false; just the reference to it is
        // left null, so that case tests the placer's configuration alone.
        obj.AddComponent(new SplinePlacer
        {
            m_spline = withSpline ? spline : null,
            m_density = density,
            m_objectToSpawn = withTemplate ? m_template : null,
            m_faceDirection = face,
        });
        m_world.Add(obj);
        return (obj, spline);
    }

    private static List<Vector3> Placed(SceneObject placer) => [.. placer.Transform.Children.Select(c => c.Position)];

    [Fact]
    public void DensityThreeOnALoopGivesThreeEvenCopiesWithoutADuplicateAtTheSeam()
    {
        (SceneObject placer, Spline spline) = MakePlacer(Loop(), 3f, loop: true);

        m_world.Frames(1);

        List<Vector3> placed = Placed(placer);
        Assert.Equal(3, placed.Count);
        // Loop() starts and ends at (2, 0, 0), so a copy at t = 1 would cover the one at t = 0;
        // the last expected t is therefore 2/3.
        AssertNear(spline.GetPoint(0f), placed[0]);
        AssertNear(spline.GetPoint(1f / 3f), placed[1]);
        AssertNear(spline.GetPoint(2f / 3f), placed[2]);
        Assert.All(placer.Transform.Children, c => Assert.Equal("Cone", c.Name));
    }

    /// <summary>
    /// Copy k sits at t = k / density while t stays below 1: density 2.5 gives 0, 0.4 and 0.8. Zero
    /// and negative densities give no copies and log nothing.
    /// </summary>
    [Theory]
    [InlineData(2.5f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(1f, new[] { 0f })]
    [InlineData(0.3f, new[] { 0f })]
    [InlineData(0f, new float[0])]
    [InlineData(-2f, new float[0])]
    public void TheCopyCountIsTheDensityRoundedUp(float density, float[] expectedT)
    {
        (SceneObject placer, _) = MakePlacer(StraightAlongX(0f, 10f), density);

        m_world.Frames(1);

        Assert.Equal(expectedT.Select(t => 10f * t), Placed(placer).Select(p => MathF.Round(p.X, 3)));
        Assert.Empty(Log.Captured.Entries);
    }

    [Fact]
    public void CopiesArePlacedAtWorldPositionsWithIdentityRotation()
    {
        (SceneObject placer, Spline spline) = MakePlacer(StraightAlongX(0f, 10f), 2f);
        // Turning the placer before the first frame makes a copy that merely inherited its
        // parent's rotation show up as 45 degrees off identity.
        placer.Transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        placer.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        spline.m_isInWorldSpace = true;

        m_world.Frames(1);

        Transform second = placer.Transform.GetChild(1);
        AssertNear(spline.GetPoint(0.5f), second.Position);
        Assert.True(MathUtil.Angle(Quaternion.Identity, second.Rotation) < 0.01f);
    }

    [Fact]
    public void FacingCopiesLookAlongTheSpline()
    {
        (SceneObject placer, Spline spline) = MakePlacer(Loop(), 4f, loop: true, face: true);

        m_world.Frames(1);

        for (int k = 0; k < 4; k++)
        {
            // With density 4, copy k stands at t = k / 4. The velocity is normalized because
            // Forward has unit length.
            Vector3 along = Vector3.Normalize(spline.GetVelocity(k / 4f));
            AssertNear(along, placer.Transform.GetChild(k).Forward);
        }
    }

    [Theory]
    [InlineData(false, true, "Spline is null")]
    [InlineData(true, false, "Object to spawn on spline is null")]
    public void MissingConfigurationIsLoggedOnceAndPlacesNothing(bool withSpline, bool withTemplate, string message)
    {
        (SceneObject placer, _) = MakePlacer(StraightAlongX(0f, 1f), 3f, withTemplate: withTemplate, withSpline: withSpline);

        // Running three frames shows that the error is not repeated on later ones.
        m_world.Frames(3);

        Assert.Equal(0, placer.Transform.ChildCount);
        LogEntry entry = Assert.Single(Log.Captured.Entries);
        Assert.Equal(message, entry.Message);
        Assert.Equal(LogLevel.ERROR, entry.Level);
        Assert.Same(placer, entry.Context);
    }
}
