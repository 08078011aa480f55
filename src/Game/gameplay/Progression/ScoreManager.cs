using Platform;
using VTCore.Events;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>
/// The score of the current game with the best score per placement (kept in the stored settings as
/// "bestScore" plus the placement) and the best of this process per placement (memory only).
/// Only a strictly higher score replaces a best.
/// </summary>
public sealed class ScoreManager : SceneSingleton<ScoreManager>
{
    /// <summary>The initial placement; the spelling is part of the stored key.</summary>
    public const string DEFAULT = "Detaulf";
    public const string BEST_SCORE = "bestScore";

    internal int m_score;
    internal int m_bestScore;
    internal int m_bestSessionScore;
    internal string m_scorePlacement = DEFAULT;
    internal readonly Dictionary<string, int> m_sessionScoreSave = new(StringComparer.Ordinal);

    /// <summary>Raised with the new score when it changes (not for the reset at the end of a game).</summary>
    public static event Action<int> ScoreChanged
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_scoreChanged, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_scoreChanged, value);
            }
        }
    }

    public static event Action PlacementChanged
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_placementChanged, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_placementChanged, value);
            }
        }
    }

    public int Score => m_score;

    public int BestScore => m_bestScore;

    public int BestSessionScore => m_bestSessionScore;

    public override void Init()
    {
        m_score = 0;
        m_bestSessionScore = m_sessionScoreSave.TryGetValue(m_scorePlacement, out int session) ? session : 0;
        m_bestScore = Engine.Settings.GetInt(BEST_SCORE + m_scorePlacement, 0);
    }

    public void ChangePlacement(string newPlacement)
    {
        if (newPlacement == m_scorePlacement)
        {
            return;
        }
        m_scorePlacement = newPlacement;
        Init();
        Send((RunHubs.Find<RunHandlers>()?.m_placementChanged ?? []));
    }

    public void AddScore(int addScore)
    {
        m_score += addScore;
        Send((RunHubs.Find<RunHandlers>()?.m_scoreChanged ?? []), m_score);
    }

    public void SetScore(int newScore)
    {
        if (newScore != m_score)
        {
            m_score = newScore;
            Send((RunHubs.Find<RunHandlers>()?.m_scoreChanged ?? []), m_score);
        }
    }

    /// <summary>End of a game: commits the score into the bests and resets it to 0 without an event.</summary>
    public void UpdateScores()
    {
        if (m_score > m_bestScore)
        {
            m_bestScore = m_score;
            Engine.Settings.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
        }
        if (m_score > m_bestSessionScore)
        {
            m_bestSessionScore = m_score;
            m_sessionScoreSave[m_scorePlacement] = m_bestSessionScore;
        }
        m_score = 0;
    }

    /// <summary>The held best for the current placement (or none given), else the stored best of <paramref name="placement"/>.</summary>
    public int GetBestScore(string? placement = null)
    {
        if (string.IsNullOrEmpty(placement) || placement == m_scorePlacement)
        {
            return m_bestScore;
        }
        return Engine.Settings.GetInt(BEST_SCORE + placement, 0);
    }

    private static void Send(Action[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    private static void Send(Action<int>[] handlers, int value)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](value);
        }
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public Action<int>[] m_scoreChanged = [];
        public Action[] m_placementChanged = [];
    }
}
