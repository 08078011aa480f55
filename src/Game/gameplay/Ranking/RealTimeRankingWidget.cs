using System.Globalization;
using Platform;

namespace VTGameplay;

/// <summary>
/// A fixed set of rows refreshed whenever the ranking changes, plus an optional extra row that shows
/// the local player when they are below the visible rows.
/// </summary>
public sealed class RealTimeRankingWidget : Behaviour
{
    internal RankingCell[] m_elements = [];
    internal RankingCell? m_extraElement;

    // What each row shows now: a change of any one score re-sorts the whole table, and the rows
    // whose player, place, points and name all stayed are left as they are.
    private Shown[] m_shown = [];

    private struct Shown
    {
        public RankedPlayer? Player;
        public int Position;
        public int Points;
        public string? Name;
        public bool Local;
        public CultureInfo? Culture;
    }

    protected override void OnCreate()
    {
        Ranking.RankingChanged += Ranking_RankingChanged;
        UpdateScore();
    }

    protected override void OnDestroy()
    {
        Ranking.RankingChanged -= Ranking_RankingChanged;
    }

    public void UpdateScore()
    {
        List<RankedPlayer> players = Ranking.RankedPlayers;
        bool localShown = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            RankingCell row = m_elements[i];
            bool shown = i < players.Count;
            row.SceneObject.SetActive(shown);
            if (shown)
            {
                Show(row, i, players[i], i);
                localShown |= players[i].IsLocalPlayer;
            }
        }
        if (m_extraElement == null)
        {
            return;
        }
        if (localShown)
        {
            m_extraElement.SceneObject.SetActive(false);
            return;
        }
        int local = -1;
        for (int i = m_elements.Length; i < players.Count; i++)
        {
            if (players[i].IsLocalPlayer)
            {
                local = i;
            }
        }
        m_extraElement.SceneObject.SetActive(true);
        if (local >= 0)
        {
            m_extraElement.Init(players[local], local);
        }
    }

    private void Show(RankingCell row, int rowIndex, RankedPlayer player, int position)
    {
        if (m_shown.Length != m_elements.Length)
        {
            m_shown = new Shown[m_elements.Length];
        }
        ref Shown shown = ref m_shown[rowIndex];
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (ReferenceEquals(shown.Player, player) && shown.Position == position && shown.Points == player.Points
            && ReferenceEquals(shown.Name, player.Name) && shown.Local == player.IsLocalPlayer && ReferenceEquals(shown.Culture, culture))
        {
            return;
        }
        row.Init(player, position);
        shown = new Shown { Player = player, Position = position, Points = player.Points, Name = player.Name, Local = player.IsLocalPlayer, Culture = culture };
    }

    private void Ranking_RankingChanged() => UpdateScore();
}
