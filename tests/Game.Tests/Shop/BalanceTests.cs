using Game.Tests.Autoplay;
using VTGameplay;

namespace Game.Tests.Shop;

/// <summary>
/// The economy's intent, played: the bot plays each of the first ten levels (one runtime per level,
/// all at once), and a player who earns what it earned and buys the cheapest next upgrade whenever
/// the shop allows affords roughly one upgrade level every two levels.
/// </summary>
public sealed class BalanceTests
{
    private const int LEVELS = 10;

    // What the coins of one level come from: the reward and the chests, never the time taken.
    private static long[] EarnedPerLevel()
    {
        var earned = new long[LEVELS];
        var completed = new bool[LEVELS];
        Thread[] threads = [.. Enumerable.Range(0, LEVELS).Select(level => new Thread(() =>
        {
            using var game = new AutoPlayGame(level, seed: 0);
            game.Run();
            completed[level] = game.Session.Succeeded;
            earned[level] = game.Runtime.FindFirst<SimpleBank>()!.Money;
        }))];
        foreach (Thread thread in threads)
        {
            thread.Start();
        }
        foreach (Thread thread in threads)
        {
            thread.Join();
        }
        Assert.All(completed, Assert.True);
        return earned;
    }

    [Fact]
    public void APlayerWhoFinishesTheFirstTenLevelsAffordsAboutOneUpgradeEveryTwoLevels()
    {
        long[] earned = EarnedPerLevel();
        for (int level = 0; level < LEVELS; level++)
        {
            Assert.True(earned[level] >= EconomyNumbers.LevelReward(level), $"level {level + 1} paid {earned[level]}");
        }

        UpgradeData[] tables = [EconomyNumbers.Speed(), EconomyNumbers.ChestCoins(), EconomyNumbers.OfflineEarnings()];
        var levels = new int[tables.Length];
        long money = 0;
        var boughtAfter = new int[LEVELS];
        int bought = 0;
        for (int level = 0; level < LEVELS; level++)
        {
            money += earned[level];
            while (true)
            {
                int cheapest = Enumerable.Range(0, tables.Length)
                    .Where(i => i != 0 || levels[0] < EconomyNumbers.SPEED_MAX_LEVEL)
                    .MinBy(i => tables[i].GetCost(levels[i]));
                long cost = tables[cheapest].GetCost(levels[cheapest]);
                // The shop's rule: a card is on only while its cost is strictly below the money.
                if (cost >= money)
                {
                    break;
                }
                money -= cost;
                levels[cheapest]++;
                bought++;
            }
            boughtAfter[level] = bought;
        }

        Assert.InRange(boughtAfter[LEVELS - 1], LEVELS / 2 - 1, LEVELS / 2 + 1);
        // Steadily, not all at the end: something within reach by the third level, and about two by the fourth.
        Assert.InRange(boughtAfter[2], 1, 2);
        Assert.InRange(boughtAfter[3], 1, 3);
    }
}
