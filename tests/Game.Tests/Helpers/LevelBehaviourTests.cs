using Game.Tests.Splines;
using Platform;
using VTCore.Extensions;
using VTGameplay;

namespace Game.Tests.Helpers;

public sealed class LevelBehaviourTests : IDisposable
{
    private readonly SplineTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void KillMePleaseDestroysItsObjectAfterItsTime()
    {
        var obj = new SceneObject("Doomed");
        obj.AddComponent(new KillMePlease { m_killTime = 2f });
        var child = new SceneObject("Child", obj.Transform);
        m_world.Add(obj);

        m_world.Frames(118);
        Assert.False(obj.IsDestroyed);

        Assert.True(m_world.Runtime.RunUntil(() => obj.IsDestroyed, 4));
        Assert.InRange(m_world.Runtime.Time.Time, 1.99, 2.05);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void KillMePleaseWithoutTimeDestroysAtTheEndOfTheFrame()
    {
        m_world.Frames(1);
        SceneObject? spawned = null;
        var spawner = new SceneObject("Spawner");
        spawner.AddComponent(new Spawner(() => spawned = m_world.Add(MakeDoomed())));
        m_world.Add(spawner);

        m_world.Frames(1);

        Assert.NotNull(spawned);
        Assert.True(spawned!.IsDestroyed);
    }

    private static SceneObject MakeDoomed()
    {
        var obj = new SceneObject("Doomed");
        obj.AddComponent<KillMePlease>();
        return obj;
    }

    private sealed class Spawner(Action spawn) : Behaviour
    {
        protected override void OnUpdate() => spawn();
    }

    [Fact]
    public void TemplateCopiesOfAPropagatorCallTheirOwnCopies()
    {
        var template = new SceneObject("Button");
        var counter = template.AddComponent<Counter>();
        var propagator = template.AddComponent<EventPropagator>();
        propagator.m_event.AddListener(counter.Count);

        SceneObject copy = SceneObject.Instantiate(template);
        copy.GetComponent<EventPropagator>()!.PropagateEvent();
        copy.GetComponent<EventPropagator>()!.PropagateEvent();

        Assert.Equal(2, copy.GetComponent<Counter>()!.m_calls);
        Assert.Equal(0, counter.m_calls);
    }

    private sealed class Counter : Component
    {
        internal int m_calls;

        public void Count() => m_calls++;
    }

    [Fact]
    public void ChunkReportsItsEndPointAndCleansItself()
    {
        var obj = new SceneObject("Chunk");
        var chunk = new Chunk { m_endPoint = new(0f, 0f, 12f) };
        obj.AddComponent(chunk);
        m_world.Add(obj);

        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 12f), chunk.EndPoint);
        Assert.True(chunk.m_drawGizmos);
        chunk.HandleCleanChunks();
        Assert.False(obj.IsDestroyed);
        m_world.Frames(1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ComponentLookupPrefersSelfThenTheNearestParent()
    {
        var root = new SceneObject("Root");
        Counter rootCounter = root.AddComponent<Counter>();
        var middle = new SceneObject("Middle", root.Transform);
        Counter middleCounter = middle.AddComponent<Counter>();
        var leaf = new SceneObject("Leaf", middle.Transform);
        var lonely = new SceneObject("Lonely");

        Assert.Same(middleCounter, leaf.GetComponentInSelfOrFirstParent<Counter>());
        Assert.Same(middleCounter, middle.GetComponentInSelfOrFirstParent<Counter>());
        Assert.Same(rootCounter, root.GetComponentInSelfOrFirstParent<Counter>());
        Assert.Null(lonely.GetComponentInSelfOrFirstParent<Counter>());
        Assert.Null(leaf.GetComponentInSelfOrFirstParent<Chunk>());
    }

    [Fact]
    public void DestroyAllAndClearDestroysPresentEntriesAndEmptiesTheList()
    {
        SceneObject a = m_world.Add(new SceneObject("A"));
        SceneObject b = m_world.Add(new SceneObject("B"));
        SceneObject host = m_world.Add(new SceneObject("Host"));
        Counter c = host.AddComponent<Counter>();
        List<SceneObject?> objects = [a, null, b];
        List<Counter?> components = [c];

        objects.DestroyAllAndClear();
        components.DestroyAllAndClear();
        m_world.Frames(1);

        Assert.Empty(objects);
        Assert.Empty(components);
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
        Assert.False(host.IsDestroyed);
    }
}
