using Platform;

namespace VTGameplay;

/// <summary>An empty manager kept for projects that drive scenarios themselves.</summary>
public sealed class ScenarioManager : Behaviour
{
    public static ScenarioManager? Instance => InterimSingleton<ScenarioManager>.Instance;

    public void Init()
    {
    }
}
