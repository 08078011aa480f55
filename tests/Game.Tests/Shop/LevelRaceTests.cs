using Game.Tests.Flow;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Shop;

/// <summary>The live ranking beside the level: the player and three named runners, ordered by how far through the level each is.</summary>
public sealed class LevelRaceTests
{
    [Fact]
    public void RunnersNamedFromTheTablesGainWithTimeAndThePlayerFinishesOnAHundred()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Step();
        game.TapAt(new System.Numerics.Vector2(270f, 480f));
        game.Seconds(1f);

        List<RankedPlayer> players = Ranking.RankedPlayers;
        Assert.Equal(LevelRace.RUNNERS + 1, players.Count);
        Assert.Single(players, p => p.IsLocalPlayer);
        Assert.All(players.Where(p => !p.IsLocalPlayer), p => Assert.Contains(p.Name, RandomAINameManager.NameListRestricted));
        int[] early = [.. players.Where(p => !p.IsLocalPlayer).Select(p => p.Points)];
        Assert.All(early, p => Assert.InRange(p, 1, 99));
        game.Seconds(1f);
        Assert.True(players.Where(p => !p.IsLocalPlayer).Sum(p => p.Points) > early.Sum());

        // The rows show the list in its order, the player's row marked.
        RealTimeRankingWidget widget = game.Runtime.FindFirst<RealTimeRankingWidget>()!;
        for (int i = 0; i < players.Count; i++)
        {
            Assert.Equal(players[i].Name, widget.m_elements[i].m_nameText!.Text);
            Assert.Equal($"{players[i].Points}%", widget.m_elements[i].m_pointsText!.Text);
        }

        game.Manager.RagdollEnteredAmbulance(false);
        game.Step();
        Assert.Equal(100, players.Single(p => p.IsLocalPlayer).Points);
        Assert.True(players[0].IsLocalPlayer);
        Assert.Equal("You", widget.m_elements[0].m_nameText!.Text);
    }
}
