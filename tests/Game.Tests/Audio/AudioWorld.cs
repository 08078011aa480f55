using System.Numerics;
using Game.Tests.Core;
using Platform;
using Platform.Audio;
using Platform.Input;
using Platform.UI;
using VTAudio;
using VTAudio.Interface;
using VTCore;

namespace Game.Tests.Audio;

/// <summary>
/// A headless runtime whose boot scene holds the start-up object with the game's audio interface,
/// a full-screen button to press, and a recorder of everything the mixer renders.
/// </summary>
internal sealed class AudioWorld : GameHost, IInputSource
{
    public const int RATE = AudioRenderer.SAMPLE_RATE;

    private readonly bool m_withAudio;
    private int m_pressFrame = -1;

    public AudioWorld(bool withAudio = true, string? dataDirectory = null, int memoryMB = 4096)
        : base(dataDirectory: dataDirectory)
    {
        m_withAudio = withAudio;
        Runtime.Facts.SystemMemoryMB = memoryMB;
        // A gamepad that rumbles, so the desktop's haptics are supported.
        Runtime.Facts.RumbleOutput = Rumble;
        Recorder = new RecordingAudioSink();
        Runtime.Audio.UseSink(Recorder);
        Runtime.InputSource = this;
        Runtime.Scenes.Register("Boot", Build);
        Runtime.Scenes.LoadNow("Boot");
    }

    public Game.Tests.Haptics.TestRumble Rumble { get; } = new();

    public RecordingAudioSink Recorder { get; }

    public AudioInterface? Interface { get; private set; }

    public SceneObject Button { get; private set; } = null!;

    public AudioManager Manager => Bootstrap.Instance!.AudioManager!;

    public AudioMixer Mixer => Interface!.GetAudioMixer()!;

    /// <summary>A new data directory that the caller deletes.</summary>
    public static string NewDataDirectory() => Directory.CreateTempSubdirectory("audio-tests-").FullName;

    /// <summary>Presses the full-screen button in the next frame.</summary>
    public void PressButton() => m_pressFrame = Runtime.Time.FrameCount + 1;

    public void Fill(InputState state, int frame)
    {
        state.PointerPosition = new Vector2(270f, 480f);
        state.SetPointerHeld(frame == m_pressFrame);
    }

    public void Run(float seconds) => Runtime.RunFrames((int)MathF.Ceiling(seconds / FRAME - 1e-3f));

    /// <summary>A mono clip holding one value, so the output shows the gains directly.</summary>
    public static AudioClip Constant(float value, float seconds)
    {
        var data = new float[(int)(seconds * RATE)];
        Array.Fill(data, value);
        return AudioClip.Create("constant", data, 1, RATE);
    }

    private void Build(Scene scene)
    {
        if (m_withAudio)
        {
            Interface = GameAudio.CreateAudioInterface(scene);
        }
        SceneObject canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button");
        RectTransform rt = button.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.Transform.SetParent(canvas.Transform, false);
        Button = button;

        var root = new SceneObject("Bootstrap");
        var save = root.AddComponent<ProjectSaveDataInterface>();
        root.AddComponent(new Bootstrap { m_saveDataInterface = save, m_audioInterface = Interface });
        scene.Add(root);
    }
}
