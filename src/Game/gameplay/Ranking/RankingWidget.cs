using Platform;
using Platform.UI;

namespace VTGameplay;

/// <summary>A ranking table built once, before its first frame, from the order at that moment.</summary>
public sealed class RankingWidget : Behaviour
{
    internal RankingCell? m_cellModel;
    internal VerticalLayoutGroup? m_layout;

    protected override void OnStart()
    {
        if (m_cellModel == null || m_layout == null)
        {
            return;
        }
        List<RankedPlayer> players = Ranking.RankedPlayers;
        for (int i = 0; i < players.Count; i++)
        {
            SceneObject row = Instantiate(m_cellModel.SceneObject, m_layout.Transform);
            row.SetActive(true);
            row.GetComponent<RankingCell>()?.Init(players[i], i);
        }
    }
}
