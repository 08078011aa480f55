/*
 * Gives the tests their shared fixtures: a probe that turns hook calls into text entries, a
 * behaviour without hooks, and a helper that makes a runtime with a loaded scene. A test sets a
 * probe's journal and label, steps the runtime and reads entries such as "a.update" back in call
 * order.
 */
using Platform;

namespace Platform.Tests.Core;

/// <summary>A behaviour that records each hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = [];
    public string Label = "";
    /// <summary>
    /// Run after the hook has written its entry, so what the action causes, even an exception,
    /// comes later in the journal.
    /// </summary>
    public Action<Probe>? OnUpdateAction;
    public Action<Probe>? OnCreateAction;

    protected internal override void OnCreate()
    {
        Journal.Add($"{Label}.create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");

    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");

    protected internal override void OnStart()
    {
        Journal.Add($"{Label}.start");
    }

    protected internal override void OnUpdate()
    {
        Journal.Add($"{Label}.update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Journal.Add($"{Label}.late");

    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.physics");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.destroy");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.pause:{paused}");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Label}.quit");
}

/// <summary>A behaviour that overrides no hook at all.</summary>
internal sealed class Inert : Behaviour
{
}

internal static class TestScenes
{
    public const float FRAME = 1f / 60f;

    /// <summary>A runtime with an empty main scene loaded.</summary>
    public static (Runtime Runtime, Scene Scene) Empty(Action<Scene>? build = null)
    {
        // The runtime is handed over undisposed; callers wrap it in a using block.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // The callback fills the scene while LoadNow builds it, before its objects get their
        // create hooks. Without one the scene stays empty.
        runtime.Scenes.Register("Main", s => build?.Invoke(s));
        Scene scene = runtime.Scenes.LoadNow("Main");
        return (runtime, scene);
    }
}
