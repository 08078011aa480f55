/*
 * Checks how Experience turns points into a level and a bar fraction, using small target tables.
 * Make builds a component that is either accumulative, where points keep growing across levels, or
 * not, where a level-up subtracts its target. GiveXP adds points and returns whether a target was
 * reached, and Init restores a stored state.
 */
using Platform;
using VTGameplay;

namespace Game.Tests.Economy;

public class ExperienceTests
{
    /// <summary>
    /// Row i gets the reward (i + 1) * 10, so the rewards 10, 20, 30 tell the rows apart.
    /// </summary>
    private static ExpData Table(params int[] targets) =>
        new() { levelData = [.. targets.Select((t, i) => new ExpData.LevelData(t, (i + 1) * 10))] };

    private static Experience Make(EconomyWorld world, bool accumulative, params int[] targets) =>
        world.Add(new Experience { m_xpData = Table(targets), m_accumulativeXP = accumulative });

    [Fact]
    public void CreationStartsAtLevelZeroAgainstTheFirstTarget()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        Assert.Equal(0, xp.Level);
        Assert.Equal(2, xp.MaxLevel);
        Assert.Equal(0f, xp.CurrentXPNormalized);
    }

    [Fact]
    public void AccumulativeFractionIsMeasuredFromThePreviousTarget()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        // 150 points lie 50 into the span from 100 to 250, and 50 / 150 is a third.
        Assert.True(xp.GiveXP(150));
        Assert.Equal(1, xp.Level);
        Assert.Equal(1f / 3f, xp.CurrentXPNormalized, 5);
    }

    [Fact]
    public void OneCallRaisesAtMostOneLevel()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250, 400);
        Assert.True(xp.GiveXP(1000));
        Assert.Equal(1, xp.Level);
        Assert.Equal(1000, xp.CurrentXP);
        // The 1000 points already pass every target, so a call with 0 is enough to take the next
        // level.
        Assert.True(xp.GiveXP(0));
        Assert.Equal(2, xp.Level);
    }

    [Fact]
    public void NonAccumulativeKeepsTheOverflow()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, false, 100, 250);
        Assert.False(xp.GiveXP(99));
        // 99 + 21 = 120, less the target of 100, leaves 20 to be measured against 250.
        Assert.True(xp.GiveXP(21));
        Assert.Equal(20, xp.CurrentXP);
        Assert.Equal(20f / 250f, xp.CurrentXPNormalized, 5);
    }

    [Fact]
    public void TheLastLevelStaysAndItsBarStaysFull()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        xp.GiveXP(100);
        // 300 points pass the last target, so the call returns true, but the level stays at 1, the
        // last row.
        Assert.True(xp.GiveXP(200));
        Assert.Equal(1, xp.Level);
        Assert.True(xp.GiveXP(10));
        Assert.Equal(1, xp.Level);
        Assert.Equal(1f, xp.CurrentXPNormalized);
    }

    [Fact]
    public void InitWithAStoredLevelPastTheTableStaysInsideIt()
    {
        using var world = new EconomyWorld();
        Experience xp = Make(world, true, 100, 250);
        // Level 7 is brought down to 1, the last index of a table with two rows.
        xp.Init(7, 250);
        Assert.Equal(1, xp.Level);
        Assert.Equal(1f, xp.CurrentXPNormalized);
        xp.Init(1, 175);
        Assert.Equal(0.5f, xp.CurrentXPNormalized, 5);
        // At level 1 an argument of 0 gives the reward of the second row.
        Assert.Equal(20, xp.GetReward(0));
    }
}
