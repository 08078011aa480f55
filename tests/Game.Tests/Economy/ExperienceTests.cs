using Platform;
using VTGameplay;

namespace Game.Tests.Economy;

public class ExperienceTests
{
    private static ExpData Table(params int[] targets) =>
        new() { levelData = [.. targets.Select((t, i) => new ExpData.LevelData(t, (i + 1) * 10))] };

    private static Experience Make(EconomyWorld world, bool accumulative, params int[] targets) =>
        world.Add(new Experience { m_xpData = Table(targets), m_accumulativeXP = accumulative });

    [Fact]
    public void Creation_starts_at_level_zero_against_the_first_target()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        Assert.Equal(0, xp.Level);
        Assert.Equal(2, xp.MaxLevel);
        Assert.Equal(0f, xp.CurrentXPNormalized);
    }

    [Fact]
    public void Accumulative_fraction_is_measured_from_the_previous_target()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        Assert.True(xp.GiveXP(150));
        Assert.Equal(1, xp.Level);
        Assert.Equal(1f / 3f, xp.CurrentXPNormalized, 5);
    }

    [Fact]
    public void One_call_raises_at_most_one_level()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250, 400);
        Assert.True(xp.GiveXP(1000));
        Assert.Equal(1, xp.Level);
        Assert.Equal(1000, xp.CurrentXP);
        Assert.True(xp.GiveXP(0));
        Assert.Equal(2, xp.Level);
    }

    [Fact]
    public void Non_accumulative_keeps_the_overflow()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, false, 100, 250);
        Assert.False(xp.GiveXP(99));
        Assert.True(xp.GiveXP(21));
        Assert.Equal(20, xp.CurrentXP);
        Assert.Equal(20f / 250f, xp.CurrentXPNormalized, 5);
    }

    [Fact]
    public void The_last_level_stays_and_its_bar_stays_full()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        xp.GiveXP(100);
        Assert.True(xp.GiveXP(200));
        Assert.Equal(1, xp.Level);
        Assert.True(xp.GiveXP(10));
        Assert.Equal(1, xp.Level);
        Assert.Equal(1f, xp.CurrentXPNormalized);
    }

    [Fact]
    public void Init_with_a_stored_level_past_the_table_stays_inside_it()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        xp.Init(7, 250);
        Assert.Equal(1, xp.Level);
        Assert.Equal(1f, xp.CurrentXPNormalized);
        xp.Init(1, 175);
        Assert.Equal(0.5f, xp.CurrentXPNormalized, 5);
        Assert.Equal(20, xp.GetReward(0));
    }
}
