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
                row.Init(players[i], i);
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

    private void Ranking_RankingChanged() => UpdateScore();
}
