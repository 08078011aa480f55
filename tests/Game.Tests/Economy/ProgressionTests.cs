/*
 * Checks experience, stored progress, scores and palette choice by driving the managers in a fresh
 * EconomyBootWorld per test and reading back their properties, their events and the stored
 * settings. Starting values are seeded through the world's constructor or written to the store
 * before the manager's Instance is first read, because the tests expect the manager to begin from
 * them. Managers that need data are put on a SceneObject and added to the world, and the others
 * come straight from Instance. The XPChanged, LevelUp, ScoreChanged and PlacementChanged events
 * are static, so handlers are removed in a finally block and cannot hear later tests.
 */
using Platform;
using Platform.UI;
using VTCore;
using VTCore.SaveData;
using VTGameplay;

namespace Game.Tests.Economy;

public class ProgressionTests
{
    /// <summary>
    /// Pairs each target with ten times its one-based place, so Table(100, 250, 400) holds (100,
    /// 10), (250, 20) and (400, 30).
    /// </summary>
    private static ExpData Table(params int[] targets) =>
        new() { levelData = [.. targets.Select((t, i) => new ExpData.LevelData(t, (i + 1) * 10))] };

    private static ExperienceManager XpManager(EconomyBootWorld world, bool save, params int[] targets)
    {
        var obj = new SceneObject("Experience");
        // The table is set on Experience before the object joins the world, so it is in place when
        // the manager is first used.
        obj.AddComponent(new Experience { m_xpData = Table(targets) });
        obj.AddComponent(new ExperienceManager { m_saveBetweenBoots = save });
        world.Add(obj);
        return ExperienceManager.Instance!;
    }

    [Fact]
    public void ExperienceLevelsUpOncePerCallAndAnnouncesBothEvents()
    {
        using var world = new EconomyBootWorld();
        ExperienceManager xp = XpManager(world, true, 100, 250, 400);
        var fractions = new List<float>();
        var levels = new List<(int, int)>();
        void OnXp(float f) => fractions.Add(f);
        void OnLevel(int l, int r) => levels.Add((l, r));
        ExperienceManager.XPChanged += OnXp;
        ExperienceManager.LevelUp += OnLevel;
        try
        {
            xp.GiveXP(50);
            xp.GiveXP(1000);
        }
        finally
        {
            ExperienceManager.XPChanged -= OnXp;
            ExperienceManager.LevelUp -= OnLevel;
        }
        // The second call brings the total to 1050, past the targets 250 and 400 as well, yet one
        // call raises one level. The 20 is the second value of the table entry at index 1, the
        // entry for the level just reached.
        Assert.Equal([(1, 20)], levels);
        Assert.Equal(0.5f, fractions[0]);
        // Progress is measured from the last target to the next and is not capped at 1: 950 / 150
        // is about 6.33.
        Assert.Equal((1050f - 100f) / 150f, fractions[1], 4);
        Assert.Equal(1, world.Runtime.Settings.GetInt(ExperienceManager.CURRENT_LEVEL));
        Assert.Equal(1050, world.Runtime.Settings.GetInt(ExperienceManager.CURRENT_XP));
    }

    [Fact]
    public void SavedExperienceIsReadBackAtTheNextLaunchAndUnsavedIsNotStored()
    {
        // At level 1 the span runs from 100 to 250, so a stored 175 reads back as 75 / 150 = 0.5.
        using (var world = new EconomyBootWorld(s => { s.SetInt("current_level", 1); s.SetInt("current_xp", 175); }))
        {
            ExperienceManager xp = XpManager(world, true, 100, 250);
            Assert.Equal(1, xp.Level);
            Assert.Equal(0.5f, xp.CurrentXPNormalized, 4);
        }
        // With saving off, the stored level 1 is neither read nor overwritten: the manager starts
        // at 0, and the setting still holds 1 after XP is given.
        using (var world = new EconomyBootWorld(s => s.SetInt("current_level", 1)))
        {
            ExperienceManager xp = XpManager(world, false, 100, 250);
            Assert.Equal(0, xp.Level);
            xp.GiveXP(30);
            Assert.Equal(1, world.Runtime.Settings.GetInt(ExperienceManager.CURRENT_LEVEL));
            Assert.False(world.Runtime.Settings.HasKey(ExperienceManager.CURRENT_XP));
        }
    }

    [Fact]
    public void AManagerMadeOnDemandWorksWithoutATable()
    {
        using var world = new EconomyBootWorld();
        // No Experience or table is set up here, so reading Instance has to produce a usable
        // manager, and giving XP must leave the level at 0.
        ExperienceManager xp = ExperienceManager.Instance!;
        Assert.Equal(0, xp.Level);
        xp.GiveXP(10);
        Assert.Equal(0, xp.Level);
    }

    [Fact]
    public void ProgressLevelLivesInTheStore()
    {
        using var world = new EconomyBootWorld();
        // The level is written to the store first, and the manager then reports it. Completing a
        // level adds one, and SetLevel writes through to the same key.
        Vantor.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 4);
        GameProgressManager progress = GameProgressManager.Instance!;
        Assert.Equal(4, GameProgressManager.Level);
        progress.LevelCompleted();
        Assert.Equal(5, GameProgressManager.Level);
        progress.SetLevel(9);
        Assert.Equal(9, Vantor.GetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 0));
    }

    [Fact]
    public void ScoresCommitOnlyStrictlyHigherBestsPerPlacement()
    {
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreDetaulf", 50));
        ScoreManager scores = ScoreManager.Instance!;
        var heard = new List<int>();
        void Listen(int s) => heard.Add(s);
        ScoreManager.ScoreChanged += Listen;
        try
        {
            Assert.Equal(50, scores.BestScore);
            // Committing a score of 0 leaves the stored best of 50 and the session best of 0 as
            // they were.
            scores.UpdateScores();
            Assert.Equal(0, scores.Score);
            Assert.Equal(0, scores.BestSessionScore);

            // Setting 30 again is silent because the value does not change. The commit then resets
            // the score to 0 without an event, so just 30 and 50 are heard. The 50 equals the
            // stored best but still raises the session best from 0.
            scores.AddScore(30);
            scores.SetScore(30);
            scores.SetScore(50);
            scores.UpdateScores();
            Assert.Equal([30, 50], heard);
            Assert.Equal(50, scores.BestScore);
            Assert.Equal(50, scores.BestSessionScore);
            Assert.Equal(0, scores.Score);

            scores.AddScore(70);
            scores.UpdateScores();
            Assert.Equal(70, world.Runtime.Settings.GetInt("bestScoreDetaulf"));
            Assert.Equal(70, scores.BestSessionScore);
            Assert.Equal([30, 50, 70], heard);
        }
        finally
        {
            ScoreManager.ScoreChanged -= Listen;
        }
    }

    [Fact]
    public void PlacementsKeepTheirOwnBestsAndAnnounceOnlyRealChanges()
    {
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreArena", 12));
        ScoreManager scores = ScoreManager.Instance!;
        int changes = 0;
        void Listen() => changes++;
        ScoreManager.PlacementChanged += Listen;
        try
        {
            // Choosing the placement that is already current raises no event.
            scores.ChangePlacement(ScoreManager.DEFAULT);
            Assert.Equal(0, changes);
            scores.AddScore(40);
            scores.UpdateScores();
            Assert.Equal(12, scores.GetBestScore("Arena"));

            scores.ChangePlacement("Arena");
            Assert.Equal(1, changes);
            Assert.Equal(12, scores.BestScore);
            // The session best belongs to the placement too: Arena has a stored best of 12 but
            // nothing scored in this session, and the default placement gets its 40 back on
            // return.
            Assert.Equal(0, scores.BestSessionScore);
            Assert.Equal(40, scores.GetBestScore(ScoreManager.DEFAULT));

            scores.ChangePlacement(ScoreManager.DEFAULT);
            Assert.Equal(40, scores.BestSessionScore);
            Assert.Equal(40, scores.GetBestScore());
        }
        finally
        {
            ScoreManager.PlacementChanged -= Listen;
        }
    }

    /// <summary>
    /// The level wraps around the three palettes by remainder: 7 % 3 = 1 and 9 % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 1)]
    [InlineData(9, 0)]
    public void PalettesRepeatInOrder(int level, int expected)
    {
        using var world = new EconomyBootWorld();
        SimplePaletteScriptable[] palettes = [new(), new(), new()];
        var obj = new SceneObject("Palettes");
        obj.AddComponent(new SimplePaletteManager { m_palettes = [.. palettes] });
        world.Add(obj);
        Assert.Same(palettes[expected], SimplePaletteManager.Instance!.GetPaletteForLevel(level));
    }
}
