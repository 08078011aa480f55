/*
 * Checks what completing a level yields: coins in the bank, the amount counted up on the banner,
 * and stars for the time taken against the level's par. Play starts a level and taps into it, and
 * Complete delivers the patients it requires. Tests that need a known par first write their own
 * copy of level one, with the par replaced or removed, into a temporary directory. The remaining
 * tests call the reward and star formulas directly at their limits.
 */
using Game.Tests.Flow;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Shop;

/// <summary>What completing a level pays and earns: coins counted up on the banner, and stars by time against par.</summary>
public sealed class LevelRewardTests : IDisposable
{
    private readonly string m_levels = Directory.CreateTempSubdirectory("reward-levels-").FullName;

    /// <summary>
    /// xUnit calls this after each case, when the game declared with using has already been
    /// disposed, so the level files are no longer needed.
    /// </summary>
    public void Dispose() => Directory.Delete(m_levels, true);

    // The shipped first level (one patient), its par set to parSeconds or, when null, left out.
    private string LevelsWithPar(float? parSeconds)
    {
        string text = File.ReadAllText(Path.Combine(GameSetup.LevelsDirectory, "level01.json"));
        // The comma before the entry goes with it, so the JSON stays valid and a new par doesn't
        // become a second one.
        text = System.Text.RegularExpressions.Regex.Replace(text, @",\s*""m_parSeconds"":\s*[0-9.]+", "");
        if (parSeconds is float par)
        {
            // Relies on this exact text in the level file: if it isn't found, no par is written.
            // The invariant culture keeps the decimal sign a point.
            text = text.Replace("\"m_requiredNumberOfRagdolls\": 1", $"\"m_requiredNumberOfRagdolls\": 1, \"m_parSeconds\": {par.ToString(System.Globalization.CultureInfo.InvariantCulture)}", StringComparison.Ordinal);
        }
        File.WriteAllText(Path.Combine(m_levels, "level01.json"), text);
        return m_levels;
    }

    private static FlowGame Play(string? levels = null, int level = 0)
    {
        var game = new FlowGame(levels, runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, level));
        // The stored level counts from 0 and the scene names from 1, so level 2 waits for
        // "level03". The temporary directory holds only level01.
        game.WaitForLevel(levels == null ? $"level{level + 1:00}" : "level01");
        game.Step();
        game.TapAt(new System.Numerics.Vector2(270f, 480f));
        Assert.True(game.Manager.GameIsPlaying());
        return game;
    }

    private static void Complete(FlowGame game)
    {
        int required = game.Manager.CurrentLevel()!.RequiredNumberOfRagdolls();
        for (int i = 0; i < required; i++)
        {
            game.Manager.RagdollEnteredAmbulance(false);
        }
        Assert.True(game.Manager.LevelIsComplete());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(9)]
    public void CompletingALevelPaysItsRewardWhichTheBannerCountsUpWithTheChests(int level)
    {
        using FlowGame game = Play(level: level);
        // True marks a patient who brings a chest, false one who doesn't. In level one this call
        // already completes the level, and the further one from Complete must not pay the reward
        // again.
        game.Manager.RagdollEnteredAmbulance(true);
        Complete(game);
        long expected = EconomyNumbers.LevelReward(level) + EconomyContent.CHEST_REWARD;
        Assert.Equal(expected, SimpleBank.Instance!.Money);
        Assert.Equal(expected, game.Manager.LevelCoins());

        AnimationEvents banner = game.Runtime.FindFirst<AnimationEvents>()!;
        TextLabel reward = banner.m_rewardText!;
        game.Step(10);
        Assert.Equal("+$0", reward.Text);
        // Counting up through the animation, and ending on the amount paid.
        game.Seconds(GameTemplates.CHEST_TOTUP_AT + 0.3f);
        // Drops the leading "+$" before parsing.
        long shown = long.Parse(reward.Text[2..], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        // Strictly between the two ends: the count has begun but is not finished.
        Assert.InRange(shown, 1, expected - 1);
        game.Seconds(1f);
        Assert.Equal($"+${expected}", reward.Text);
    }

    [Fact]
    public void LaterLevelsPayMoreUntilTheRewardStopsGrowing()
    {
        Assert.Equal(EconomyNumbers.LEVEL_REWARD_BASE, EconomyNumbers.LevelReward(0));
        Assert.True(EconomyNumbers.LevelReward(1) > EconomyNumbers.LevelReward(0));
        // The largest level number lands on the cap, and a negative one, on the next line, is
        // treated like level 0.
        Assert.Equal(EconomyNumbers.LEVEL_REWARD_MAX, EconomyNumbers.LevelReward(GameManager.MAX_LEVEL_NUMBER));
        Assert.Equal(EconomyNumbers.LEVEL_REWARD_BASE, EconomyNumbers.LevelReward(-5));
    }

    [Fact]
    public void ARewardIntoAnAlmostFullBankStopsAtItsMaximum()
    {
        using FlowGame game = Play();
        // Only 3 below the largest long, so adding the reward has to stop there and not wrap round
        // to a negative sum.
        SimpleBank.Instance!.OverrideMoney(long.MaxValue - 3);
        Complete(game);
        Assert.Equal(long.MaxValue, SimpleBank.Instance.Money);
        game.Seconds(GameTemplates.LEVEL_COMPLETE_SECONDS - 0.1f);
        // The banner shows the whole reward, although the bank had room for only 3 of it.
        Assert.Equal($"+${EconomyNumbers.LevelReward(0)}", game.Runtime.FindFirst<AnimationEvents>()!.m_rewardText!.Text);
    }

    /// <summary>
    /// With a par of 20, times up to and including 20 earn three stars, and up to 30, one and a
    /// half times par, two. Anything slower still earns one.
    /// </summary>
    [Theory]
    [InlineData(10.0, 20.0, 3)]
    [InlineData(20.0, 20.0, 3)]
    [InlineData(20.1, 20.0, 2)]
    [InlineData(30.0, 20.0, 2)]
    [InlineData(30.1, 20.0, 1)]
    [InlineData(900.0, 20.0, 1)]
    public void StarsComeFromTheTimeAgainstPar(double seconds, double par, int stars)
    {
        Assert.Equal(stars, LevelStars.StarsFor(seconds, par));
    }

    /// <summary>
    /// A par of 2 puts the limits at 2 and 3 seconds. The times keep half a second or more away
    /// from them, so a few extra frames don't change the result.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3)]
    [InlineData(2.5f, 2)]
    [InlineData(4f, 1)]
    public void TheLevelFilesParDecidesTheStarsShownOnTheBannerAndKeptAsTheBest(float seconds, int stars)
    {
        using FlowGame game = Play(LevelsWithPar(2f));
        Assert.Equal(2f, game.Manager.ParSeconds());
        game.Seconds(seconds);
        Complete(game);
        Assert.Equal(stars, game.Manager.LevelStarsEarned());
        // The star records count levels from 1, unlike the stored level number.
        Assert.Equal(stars, LevelStars.Best(1));
        game.Step();
        TextLabel[] shown = game.Runtime.FindFirst<AnimationEvents>()!.m_stars;
        Assert.Equal(LevelStars.MAX_STARS, shown.Length);
        Assert.Equal(stars, shown.Count(s => s.Color == ShopTemplates.StarEarned));
    }

    [Fact]
    public void AWorseTimeKeepsTheBestStarsWhichTheStartScreenShows()
    {
        using FlowGame game = Play(LevelsWithPar(2f));
        Complete(game);
        Assert.Equal(3, LevelStars.Best(1));
        // Recording one star returns the three already kept, so a worse result doesn't replace a
        // better one.
        Assert.Equal(3, LevelStars.Record(1, 1));
        Assert.Equal(3, LevelStars.Best(1));
        // Level 2 was once done in two stars: its start screen, next, shows them.
        LevelStars.Record(2, 2);
        // Waits until the banner is over and the next level's start screen is showing.
        game.Seconds(GameTemplates.LEVEL_COMPLETE_SECONDS + 0.5f);
        StartScreen start = Assert.IsType<StartScreen>(game.CurrentScreen);
        Assert.Equal([ShopTemplates.StarEarned, ShopTemplates.StarEarned, ShopTemplates.StarMissed], start.m_stars.Select(s => s.Color));
    }

    [Fact]
    public void ALevelWithoutAParGetsOneFromItsLength()
    {
        using FlowGame game = Play(LevelsWithPar(null));
        // Level one runs 26 m from the medics' start to the ambulance for one patient.
        Assert.Equal(Level.DefaultParSeconds(26f, 1), game.Manager.ParSeconds());
        Assert.InRange(game.Manager.ParSeconds(), 8f, 15f);
        // A longer way with more patients must give a longer par.
        Assert.True(Level.DefaultParSeconds(60f, 6) > Level.DefaultParSeconds(26f, 1));
    }
}
