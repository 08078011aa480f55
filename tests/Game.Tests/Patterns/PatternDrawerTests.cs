/*
 * Checks the lines a PatternDrawer builds from the movements on its own object. Each test puts a
 * drawer and one or more movements on an object, steps the world so that the lines come into
 * being, and then reads the line renderers found under that object. xUnit creates the class anew
 * for each test, so the world is shared by nothing else and ends with the test.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using VTGameplay;
using static Game.Tests.Patterns.PatternTestWorld;

namespace Game.Tests.Patterns;

public sealed class PatternDrawerTests : IDisposable
{
    private readonly PatternTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static LineRenderer[] Lines(SceneObject obj) => obj.GetComponentsInChildren<LineRenderer>();

    [Fact]
    public void EachPositionMovementGetsOneStraightLine()
    {
        var material = new Material(Color.Green, lit: false);
        var drawer = new PatternDrawer { m_lineMat = material, m_lineCurve = EasingCurve.Constant(0f, 1f, 0.25f) };
        PatternMovement first = Movement(PatternMovement.TYPE.POSITION, 1f, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 5f));
        PatternMovement turn = Movement(PatternMovement.TYPE.ROTATION, 1f);
        PatternMovement second = Movement(PatternMovement.TYPE.POSITION, 1f, new Vector3(-1f, 2f, 0f), new Vector3(3f, 2f, 0f));
        SceneObject obj = m_world.Object(drawer, first, turn, second);
        // The points must equal the movements' own start and end values; moving the object 50
        // units away shows that its position is not mixed in.
        obj.Transform.LocalPosition = new Vector3(50f, 0f, 0f);

        m_world.Frames(1);

        LineRenderer[] lines = Lines(obj);
        Assert.Equal(2, lines.Length);
        Assert.Equal([new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 5f)], lines[0].Positions.ToArray());
        Assert.Equal([new Vector3(-1f, 2f, 0f), new Vector3(3f, 2f, 0f)], lines[1].Positions.ToArray());
        Assert.All(lines, l => Assert.Equal("LineRender", l.Name));
        Assert.All(lines, l => Assert.Same(material, l.Material));
        Assert.All(lines, l => Assert.Equal(0.25f, l.WidthAt(0.5f), 4));
    }

    [Fact]
    public void LinesAreDrawnOnceAndNeverFollowTheMovement()
    {
        var drawer = new PatternDrawer();
        PatternMovement slide = Slide(1f, playAtStart: true);
        SceneObject obj = m_world.Object(drawer, slide);
        m_world.Frames(1);

        // The line was drawn on the first frame, to the end at height 2, so neither this new end
        // nor ten more frames may shift its second point.
        slide.SetPositionEnd(new Vector3(0f, 9f, 0f));
        m_world.Frames(10);

        LineRenderer line = Assert.Single(Lines(obj));
        Assert.Equal(new Vector3(0f, 2f, 0f), line.GetPosition(1));
    }

    [Fact]
    public void TemplateCopiesAreUsedAsTheyAreAndATemplateWithoutALineDrawsNothing()
    {
        var template = new SceneObject("Dashed");
        template.AddComponent<LineRenderer>().StartWidth = 0.6f;
        // Given both a template and a material, the copy must keep its own width and default
        // material and take only the two points from the movement.
        SceneObject withTemplate = m_world.Object(new PatternDrawer { m_lineRenderTemplate = template, m_lineMat = new Material() }, Slide(1f));
        SceneObject withEmpty = m_world.Object(new PatternDrawer { m_lineRenderTemplate = new SceneObject("Empty") }, Slide(1f));

        m_world.Frames(1);

        LineRenderer line = Assert.Single(Lines(withTemplate));
        Assert.Equal("Dashed", line.Name);
        Assert.Equal(0.6f, line.StartWidth);
        Assert.Equal(2, line.PositionCount);
        Assert.Same(Material.Default, line.Material);
        // The copy of the empty template still becomes a child; it just carries no line.
        Assert.Empty(Lines(withEmpty));
        Assert.NotNull(withEmpty.Transform.Find("Empty"));
    }
}
