using System.Globalization;
using VTCore.Events;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>
/// The shared list of participants, sorted by points at the end of any frame in which a score
/// changed, with one notification per sort however many changes the frame had.
/// </summary>
public sealed class Ranking : SceneSingleton<Ranking>
{
    // Cached: sorting through a comparer object would wrap it in a new delegate on every sort.
    private static readonly Comparison<RankedPlayer> s_comparison = Compare;

    internal bool m_scoreChanged;

    /// <summary>Told after each re-sort, in frame step 7.</summary>
    public static event Action RankingChanged
    {
        add => HandlerList.Add(ref RunHubs.Of<RunState>().m_rankingChanged, value);
        remove
        {
            if (RunHubs.Find<RunState>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_rankingChanged, value);
            }
        }
    }

    /// <summary>The list itself, in ranking order as of the last sort.</summary>
    public static List<RankedPlayer> RankedPlayers => Players;

    public override void Init()
    {
    }

    public static void RegisterElement(RankedPlayer rankedElement)
    {
        if (!Players.Contains(rankedElement))
        {
            Players.Add(rankedElement);
        }
        ScoreChanged();
    }

    /// <summary>Removes the participant at once; the order of the rest is kept until the next change.</summary>
    public static void DeregisterElement(RankedPlayer rankedElement) => Players.Remove(rankedElement);

    public static void Clear() => Players.Clear();

    /// <summary>Asks for a sort at the end of this frame.</summary>
    public static void ScoreChanged()
    {
        Ranking? instance = Instance;
        if (instance != null)
        {
            instance.m_scoreChanged = true;
        }
    }

    public static void SendRankingChangedEvent()
    {
        Action[] handlers = RunHubs.Find<RunState>()?.m_rankingChanged ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    /// <summary>More points first; on equal points the local player first, then names from last to first in the current culture.</summary>
    public static int Compare(RankedPlayer x, RankedPlayer y)
    {
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0)
        {
            return Math.Sign(byPoints);
        }
        if (ReferenceEquals(x, y))
        {
            return 0;
        }
        if (x.IsLocalPlayer)
        {
            return -1;
        }
        if (y.IsLocalPlayer)
        {
            return 1;
        }
        return Math.Sign(string.Compare(y.Name, x.Name, CultureInfo.CurrentCulture, CompareOptions.None));
    }

    protected override void OnLateUpdate()
    {
        if (!m_scoreChanged)
        {
            return;
        }
        Players.Sort(s_comparison);
        SendRankingChangedEvent();
        m_scoreChanged = false;
    }

    // Outside a run there is no ranking: reads see an empty list and changes go nowhere.
    private static List<RankedPlayer> Players => RunHubs.Find<RunState>()?.m_ranking ?? [];

    // This run's players and subscribers; a fresh runtime starts with none.
    private sealed class RunState
    {
        public readonly List<RankedPlayer> m_ranking = [];
        public Action[] m_rankingChanged = [];
    }
}
