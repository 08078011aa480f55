using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;
using VTUserInterface;
using VTCore.Utils;

/// <summary>
/// The game's central manager, alive for the whole run in the main scene: game state, the stored
/// level number, the current level's delivery counters and references to its objects. It creates the
/// medics at the level's spawn point, decides when a level is complete and asks for the next one.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>
{
    /// <summary>Stored-settings key of the zero-based level number to play next.</summary>
    public const string LEVEL_KEY = "LevelNum";

    /// <summary>
    /// Highest level number kept: a million levels of half a minute each is a year of play, and the
    /// number then stays there (the last levels repeat) instead of wrapping round to a negative one.
    /// </summary>
    public const int MAX_LEVEL_NUMBER = 999_999;

    private const float TUTORIAL_SECONDS = 2f;

    internal Canvas? m_canvas;
    internal Stretcher? m_stretcher;
    internal SceneObject? m_medicsAndStretcherTemplate;
    internal CameraController? m_cameraController;
    internal Vector3 m_cameraOffsetStartScreen;
    internal Vector3 m_cameraOffsetInGame;
    internal SceneObject? m_tutorialTemplate;
    internal bool m_loadScenarios = true;
    internal int m_numberOfDeliveredRagdolls;
    internal int m_numberOfDeliveredTreasures;
    internal int m_levelNum;
    internal Transform? m_medicSpawnPoint;
    internal SceneObject? m_medicsAndStretcher;
    internal Level? m_currentLevel;
    internal SceneObject? m_tutorial;
    internal Gate? m_gate;
    internal Ambulance? m_ambulance;

    // A level completes at most once: later landings still count, but the level number does not
    // advance again and LevelComplete is not sent again.
    internal bool m_levelCompleted;

    // What the level paid and how it went, for the level-complete banner.
    internal double m_playStartedAt;
    internal double m_levelSeconds;
    internal long m_levelCoins;
    internal long m_levelReward;
    internal int m_levelStars;

    public GameStateType GameState { get; set; } = GameStateType.START_SCREEN;

    /// <summary>The stretcher of the medics created for the current level.</summary>
    public Stretcher? Stretcher => m_stretcher;

    protected override void OnCreate()
    {
        Engine.Time.TargetFrameRate = 60;
        GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
        m_levelNum = ReadLevelNumber(Engine.Settings);
        ScreenManager.Instance?.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        LoadNewLevelAndShowStartScreen();
    }

    protected override void OnStart()
    {
        // The camera's first positioning, so it jumps there; each level's registration frames it the same way again.
        CameraController.Instance?.MoveToCameraOffset(m_cameraOffsetStartScreen);
    }

    protected override void OnDestroy()
    {
        GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
    }

    /// <summary>Starts play; called once per level by the start screen on the player's first press.</summary>
    public void StartGame()
    {
        GameplayEvents.SendGameStartedEvent();
        GameState = GameStateType.IN_GAME;
        m_playStartedAt = Engine.Time.Time;
        CameraController.Instance?.MoveToCameraOffset(m_cameraOffsetInGame);
        StartSequence(DeleteTutorialAfterADelay());
    }

    /// <summary>Called by a freshly loaded level at its creation: a new start screen, tutorial and counters.</summary>
    public void RegisterLevel(Level level)
    {
        m_currentLevel = level;
        m_numberOfDeliveredRagdolls = 0;
        m_numberOfDeliveredTreasures = 0;
        m_levelCompleted = false;
        m_levelCoins = 0;
        m_levelReward = 0;
        m_levelStars = 0;
        m_levelSeconds = 0;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameState = GameStateType.START_SCREEN;
        // Framed as at a fresh launch, not wherever the last level's play left the camera.
        m_cameraController?.JumpToCameraOffset(m_cameraOffsetStartScreen);
        if (m_tutorialTemplate != null && m_canvas != null)
        {
            m_tutorial = Instantiate(m_tutorialTemplate, m_canvas.Transform);
        }
    }

    /// <summary>Called by the level's spawn point at its creation; the medics are created there.</summary>
    public void SetMedicSpawnPoint(Transform spawnPoint)
    {
        m_medicSpawnPoint = spawnPoint;
        InstantiateMedics();
    }

    /// <summary>Creates the medics at the spawn point, in the main scene so that unloading the level keeps them.</summary>
    public void InstantiateMedics()
    {
        if (m_medicsAndStretcherTemplate == null || m_medicSpawnPoint == null)
        {
            return;
        }
        m_medicsAndStretcher = Instantiate(m_medicsAndStretcherTemplate, m_medicSpawnPoint.Position, m_medicSpawnPoint.Rotation);
        Outfits.ApplyTo(m_medicsAndStretcher);
        MedicsAndStretcher? medics = m_medicsAndStretcher.GetComponent<MedicsAndStretcher>();
        m_stretcher = medics?.Stretcher;
        if (medics?.CameraFocusPoint() is { } focus)
        {
            m_cameraController?.LookAt(focus);
        }
    }

    /// <summary>Called when a pickup's flight into the ambulance ends; counts it and decides completion.</summary>
    public void RagdollEnteredAmbulance(bool isTreasure)
    {
        m_ambulance?.RagdollHasEntered();
        m_numberOfDeliveredRagdolls++;
        if (isTreasure)
        {
            m_numberOfDeliveredTreasures++;
            m_levelCoins += EconomyContent.ChestDelivered();
        }
        if (m_currentLevel == null || m_numberOfDeliveredRagdolls < m_currentLevel.RequiredNumberOfRagdolls())
        {
            return;
        }
        if (NumberOfCarriedRagdolls() != 0 || NumberOfPickupablesFlyingToAmbulance() != 0)
        {
            return;
        }
        if (m_levelCompleted)
        {
            return;
        }
        m_levelCompleted = true;
        m_levelSeconds = Engine.Time.Time - m_playStartedAt;
        m_levelReward = EconomyContent.LevelCompleted(m_levelNum);
        m_levelCoins += m_levelReward;
        m_levelStars = VTGameplay.LevelStars.StarsFor(m_levelSeconds, ParSeconds());
        VTGameplay.LevelStars.Record(m_levelNum + 1, m_levelStars);
        // Stored first, so quitting during the end-of-level animation resumes at the next level.
        IncLevelNumber();
        GameplayEvents.SendLevelCompleteEvent();
        // The next level's objects are made now, while the end-of-level animation plays, so the frame that loads it keeps its time.
        AGScenarioManager.Instance?.PrebuildIndexedScenario(m_levelNum);
    }

    /// <summary>The level's gate registers itself before its first frame.</summary>
    public void SetGate(Gate gate) => m_gate = gate;

    public Gate? GetGate() => m_gate;

    /// <summary>The level's ambulance registers itself before its first frame.</summary>
    public void SetAmbulance(Ambulance ambulance) => m_ambulance = ambulance;

    /// <summary>Called by the stretcher as its throw into the ambulance starts: the falling count must not close the gate again.</summary>
    public void StartedThrowingRagdollsIntoAmbulance()
    {
        m_gate?.LockGateOpen();
    }

    /// <summary>Called by the level-complete animation at its end: the medics go and the next level loads.</summary>
    public void EndOfEndOfLevelSequence()
    {
        Destroy(m_medicsAndStretcher);
        m_medicsAndStretcher = null;
        GameplayEvents.SendRestartGameEvent();
    }

    public void LoadNewLevelAndShowStartScreen()
    {
        AGScenarioManager.Instance?.LoadIndexedScenario(m_levelNum);
    }

    public void IncLevelNumber()
    {
        m_levelNum = Math.Min(m_levelNum, MAX_LEVEL_NUMBER - 1) + 1;
        Engine.Settings.SetInt(LEVEL_KEY, m_levelNum);
    }

    /// <summary>The stored level number, clamped into 0 to <see cref="MAX_LEVEL_NUMBER"/> with one warning when it lies outside.</summary>
    public static int ReadLevelNumber(Platform.Settings.StoredSettings settings)
    {
        int stored = settings.GetInt(LEVEL_KEY, 0);
        int level = Math.Clamp(stored, 0, MAX_LEVEL_NUMBER);
        if (level != stored)
        {
            Log.Warning($"The stored level number {stored} is outside 0 to {MAX_LEVEL_NUMBER}; level {level + 1} is played.");
        }
        return level;
    }

    public void InitNewLevel()
    {
        m_numberOfDeliveredRagdolls = 0;
        m_numberOfDeliveredTreasures = 0;
    }

    public bool GameIsPlaying() => GameState == GameStateType.IN_GAME;

    /// <summary>True from the completing delivery until the next level registers.</summary>
    public bool LevelIsComplete() => m_levelCompleted;

    /// <summary>The medics answer the drag only in play, and not once the level-complete sequence runs.</summary>
    public bool SteeringAllowed() => GameIsPlaying() && !m_levelCompleted;

    /// <summary>
    /// Reloads the current level from its start: the medics go, the pickups and the gate come back
    /// with a fresh copy of the level, and the start screen shows again. The stored level number
    /// stays as it is; a completed level has already moved on, so it does not restart.
    /// </summary>
    public void RestartLevel()
    {
        if (m_levelCompleted)
        {
            return;
        }
        Destroy(m_medicsAndStretcher);
        m_medicsAndStretcher = null;
        m_stretcher = null;
        GameplayEvents.SendRestartGameEvent();
    }

    /// <summary>Ragdolls (not chests) on the stretcher now.</summary>
    public int NumberOfCarriedRagdolls() => m_stretcher?.NumberOfCarriedRagdolls() ?? 0;

    /// <summary>May be negative when more are carried than required; callers clamp.</summary>
    public int NumberOfRagdollsLeftToCollect() => (m_currentLevel?.RequiredNumberOfRagdolls() ?? 0) - NumberOfCarriedRagdolls();

    public Level? CurrentLevel() => m_currentLevel;

    public int CurrentLevelNumber() => m_levelNum;

    public int NumberOfDeliveredTreasureChests() => m_numberOfDeliveredTreasures;

    /// <summary>Coins this level paid so far: its chests, and its reward once completed.</summary>
    public long LevelCoins() => m_levelCoins;

    /// <summary>The completion reward of this level; 0 until it is completed.</summary>
    public long LevelReward() => m_levelReward;

    /// <summary>Stars the completed level earned this time; 0 until it is completed.</summary>
    public int LevelStarsEarned() => m_levelStars;

    /// <summary>Seconds of play from the first press to the completing delivery; 0 until completed.</summary>
    public double LevelSeconds() => m_levelSeconds;

    /// <summary>Seconds of play since the first press of this level (paused time does not count).</summary>
    public double SecondsPlayed() => GameIsPlaying() ? (m_levelCompleted ? m_levelSeconds : Engine.Time.Time - m_playStartedAt) : 0;

    /// <summary>The current level's par in seconds (its own, or one from its length).</summary>
    public float ParSeconds()
    {
        if (m_currentLevel == null || m_currentLevel.IsDestroyed)
        {
            return Level.DefaultParSeconds(0f, 1);
        }
        Vector3 start = m_medicSpawnPoint?.Position ?? Vector3.Zero;
        Vector3 end = m_ambulance != null && !m_ambulance.IsDestroyed ? m_ambulance.Transform.Position : start;
        return m_currentLevel.ParSeconds(start, end);
    }

    /// <summary>Pickups delivered in this level so far, chests included.</summary>
    public int NumberOfDeliveredRagdolls() => m_numberOfDeliveredRagdolls;

    public bool ShouldLoadScenarios() => m_loadScenarios;

    public void GameplayEvent_RestartedGame() => LoadNewLevelAndShowStartScreen();

    private static int NumberOfPickupablesFlyingToAmbulance() => PickupableManager.Instance?.NumPickupablesFlyingToStretcher() ?? 0;

    private IEnumerator DeleteTutorialAfterADelay()
    {
        SceneObject? tutorial = m_tutorial;
        yield return Wait.Seconds(TUTORIAL_SECONDS);
        Destroy(tutorial);
        if (m_tutorial == tutorial)
        {
            m_tutorial = null;
        }
    }
}
