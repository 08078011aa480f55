using VTCore.Utils;

namespace VTGameplay;

/// <summary>An empty manager kept for projects that drive scenarios themselves.</summary>
public sealed class ScenarioManager : SceneSingleton<ScenarioManager>
{
}
