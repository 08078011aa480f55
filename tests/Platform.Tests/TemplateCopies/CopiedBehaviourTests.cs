using System.Numerics;
using Platform;

namespace Platform.Tests.TemplateCopies;

/// <summary>Every copy of a template, or of a live object, gets its own frame hooks and its own start.</summary>
public sealed class CopiedBehaviourTests : IDisposable
{
    private readonly Runtime m_runtime = new(new RuntimeOptions { Seed = 1 });

    public void Dispose() => m_runtime.Dispose();

    private sealed class Ticker : Behaviour
    {
        internal int m_updates;
        internal int m_starts;

        // Counters are configured values and so are copied; each instance counts from its creation.
        protected internal override void OnCreate() => (m_updates, m_starts) = (0, 0);

        protected internal override void OnStart() => m_starts++;

        protected internal override void OnUpdate() => m_updates++;
    }

    private static Ticker TickerOf(SceneObject root) => root.Transform.Find("Child")!.SceneObject.GetComponent<Ticker>()!;

    [Fact]
    public void SeveralCopiesOfOneTemplateAllUpdate()
    {
        var template = new SceneObject("Template");
        new SceneObject("Child", template.Transform).AddComponent<Ticker>();

        SceneObject[] copies = [.. Enumerable.Range(0, 3).Select(i => SceneObject.Instantiate(template, new Vector3(i, 0f, 0f), Quaternion.Identity))];
        Ticker[] tickers = [.. copies.Select(TickerOf)];
        m_runtime.RunFrames(10);
        SceneObject.Destroy(copies[1]);
        m_runtime.RunFrames(5);

        // A destroy asked between frames takes effect at the end of the next one.
        Assert.Equal([15, 11, 15], tickers.Select(t => t.m_updates));
        Assert.All(tickers, t => Assert.Equal(1, t.m_starts));
    }

    [Fact]
    public void ACopyOfALiveStartedObjectStartsAndUpdatesOnItsOwn()
    {
        var original = new SceneObject("Original");
        new SceneObject("Child", original.Transform).AddComponent<Ticker>();
        m_runtime.Scenes.ActiveScene.Add(original);
        m_runtime.RunFrames(3);

        SceneObject copy = SceneObject.Instantiate(original);
        m_runtime.RunFrames(4);

        Assert.Equal((1, 7), (TickerOf(original).m_starts, TickerOf(original).m_updates));
        Assert.Equal((1, 4), (TickerOf(copy).m_starts, TickerOf(copy).m_updates));
    }
}
