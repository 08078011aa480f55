using System.Numerics;
using Game.Tests.Splines;
using Platform;
using VTGameplay;

namespace Game.Tests.Helpers;

public sealed class PoolTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();
    private readonly SceneObject m_parkingLot;
    private readonly Marker m_template;

    public PoolTests()
    {
        m_parkingLot = m_world.Add(new SceneObject("Parking"));
        m_parkingLot.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var templateObj = new SceneObject("Crate");
        templateObj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        templateObj.AddComponent<Other>();
        m_template = templateObj.AddComponent<Marker>();
        m_template.m_value = 7;
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>A configured value, to show the copies carry their template's configuration.</summary>
    private sealed class Marker : Component
    {
        internal int m_value;
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void FixedPoolHandsOutItsElementsThenNoneAndReusesReturnedOnes()
    {
        var pool = new Pool(false, m_template, 3, m_parkingLot.Transform);

        Marker?[] handed = [pool.GetElement<Marker>(), pool.GetElement<Marker>(), pool.GetElement<Marker>()];
        Assert.All(handed, Assert.NotNull);
        Assert.Equal(3, handed.Distinct().Count());
        Assert.Null(pool.GetElement<Marker>());

        pool.ReturnElement(handed[1]!);
        Assert.Same(handed[1], pool.GetElement<Marker>());
        Assert.Null(pool.GetElement<Marker>());
    }

    [Fact]
    public void IdleCopiesAreInactiveNamedLikeTheTemplateAndKeepTheirLocalPlacement()
    {
        var pool = new Pool(false, m_template, 2, m_parkingLot.Transform);

        Assert.Equal(2, pool.IdleCount);
        Assert.Equal(2, m_parkingLot.Transform.ChildCount);
        foreach (Transform child in m_parkingLot.Transform.Children)
        {
            Assert.False(child.SceneObject.ActiveSelf);
            Assert.Equal("Crate", child.Name);
            Assert.Equal(new Vector3(1f, 2f, 3f), child.LocalPosition);
            Assert.Equal(7, child.SceneObject.GetComponent<Marker>()!.m_value);
        }
    }

    [Fact]
    public void ElementsAreHandedOutOldestFirstAndActivated()
    {
        var pool = new Pool(false, m_template, 0, m_parkingLot.Transform);
        var a = SceneObject.Instantiate(m_template.SceneObject).GetComponent<Marker>()!;
        var b = SceneObject.Instantiate(m_template.SceneObject).GetComponent<Marker>()!;
        pool.ReturnElement(a);
        pool.ReturnElement(b);
        Assert.False(a.SceneObject.ActiveSelf);

        Marker? first = pool.GetElement<Marker>();

        Assert.Same(a, first);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        Assert.Same(m_parkingLot.Transform, a.Transform.Parent);
    }

    [Fact]
    public void DynamicPoolGrowsWhenDry()
    {
        var pool = new Pool(true, m_template, 1, m_parkingLot.Transform);

        Marker? first = pool.GetElement<Marker>();
        Marker? grown = pool.GetElement<Marker>();

        Assert.NotNull(grown);
        Assert.NotSame(first, grown);
        Assert.Equal("Crate", grown!.Name);
        Assert.True(grown.SceneObject.ActiveInHierarchy);
        Assert.Same(m_parkingLot.Transform, grown.Transform.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GettingUnderANewParentHonoursWorldPositionStays(bool worldPositionStays)
    {
        var pool = new Pool(false, m_template, 1, m_parkingLot.Transform);
        SceneObject holder = m_world.Add(new SceneObject("Holder"));
        holder.Transform.LocalPosition = new Vector3(0f, 50f, 0f);

        Marker element = pool.GetElement<Marker>(holder.Transform, worldPositionStays)!;

        Assert.Same(holder.Transform, element.Transform.Parent);
        Vector3 expectedWorld = worldPositionStays ? new Vector3(101f, 2f, 3f) : new Vector3(1f, 52f, 3f);
        SplineTestWorld.AssertNear(expectedWorld, element.Transform.Position);
    }

    [Fact]
    public void ReturningKeepsTheWorldPositionUnderTheDefaultParent()
    {
        var pool = new Pool(false, m_template, 1, m_parkingLot.Transform);
        SceneObject holder = m_world.Add(new SceneObject("Holder"));
        Marker element = pool.GetElement<Marker>(holder.Transform, false)!;
        element.Transform.Position = new Vector3(5f, 5f, 5f);

        pool.ReturnElement(element);

        Assert.Same(m_parkingLot.Transform, element.Transform.Parent);
        SplineTestWorld.AssertNear(new Vector3(5f, 5f, 5f), element.Transform.Position);
        Assert.False(element.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ClearDestroysIdleComponentsOnlyAndLeavesTheirObjects()
    {
        var pool = new Pool(false, m_template, 3, m_parkingLot.Transform);
        Marker out1 = pool.GetElement<Marker>()!;

        pool.Clear();
        m_world.Frames(1);

        Assert.Equal(0, pool.IdleCount);
        Assert.Null(pool.GetElement<Marker>());
        Assert.False(out1.IsDestroyed);
        Assert.Equal(3, m_parkingLot.Transform.ChildCount);
        Assert.Equal(1, m_parkingLot.Transform.Children.Count(c => c.SceneObject.GetComponent<Marker>() != null));
    }

    [Fact]
    public void AskingForTheWrongTypeGivesNoneAndKeepsTheElement()
    {
        var pool = new Pool(false, m_template, 1, m_parkingLot.Transform);

        Assert.Null(pool.GetElement<Other>());
        Assert.Equal(1, pool.IdleCount);
        Assert.NotNull(pool.GetElement<Marker>());
    }
}
