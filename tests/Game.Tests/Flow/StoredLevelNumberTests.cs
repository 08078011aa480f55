/*
 * Checks the limits of the level number kept in the settings, both when the game reads it and when
 * a completed level raises it. Both tests store a number before the main scene loads and step
 * three frames so that the level is up before they look.
 */
using Platform;

namespace Game.Tests.Flow;

public sealed class StoredLevelNumberTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(GameManager.MAX_LEVEL_NUMBER + 1, GameManager.MAX_LEVEL_NUMBER)]
    [InlineData(int.MaxValue, GameManager.MAX_LEVEL_NUMBER)]
    public void AStoredLevelNumberOutsideTheRangeIsClampedWithOneWarningAndTheLevelLoads(int stored, int played)
    {
        using var game = new FlowGame(beforeLoad: r => r.Settings.SetInt(GameManager.LEVEL_KEY, stored));
        game.Step(3);

        Assert.Equal(played, game.Manager.CurrentLevelNumber());
        Assert.NotNull(game.Manager.CurrentLevel());
        // Fails on no warning as well as on a second one, so the clamped number must not be
        // reported again in later frames.
        Assert.Single(Log.Captured.Entries, e => e.Level == LogLevel.WARNING && e.Message.Contains("stored level number", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(GameManager.MAX_LEVEL_NUMBER - 1, GameManager.MAX_LEVEL_NUMBER)]
    [InlineData(GameManager.MAX_LEVEL_NUMBER, GameManager.MAX_LEVEL_NUMBER)]
    public void CompletingALevelAdvancesTheNumberButNeverPastTheHighest(int from, int stored)
    {
        using var game = new FlowGame(beforeLoad: r => r.Settings.SetInt(GameManager.LEVEL_KEY, from));
        game.Step(3);

        game.Manager.IncLevelNumber();

        // The saved value and the manager's own answer must match, also at the highest number,
        // where completing the level changes neither.
        Assert.Equal(stored, game.Runtime.Settings.GetInt(GameManager.LEVEL_KEY));
        Assert.Equal(stored, game.Manager.CurrentLevelNumber());
    }
}
