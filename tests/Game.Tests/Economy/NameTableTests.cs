using System.Text.RegularExpressions;
using Platform;
using VTGameplay;

namespace Game.Tests.Economy;

public sealed partial class NameTableTests : IDisposable
{
    // Each game run walks and shuffles its own copy of the tables.
    private readonly Runtime m_runtime = new();

    public void Dispose() => m_runtime.Dispose();

    [GeneratedRegex(@"^[A-Za-z]+$")]
    private static partial Regex Latin();

    [Fact]
    public void Tables_have_their_sizes_and_the_restricted_one_is_the_latin_part_in_order()
    {
        string[] full = RandomAINameNames.BuildFull();
        string[] restricted = RandomAINameNames.BuildRestricted();
        Assert.Equal(255, full.Length);
        Assert.Equal(170, restricted.Length);
        Assert.Equal(255 - 82, full.Count(n => Latin().IsMatch(n)));
        Assert.All(restricted, n => Assert.Matches(Latin(), n));
        // Latin entries of the full table minus the first three nicknames (indices 103..105).
        string[] latin = [.. full.Where((n, i) => Latin().IsMatch(n) && (i < 103 || i > 105))];
        Assert.Equal(latin, restricted);
    }

    [Fact]
    public void Names_walk_the_table_and_the_256th_is_the_first_again()
    {
        RandomAINameManager.CurrentIndex = 0;
        string first = RandomAINameManager.GetRandomName();
        for (int i = 2; i < 256; i++)
        {
            RandomAINameManager.GetRandomName();
        }
        Assert.Equal(first, RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void The_restricted_walk_shares_the_index_and_restarts_past_its_end()
    {
        RandomAINameManager.CurrentIndex = 200;
        Assert.Equal(RandomAINameManager.NameListRestricted[0], RandomAINameManager.GetRandomNameRestricted());
        Assert.Equal(1, RandomAINameManager.CurrentIndex);
        RandomAINameManager.CurrentIndex = 169;
        RandomAINameManager.GetRandomNameRestricted();
        Assert.Equal(0, RandomAINameManager.CurrentIndex);
        Assert.Equal(RandomAINameManager.NameList[0], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void Shuffling_with_a_seed_gives_the_same_order_every_run_and_keeps_the_index()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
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
        Assert.Equal(before.Order(StringComparer.Ordinal), first.Order(StringComparer.Ordinal));

        // Put the tables back in their starting order by undoing the permutation, then shuffle again.
        RestoreOrder(before);
        RandomAINameManager.ShuffleList(42);
        Assert.Equal(first, RandomAINameManager.NameList);
        Assert.Equal(firstRestricted, RandomAINameManager.NameListRestricted);
    }

    private static void RestoreOrder(string[] order)
    {
        var list = (string[])RandomAINameManager.NameList;
        string[] restricted = [.. order.Where(n => RandomAINameManager.NameListRestricted.Contains(n))];
        order.CopyTo(list, 0);
        restricted.CopyTo((string[])RandomAINameManager.NameListRestricted, 0);
    }
}
