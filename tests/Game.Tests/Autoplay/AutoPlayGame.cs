using Platform;
using Platform.Input;

namespace Game.Tests.Autoplay;

/// <summary>The real game headless with the autoplayer as its input, from a chosen stored level, optionally recorded.</summary>
internal sealed class AutoPlayGame : GameHost
{
    public AutoPlayGame(int startLevel, int seed, int levels = 1, int framesPerLevel = AutoPlaySession.FRAMES_PER_LEVEL, bool record = false)
        : base(seed)
    {
        Runtime.Settings.SetInt(GameManager.LEVEL_KEY, startLevel);
        Session = new AutoPlaySession(levels, framesPerLevel);
        Runtime.InputSource = Session.Player;
        if (record)
        {
            Recorder = new RecordingInput(Session.Player, seed, [new(GameManager.LEVEL_KEY, startLevel)]);
            Runtime.InputSource = Recorder;
        }
        InstallGame();
    }

    public AutoPlaySession Session { get; }

    public RecordingInput? Recorder { get; }

    /// <summary>Steps until the session is over, as the headless app does; <paramref name="afterFrame"/> sees each frame's input.</summary>
    public void Run(Action<InputState>? afterFrame = null)
    {
        int limit = (AutoPlaySession.FRAMES_PER_LEVEL + 600) * 3;
        for (int i = 0; i < limit; i++)
        {
            Step();
            afterFrame?.Invoke(Runtime.Input);
            if (Session.AfterFrame(Runtime.Time.FrameCount))
            {
                return;
            }
        }
        Assert.Fail("the session never ended");
    }
}
