using Platform;
using VTAudio;
using VTCore;
using VTCore.Utils;

/// <summary>
/// Plays the game's music and effects from what the game already does: the music loop from the
/// first frame; a leap and a landing as pickups fly onto the stretcher; a knock-over as a medic
/// falls; a shot as a cannon fires; a throw and a thud as the load goes into the ambulance; and a
/// fanfare on level complete. It watches state each frame instead of hooking into the game's
/// classes, so those stay free of sound code. Everything plays through the audio manager's
/// music and effect channels, so the settings switches silence it.
/// </summary>
public sealed class GameSoundCues : Behaviour
{
    private const int EXPECTED_PICKUPS = 64;

    internal AudioClipReference? m_music;
    internal AudioClipReference? m_leap;
    internal AudioClipReference? m_land;
    internal AudioClipReference? m_knockOver;
    internal AudioClipReference? m_cannonShot;
    internal AudioClipReference? m_delivery;
    internal AudioClipReference? m_levelComplete;

    // The pickups of the registry as last seen, in its order, with their states; the other pair is
    // filled from this frame's registry and the two then swap. The registry keeps its order, so a
    // pickup is nearly always found at the place it had.
    private Pickupable?[] m_seen = new Pickupable?[EXPECTED_PICKUPS];
    private Pickupable.State[] m_seenStates = new Pickupable.State[EXPECTED_PICKUPS];
    private Pickupable?[] m_seeing = new Pickupable?[EXPECTED_PICKUPS];
    private Pickupable.State[] m_seeingStates = new Pickupable.State[EXPECTED_PICKUPS];
    private int m_seenCount;
    // The registry and its version as last seen: a frame in which no pickup came, went or changed is passed over.
    private PickupableManager? m_seenRegistry;
    private int m_seenVersion;
    private readonly List<BallCannon> m_cannons = [];
    private float[] m_cannonTimers = new float[8];
    private readonly MedicPawn?[] m_medics = new MedicPawn?[2];
    private readonly AgentState[] m_medicStates = new AgentState[2];
    private SceneObject? m_watchedMedics;
    private Level? m_watchedLevel;
    private int m_deliveredCount;
    private SingletonRef<GameManager> m_manager;
    private SingletonRef<PickupableManager> m_registry;

    private readonly int[] m_counts = new int[Enum.GetValues<GameSoundCue>().Length];

    /// <summary>How often <paramref name="cue"/> has played since the scene started.</summary>
    public int Count(GameSoundCue cue) => m_counts[(int)cue];

    protected override void OnCreate()
    {
        m_music ??= new AudioClipReference(GameSounds.MusicMain, 0.45f);
        m_leap ??= new AudioClipReference(GameSounds.Leap, 0.7f);
        m_land ??= new AudioClipReference(GameSounds.Land, 0.8f);
        m_knockOver ??= new AudioClipReference(GameSounds.KnockOver, 0.9f);
        m_cannonShot ??= new AudioClipReference(GameSounds.CannonShot, 0.6f);
        m_delivery ??= new AudioClipReference(GameSounds.Delivery, 0.8f);
        m_levelComplete ??= new AudioClipReference(GameSounds.LevelComplete, 0.9f);
        GameplayEvents.LevelComplete += GameplayEvent_LevelComplete;
        GameplayEvents.GamePaused += GameplayEvent_GamePaused;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelComplete -= GameplayEvent_LevelComplete;
        GameplayEvents.GamePaused -= GameplayEvent_GamePaused;
    }

    protected override void OnStart()
    {
        Vantor.PlayMusic(m_music, looping: true);
    }

    protected override void OnUpdate()
    {
        GameManager? manager = m_manager.Get();
        if (manager == null)
        {
            return;
        }
        WatchLevel(manager);
        WatchPickups();
        WatchMedics(manager);
        WatchCannons();
        WatchDeliveries(manager);
    }

    /// <summary>
    /// A paused level is quiet: the music holds where it is and the effects still sounding stop. The
    /// popup's own clicks play after this, so they are heard. Resuming picks the music up where it was.
    /// At once rather than faded: fades run on game time, which stands still while paused.
    /// </summary>
    public void GameplayEvent_GamePaused(bool paused)
    {
        if (Canopy.Instance.Audio is not { } audio)
        {
            return;
        }
        if (paused)
        {
            audio.PauseChannel(AudioManager.CHANNEL_MUSIC);
            audio.Stop(AudioManager.CHANNEL_SFX);
        }
        else
        {
            audio.UnpauseChannel(AudioManager.CHANNEL_MUSIC);
        }
    }

    public void GameplayEvent_LevelComplete() => Play(GameSoundCue.LEVEL_COMPLETE, m_levelComplete, oneShot: false);

    private void WatchLevel(GameManager manager)
    {
        Level? level = manager.CurrentLevel();
        if (ReferenceEquals(level, m_watchedLevel))
        {
            return;
        }
        // A new level: its cannons are found once, and its counters start from nothing.
        m_watchedLevel = level;
        m_deliveredCount = manager.m_numberOfDeliveredRagdolls;
        m_cannons.Clear();
        if (level?.SceneObject.Scene is Scene scene)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                root.GetComponentsInChildren(m_cannons, includeInactive: true);
            }
        }
        if (m_cannonTimers.Length < m_cannons.Count)
        {
            m_cannonTimers = new float[m_cannons.Count];
        }
        for (int i = 0; i < m_cannons.Count; i++)
        {
            m_cannonTimers[i] = m_cannons[i].FiringTimer;
        }
    }

    private void WatchPickups()
    {
        if (m_registry.Get() is not PickupableManager registry)
        {
            return;
        }
        if (ReferenceEquals(registry, m_seenRegistry) && registry.Version == m_seenVersion)
        {
            return;
        }
        m_seenRegistry = registry;
        m_seenVersion = registry.Version;
        List<Pickupable> pickups = registry.m_pickupables;
        if (m_seeing.Length < pickups.Count)
        {
            int room = Math.Max(pickups.Count, 2 * m_seeing.Length);
            Array.Resize(ref m_seeing, room);
            Array.Resize(ref m_seeingStates, room);
        }
        for (int i = 0; i < pickups.Count; i++)
        {
            Pickupable pickup = pickups[i];
            Pickupable.State now = pickup.CurrentState;
            m_seeing[i] = pickup;
            m_seeingStates[i] = now;
            int at = i < m_seenCount && ReferenceEquals(m_seen[i], pickup) ? i : Array.IndexOf(m_seen, pickup, 0, m_seenCount);
            if (at < 0)
            {
                // It has just joined the registry: nothing to compare with.
                continue;
            }
            Pickupable.State before = m_seenStates[at];
            if (before != now)
            {
                if (now == Pickupable.State.FLYING_TO_STRETCHER)
                {
                    Play(GameSoundCue.LEAP, m_leap);
                }
                else if (now == Pickupable.State.ON_STRETCHER && before == Pickupable.State.FLYING_TO_STRETCHER)
                {
                    Play(GameSoundCue.LAND, m_land);
                }
                else if (now == Pickupable.State.FLYING_TO_AMBULANCE)
                {
                    Play(GameSoundCue.DELIVERY, m_delivery);
                }
            }
        }
        // Pickups that left the registry (delivered, or their level unloaded) are forgotten with the swap.
        Array.Clear(m_seen, 0, m_seenCount);
        (m_seen, m_seeing) = (m_seeing, m_seen);
        (m_seenStates, m_seeingStates) = (m_seeingStates, m_seenStates);
        m_seenCount = pickups.Count;
    }

    private void WatchMedics(GameManager manager)
    {
        SceneObject? medicsObject = manager.m_medicsAndStretcher;
        if (!ReferenceEquals(medicsObject, m_watchedMedics))
        {
            m_watchedMedics = medicsObject;
            MedicsAndStretcher? medics = medicsObject is { IsDestroyed: false } ? medicsObject.GetComponent<MedicsAndStretcher>() : null;
            for (int i = 0; i < m_medics.Length; i++)
            {
                m_medics[i] = medics != null && i < medics.m_medics.Length ? medics.m_medics[i] : null;
                m_medicStates[i] = m_medics[i]?.State ?? AgentState.ACTIVE;
            }
        }
        bool fell = false;
        for (int i = 0; i < m_medics.Length; i++)
        {
            if (m_medics[i] is not MedicPawn medic || medic.IsDestroyed)
            {
                continue;
            }
            AgentState now = medic.State;
            fell |= now == AgentState.FALLEN_OVER && m_medicStates[i] != AgentState.FALLEN_OVER;
            m_medicStates[i] = now;
        }
        // Both medics go down together; one thump is enough.
        if (fell)
        {
            Play(GameSoundCue.KNOCK_OVER, m_knockOver);
        }
    }

    private void WatchCannons()
    {
        for (int i = 0; i < m_cannons.Count; i++)
        {
            BallCannon cannon = m_cannons[i];
            if (cannon.IsDestroyed)
            {
                continue;
            }
            float timer = cannon.FiringTimer;
            // A shot takes one interval off the cannon's timer; nothing else makes it go down.
            if (timer < m_cannonTimers[i] && cannon.State == BallCannon.CannonState.FIRING)
            {
                Play(GameSoundCue.CANNON_SHOT, m_cannonShot);
            }
            m_cannonTimers[i] = timer;
        }
    }

    private void WatchDeliveries(GameManager manager)
    {
        int delivered = manager.m_numberOfDeliveredRagdolls;
        if (delivered > m_deliveredCount)
        {
            Play(GameSoundCue.LAND, m_land);
        }
        m_deliveredCount = delivered;
    }

    // Short effects overlap on the effect channel; the fanfare takes the channel for itself.
    private void Play(GameSoundCue cue, AudioClipReference? clip, bool oneShot = true)
    {
        m_counts[(int)cue]++;
        if (oneShot)
        {
            Vantor.PlayOneShotSFX(clip);
        }
        else
        {
            Vantor.PlaySFX(clip);
        }
    }
}
