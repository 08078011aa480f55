/*
 * Plays real levels through FlowGame and compares three things: the race's runners, the shared
 * list in Ranking, and the rows the widget shows. The first test follows one race from the first
 * tap to the player's finish. The second goes on to the next level and checks, frame by frame,
 * that nobody from the finished race is left in the list or in the rows. Both complete a level by
 * reporting a patient at the ambulance.
 */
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
        // Copies the numbers, because the RankedPlayer objects go on changing and are read again a
        // second later.
        int[] early = [.. players.Where(p => !p.IsLocalPlayer).Select(p => p.Points)];
        // After a second each runner has set off, but none has finished.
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

        // Level one needs a single patient, so this call completes it: the player goes to 100 and
        // moves to the front of the list.
        game.Manager.RagdollEnteredAmbulance(false);
        game.Step();
        Assert.Equal(100, players.Single(p => p.IsLocalPlayer).Points);
        Assert.True(players[0].IsLocalPlayer);
        Assert.Equal("You", widget.m_elements[0].m_nameText!.Text);
    }

    [Fact]
    public void TheNextLevelsRowsShowItsOwnRaceFromTheFirstFrameEvenWhenPlayStartsAtOnce()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Step();
        game.TapAt(new System.Numerics.Vector2(270f, 480f));
        game.Seconds(3f);
        game.Manager.RagdollEnteredAmbulance(false);
        Assert.True(game.RunUntil(() => game.CurrentScreen is StartScreen, 2000));
        Assert.Equal("level02", game.Manager.CurrentLevel()!.SceneObject.Scene!.Name);

        // Pressed in the start screen's first frame, while the last level's screen is still going.
        game.Pointer.Held = true;
        // The pointer is held for the first step only and released in the loop, which makes a
        // single press.
        int checkedFrames = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            game.Step();
            game.Pointer.Held = false;
            // Frames before the game screen is up have no race to check.
            if (game.CurrentScreen is not GameScreen screen)
            {
                continue;
            }
            LevelRace race = screen.SceneObject.GetComponentInChildren<LevelRace>()!;
            RealTimeRankingWidget widget = screen.SceneObject.GetComponentInChildren<RealTimeRankingWidget>()!;
            // The player may still be null here, which the search below allows for.
            var own = new List<RankedPlayer?>(race.m_runners) { race.m_player };
            foreach (RankingCell row in widget.m_elements.Where(r => r.SceneObject.ActiveSelf))
            {
                RankedPlayer? shown = own.FirstOrDefault(p => p != null && p.Name == row.m_nameText!.Text);
                Assert.True(shown != null, $"frame {frame}: a row shows {row.m_nameText!.Text}, who is not in this level's race");
                Assert.Equal($"{shown.Points}%", row.m_pointsText!.Text);
            }
            Assert.All(Ranking.RankedPlayers, p => Assert.Contains(p, own));
            checkedFrames++;
        }
        // Guards against passing with nothing checked, should the game screen come late or never.
        Assert.True(checkedFrames > 10);
    }
}
