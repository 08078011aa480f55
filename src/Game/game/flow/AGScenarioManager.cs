using Platform;
using VTCore.Utils;

/// <summary>
/// Maps the level number to a scenario scene and loads it next to the main scene, unloading the one
/// it loaded before. Past the end of the list it repeats the last <c>m_numberOfLevelsThatLoop</c> scenarios.
/// </summary>
public sealed class AGScenarioManager : SceneSingleton<AGScenarioManager>
{
    internal string[] m_scenarioNames = [];
    internal int m_numberOfLevelsThatLoop = 1000000;
    internal string? m_loadedScenarioName;

    /// <summary>Loads the scenario of the zero-based level number <paramref name="index"/> (0 or more).</summary>
    public void LoadIndexedScenario(int index)
    {
        int count = m_scenarioNames.Length;
        int loop = Math.Min(count, m_numberOfLevelsThatLoop);
        if (GameManager.Instance is { } manager && !manager.ShouldLoadScenarios())
        {
            return;
        }
        Log.Info("LoadIndexedScenario " + index);
        if (count == 0 || loop < 1)
        {
            // Without this the wrap below divides by zero; the level list is content, so say so.
            Log.Error("No scenario to load: the scenario list is empty or its loop count is below 1.");
            return;
        }
        if (index < 0)
        {
            index = 0;
        }
        else if (index >= count)
        {
            index = count - loop + (index - count) % loop;
        }
        LoadScenario(m_scenarioNames[index]);
    }

    /// <summary>Builds ahead the objects of the scenario that <see cref="LoadIndexedScenario"/> will load for <paramref name="index"/>, so that load takes less of its frame.</summary>
    public void PrebuildIndexedScenario(int index)
    {
        int count = m_scenarioNames.Length;
        int loop = Math.Min(count, m_numberOfLevelsThatLoop);
        if (count == 0 || loop < 1 || (GameManager.Instance is { } manager && !manager.ShouldLoadScenarios()))
        {
            return;
        }
        if (index >= count)
        {
            index = count - loop + (index - count) % loop;
        }
        Engine.Scenes.Prebuild(m_scenarioNames[index]);
    }

    /// <summary>Starts the additive load of <paramref name="name"/> after starting the unload of the scenario loaded last.</summary>
    public void LoadScenario(string name)
    {
        Log.Info("LoadScenario " + name);
        if (m_loadedScenarioName != null)
        {
            Engine.Scenes.Unload(m_loadedScenarioName);
            m_loadedScenarioName = null;
        }
        m_loadedScenarioName = name;
        Engine.Scenes.LoadAdditive(name);
    }

    public void UnloadScenario()
    {
        if (m_loadedScenarioName != null)
        {
            Engine.Scenes.Unload(m_loadedScenarioName);
            m_loadedScenarioName = null;
        }
    }
}
