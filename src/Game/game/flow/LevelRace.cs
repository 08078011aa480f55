using System.Numerics;
using Platform;
using VTGameplay;
using VTCore.Utils;

/// <summary>
/// A small live race beside the level: the player and a few runners named from the name tables,
/// ranked by how far through the level each is (points are percent of the way from the medics'
/// start to the ambulance). Runners keep their own pace around the level's par; the player's points
/// are the furthest they got, and a full hundred once the level is complete.
/// </summary>
public sealed class LevelRace : Behaviour
{
    public const int RUNNERS = 3;

    // Each runner's time for the level, in pars: one ahead of par, one near it, one behind.
    private static readonly float[] s_paceInPars = [0.85f, 1.1f, 1.45f];

    internal RankedPlayer? m_player;
    internal readonly RankedPlayer?[] m_runners = new RankedPlayer?[RUNNERS];
    internal readonly float[] m_paceSeconds = new float[RUNNERS];
    internal string m_playerName = "You";
    private Vector3 m_start;
    private Vector3 m_direction;
    private float m_length;
    private SingletonRef<GameManager> m_manager;

    protected override void OnStart()
    {
        GameManager? manager = GameManager.Instance;
        float par = manager?.ParSeconds() ?? 30f;
        m_start = manager?.m_medicSpawnPoint?.Position ?? Vector3.Zero;
        Vector3 end = manager?.m_ambulance is { IsDestroyed: false } ambulance ? ambulance.Transform.Position : m_start + Vector3.UnitZ;
        Vector3 way = new(end.X - m_start.X, 0f, end.Z - m_start.Z);
        m_length = way.Length();
        m_direction = m_length > 0.01f ? way / m_length : Vector3.UnitZ;
        // Its own generator, seeded by the level, so the race never moves the game's random sequence.
        var random = new GameRandom(7919 * ((manager?.CurrentLevelNumber() ?? 0) + 1));
        m_player = Join(m_playerName, true);
        for (int i = 0; i < RUNNERS; i++)
        {
            m_runners[i] = Join(RandomAINameManager.GetRandomNameRestricted(), false);
            m_paceSeconds[i] = par * s_paceInPars[i] * random.Range(0.9f, 1.1f);
        }
    }

    // The ranking lets a participant go only when it is destroyed, which waits for the end of a frame:
    // a race whose screen has gone must leave at once, or the next level's rows would open on its
    // last standings. Back on screen it joins again.
    protected override void OnDisable() => ForEachParticipant(Ranking.DeregisterElement);

    protected override void OnEnable() => ForEachParticipant(Ranking.RegisterElement);

    protected override void OnUpdate()
    {
        GameManager? manager = m_manager.Get();
        if (manager == null || m_player == null)
        {
            return;
        }
        double seconds = manager.SecondsPlayed();
        for (int i = 0; i < RUNNERS; i++)
        {
            if (m_runners[i] is { } runner)
            {
                Set(runner, (int)Math.Min(100.0, 100.0 * seconds / Math.Max(1f, m_paceSeconds[i])));
            }
        }
        Set(m_player, Math.Max(m_player.Points, PlayerPercent(manager)));
    }

    /// <summary>How far through the level the player is, 0 to 100; 100 only once it is complete.</summary>
    public int PlayerPercent(GameManager manager)
    {
        if (manager.LevelIsComplete())
        {
            return 100;
        }
        if (manager.Stretcher is not { IsDestroyed: false } stretcher || m_length <= 0f)
        {
            return 0;
        }
        float along = Vector3.Dot(stretcher.Transform.Position - m_start, m_direction) / m_length;
        // Reaching the ambulance is not finishing: the last points come with the last delivery.
        return (int)Math.Clamp(along * 100f, 0f, 99f);
    }

    private void ForEachParticipant(Action<RankedPlayer> action)
    {
        if (m_player is { IsDestroyed: false } player)
        {
            action(player);
        }
        foreach (RankedPlayer? runner in m_runners)
        {
            if (runner is { IsDestroyed: false })
            {
                action(runner);
            }
        }
    }

    private RankedPlayer Join(string name, bool local)
    {
        var obj = new SceneObject(local ? "RacePlayer" : "RaceRunner", Transform);
        var ranked = new RankedPlayer();
        ranked.Init(name, local);
        obj.AddComponent(ranked);
        return ranked;
    }

    // Only a changed score asks for a new order, so a steady race sorts nothing.
    private static void Set(RankedPlayer player, int points)
    {
        if (player.Points != points)
        {
            player.SetPoints(points);
        }
    }
}
