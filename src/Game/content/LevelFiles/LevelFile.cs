using Platform;

/// <summary>A level file read and checked: its scene name and the templates it places, in file order.</summary>
internal sealed class LevelFile
{
    public LevelFile(string sceneName, string path, List<LevelPlacement> placements)
    {
        SceneName = sceneName;
        Path = path;
        Placements = placements;
    }

    /// <summary>The file name without its extension; the scenario list names levels by it.</summary>
    public string SceneName { get; }

    public string Path { get; }

    public IReadOnlyList<LevelPlacement> Placements { get; }

    public void Build(Scene scene)
    {
        foreach (LevelPlacement placement in Placements)
        {
            placement.AddTo(scene);
        }
    }
}
