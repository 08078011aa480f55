/*
 * Verifies the two name tables and the way names are handed out and shuffled. RandomAINameNames
 * builds the tables for the size and content checks, while RandomAINameManager walks its lists
 * with CurrentIndex, one position shared by both. That state belongs to a game run, so the tests
 * hold a Runtime, and they set the index before they rely on it.
 */
using System.Text.RegularExpressions;
using Platform;
using VTGameplay;

namespace Game.Tests.Economy;

public sealed partial class NameTableTests : IDisposable
{
    // Each game run walks and shuffles its own copy of the tables.
    private readonly Runtime m_runtime = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this ends the runtime of that
    /// one test.
    /// </summary>
    public void Dispose() => m_runtime.Dispose();

    [GeneratedRegex(@"^[A-Za-z]+$")]
    private static partial Regex Latin();

    [Fact]
    public void TablesHaveTheirSizesAndTheRestrictedOneIsTheLatinPartInOrder()
    {
        string[] full = RandomAINameNames.BuildFull();
        string[] restricted = RandomAINameNames.BuildRestricted();
        Assert.Equal(255, full.Length);
        Assert.Equal(170, restricted.Length);
        // 82 entries hold something other than ASCII letters, which leaves 173; without the three
        // nicknames that makes the 170 of the restricted table.
        Assert.Equal(255 - 82, full.Count(n => Latin().IsMatch(n)));
        Assert.All(restricted, n => Assert.Matches(Latin(), n));
        // Latin entries of the full table minus the first three nicknames (indices 103..105).
        string[] latin = [.. full.Where((n, i) => Latin().IsMatch(n) && (i < 103 || i > 105))];
        Assert.Equal(latin, restricted);
    }

    [Fact]
    public void NamesWalkTheTableAndThe256thIsTheFirstAgain()
    {
        RandomAINameManager.CurrentIndex = 0;
        string first = RandomAINameManager.GetRandomName();
        // The first call and the 254 here make 255, one full pass, so the next call is back at the
        // start.
        for (int i = 2; i < 256; i++)
        {
            RandomAINameManager.GetRandomName();
        }
        Assert.Equal(first, RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void TheRestrictedWalkSharesTheIndexAndRestartsPastItsEnd()
    {
        // 200 is valid in the table of 255 but past the end of the one with 170, so the restricted
        // walk restarts at 0 and leaves the index at 1.
        RandomAINameManager.CurrentIndex = 200;
        Assert.Equal(RandomAINameManager.NameListRestricted[0], RandomAINameManager.GetRandomNameRestricted());
        Assert.Equal(1, RandomAINameManager.CurrentIndex);
        // 169 is the last restricted index; the index wraps to 0 after that name, and the full
        // walk goes on from there.
        RandomAINameManager.CurrentIndex = 169;
        RandomAINameManager.GetRandomNameRestricted();
        Assert.Equal(0, RandomAINameManager.CurrentIndex);
        Assert.Equal(RandomAINameManager.NameList[0], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void ShufflingWithASeedGivesTheSameOrderEveryRunAndKeepsTheIndex()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        // A copy, so that the shuffles cannot change the order to be restored.
        string[] before = [.. RandomAINameManager.NameList];
        try
        {
            ShuffleTwice(before);
        }
        finally
        {
            RestoreOrder(before);
        }
    }

    private static void ShuffleTwice(string[] before)
    {
        RandomAINameManager.CurrentIndex = 17;
        RandomAINameManager.ShuffleList(42);
        string[] first = [.. RandomAINameManager.NameList];
        string[] firstRestricted = [.. RandomAINameManager.NameListRestricted];
        Assert.Equal(17, RandomAINameManager.CurrentIndex);
        Assert.NotEqual(before, first);
        // The sorted lists must match, because a shuffle may only reorder names, not lose or
        // repeat them.
        Assert.Equal(before.Order(StringComparer.Ordinal), first.Order(StringComparer.Ordinal));

        // Put the tables back in their starting order by undoing the permutation, then shuffle again.
        RestoreOrder(before);
        RandomAINameManager.ShuffleList(42);
        Assert.Equal(first, RandomAINameManager.NameList);
        Assert.Equal(firstRestricted, RandomAINameManager.NameListRestricted);
    }

    private static void RestoreOrder(string[] order)
    {
        // Relies on both lists being the live string arrays of the manager, which are overwritten
        // in place.
        var list = (string[])RandomAINameManager.NameList;
        // Filters the starting order down to the restricted names, which works because that table
        // keeps the order of the full one. The result is complete before the copy below overwrites
        // the list that Contains reads.
        string[] restricted = [.. order.Where(n => RandomAINameManager.NameListRestricted.Contains(n))];
        order.CopyTo(list, 0);
        restricted.CopyTo((string[])RandomAINameManager.NameListRestricted, 0);
    }
}
