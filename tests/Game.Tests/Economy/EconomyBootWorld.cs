using Platform;
using Platform.UI;
using VTAudio.Interface;
using VTCore;
using VTCore.Events;
using VTCore.Interface;
using VTCore.UI;
using VTCore.Utils;

namespace Game.Tests.Economy;

/// <summary>A wall clock the tests move by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>
/// A headless runtime booted through the start-up component, with a root canvas, so the managers
/// use the real save store, pause handling and popups. Every framework static is reset around it.
/// </summary>
internal sealed class EconomyBootWorld : GameHost
{
    public const string BOOT_SCENE = "EconomyBoot";

    private readonly bool m_withAudio;

    public EconomyBootWorld(StoredSettingsSeed? seed = null, bool withAudio = false)
    {
        m_withAudio = withAudio;
        seed?.Invoke(Runtime.Settings);
        Runtime.Scenes.Register(BOOT_SCENE, Build);
        Runtime.Scenes.LoadNow(BOOT_SCENE);
    }

    public delegate void StoredSettingsSeed(Platform.Settings.StoredSettings settings);

    public Canvas Canvas { get; private set; } = null!;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));

    private void Build(Scene scene)
    {
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        scene.Add(canvasObject);
        AudioInterface? audio = m_withAudio ? GameAudio.CreateAudioInterface(scene) : null;
        var root = new SceneObject("Bootstrap");
        ProjectSaveDataInterface save = root.AddComponent<ProjectSaveDataInterface>();
        var ui = new CoreUIInterface { m_canvas = Canvas };
        root.AddComponent(ui);
        root.AddComponent(new Bootstrap { m_saveDataInterface = save, m_coreUIInterface = ui, m_audioInterface = audio });
        scene.Add(root);
    }
}
