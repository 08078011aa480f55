using Platform;
using VTCore;
using VTCore.Events;
using VTCore.Utils;
using VTGameplay;

namespace Game.Tests.Core;

/// <summary>
/// A headless runtime whose first scene holds the start-up component and switched-off game
/// objects, with every static of the framework reset so tests start clean.
/// </summary>
internal sealed class CoreWorld : GameHost
{
    public const string BOOT_SCENE = "Boot";

    private readonly string? m_dataDirectory;

    public CoreWorld(bool onDisk = false, Action<PlatformFacts>? facts = null, string? dataDirectory = null)
        : this(dataDirectory ?? (onDisk ? Directory.CreateTempSubdirectory("core-tests-").FullName : null), facts)
    {
    }

    private CoreWorld(string? dataDirectory, Action<PlatformFacts>? facts)
        : base(dataDirectory: dataDirectory)
    {
        m_dataDirectory = dataDirectory;
        facts?.Invoke(Runtime.Facts);
        Runtime.Scenes.Register(BOOT_SCENE, Build);
    }

    public string? DataDirectory => m_dataDirectory;

    /// <summary>Objects the start-up component switches on, in order.</summary>
    public List<SceneObject> GameParts { get; } = [];

    /// <summary>Runs for each boot scene built, to add components to the game objects.</summary>
    public Action<SceneObject>? OnBuildGamePart { get; set; }

    public int GamePartCount { get; set; } = 2;

    public Bootstrap Boot()
    {
        Runtime.Scenes.LoadNow(BOOT_SCENE);
        return Bootstrap.Instance!;
    }


    private void Build(Scene scene)
    {
        var root = new SceneObject("Bootstrap");
        var save = root.AddComponent<ProjectSaveDataInterface>();
        var boot = new Bootstrap { m_saveDataInterface = save };
        root.AddComponent(boot);
        var order = new List<SceneObject>();
        for (int i = 0; i < GamePartCount; i++)
        {
            var obj = new SceneObject("Game" + i);
            obj.SetActive(false);
            OnBuildGamePart?.Invoke(obj);
            scene.Add(obj);
            order.Add(obj);
        }
        GameParts.AddRange(order);
        boot.m_sceneExecutionOrder = [.. order];
        scene.Add(root);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (m_dataDirectory != null && Directory.Exists(m_dataDirectory))
        {
            Directory.Delete(m_dataDirectory, true);
        }
    }
}
