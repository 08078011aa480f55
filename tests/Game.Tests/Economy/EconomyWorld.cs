using System.Globalization;
using Platform;

namespace Game.Tests.Economy;

/// <summary>A headless runtime with one scene, English number formats and a clean log.</summary>
internal sealed class EconomyWorld : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly CultureInfo m_previousCulture;

    public EconomyWorld(string culture = "en-US")
    {
        // Services a previous test's game registered would otherwise answer for this runtime.
        m_previousCulture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Scene = Runtime.Scenes.ActiveScene;
        Log.Captured.Clear();
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public T Add<T>(T component, string name = "Object") where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent(component);
        Scene.Add(obj);
        return component;
    }

    public void Frames(int count, float frame = FRAME) => Runtime.RunFrames(count, frame);

    public void Dispose()
    {
        Runtime.Dispose();
        CultureInfo.CurrentCulture = m_previousCulture;
    }
}
