/*
 * Tests the experience bar with its level labels, and the score panel in its start, game and
 * game-over roles. XpManager and XpWidget set up the bar, and WatchFill records its fill as frames
 * pass. Score builds a panel after Play has prepared a session best and an uncommitted score in
 * ScoreManager. The order matters: the game-over panel reads and commits that score as it starts,
 * so Play has to run first.
 */
using Platform;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Economy;

public class ProgressWidgetTests
{
    /// <summary>
    /// Experience is added before ExperienceManager on the same object, and both are in place when
    /// the object joins the scene. The accumulative setting keeps its default, on which the
    /// expected fractions depend.
    /// </summary>
    private static ExperienceManager XpManager(EconomyBootWorld world, params int[] targets)
    {
        var obj = new SceneObject("Experience");
        obj.AddComponent(new Experience { m_xpData = new ExpData { levelData = [.. targets.Select(t => new ExpData.LevelData(t, 5))] } });
        obj.AddComponent(new ExperienceManager());
        world.Add(obj);
        return ExperienceManager.Instance!;
    }

    /// <summary>
    /// Without labels the two text fields stay unset, and the widget has to drive the bar alone.
    /// </summary>
    private static ExperienceWidget XpWidget(EconomyBootWorld world, bool labels)
    {
        var obj = new SceneObject("XpWidget");
        var widget = new ExperienceWidget { m_progressImage = obj.AddComponent<Image>(), m_prefix = "Lv", m_suffix = "!" };
        if (labels)
        {
            widget.m_levelText = new SceneObject("Level", obj.Transform).AddComponent<TextLabel>();
            widget.m_nextLevelText = new SceneObject("Next", obj.Transform).AddComponent<TextLabel>();
        }
        obj.AddComponent(widget);
        world.Add(obj);
        return widget;
    }

    /// <summary>Fill amounts after each change, stepping frames of 0.01 s.</summary>
    private static List<float> WatchFill(EconomyBootWorld world, ExperienceWidget widget, int frames)
    {
        var seen = new List<float>();
        // Starts from the fill already shown, so the list holds only changes made during these
        // frames.
        float last = widget.m_progressImage!.FillAmount;
        for (int i = 0; i < frames; i++)
        {
            world.Runtime.Step(0.01f);
            float now = widget.m_progressImage.FillAmount;
            if (now != last)
            {
                seen.Add(now);
                last = now;
            }
        }
        return seen;
    }

    [Fact]
    public void TheBarFillsFromEmptyToFullInThirteenSteps()
    {
        using var world = new EconomyBootWorld();
        XpManager(world, 100, 200);
        ExperienceWidget widget = XpWidget(world, labels: false);
        world.Frames(1);
        widget.HandleXPChanged(1f);
        List<float> fills = WatchFill(world, widget, 100);
        // Nine quarter steps reach 0.9249 and leave 0.0751. A quarter of that, 0.0188, is below
        // the minimum, so the fill goes on to 0.9449, 0.9649 and 0.9849; the last gap of 0.0151 is
        // smaller than one minimum step, and the thirteenth change lands on 1.
        Assert.Equal(13, fills.Count);
        Assert.Equal(0.25f, fills[0], 5);
        Assert.Equal(0.4375f, fills[1], 5);
        Assert.Equal(1f, fills[^1]);
        // The quarter steps give way to the 0.02 minimum before the final jump.
        Assert.Equal(0.02f, fills[10] - fills[9], 4);
        Assert.Equal(0.02f, fills[11] - fills[10], 4);
        Assert.True(1f - fills[11] < 0.02f);
    }

    [Fact]
    public void ADropJumpsAtTheNextStep()
    {
        using var world = new EconomyBootWorld();
        XpManager(world, 100, 200);
        ExperienceWidget widget = XpWidget(world, labels: false);
        widget.SetValue(0.8f, false);
        widget.HandleXPChanged(0.3f);
        // The new value does not move the bar by itself. The drop shows at the next step and in
        // one piece, unlike a rise.
        Assert.Equal(0.8f, widget.m_progressImage!.FillAmount);
        Assert.Equal([0.3f], WatchFill(world, widget, 10));
    }

    [Fact]
    public void LabelsShowThisAndTheNextLevelAndALevelUpRewritesThem()
    {
        using var world = new EconomyBootWorld();
        ExperienceManager xp = XpManager(world, 100, 250);
        ExperienceWidget widget = XpWidget(world, labels: true);
        // Levels count from 0 but the labels from 1, and a space separates the number from the
        // prefix and the suffix.
        Assert.Equal("Lv 1 !", widget.m_levelText!.Text);
        Assert.Equal("Lv 2 !", widget.m_nextLevelText!.Text);
        // 175 points pass the first target of 100, which gives level 1. The labels change within
        // this call, while the bar needs frames.
        xp.GiveXP(175);
        Assert.Equal("Lv 2 !", widget.m_levelText.Text);
        Assert.Equal("Lv 3 !", widget.m_nextLevelText.Text);
        world.Frames(30);
        // 175 lies halfway from 100 to 250: 75 / 150 = 0.5.
        Assert.Equal(0.5f, widget.m_progressImage!.FillAmount, 4);
    }

    /// <summary>
    /// The tags and the objects to hide are separate children, so a test can check each one's
    /// active state. One frame runs before the widget is returned, so its state is read after
    /// start-up.
    /// </summary>
    private static ScoreWidget Score(EconomyBootWorld world, ScoreWidget.TYPE role, bool useUpdated = false)
    {
        var obj = new SceneObject("Score");
        var widget = new ScoreWidget
        {
            m_where = role,
            m_score = new SceneObject("S", obj.Transform).AddComponent<TextLabel>(),
            m_bestScore = new SceneObject("B", obj.Transform).AddComponent<TextLabel>(),
            m_sessionBestScore = new SceneObject("T", obj.Transform).AddComponent<TextLabel>(),
            m_suffix = " pts",
            m_useUpdatedRecords = useUpdated,
            m_bestTag = new SceneObject("BestTag", obj.Transform),
            m_dailyBestTag = new SceneObject("DailyTag", obj.Transform),
            m_toDisableOnBest = [new SceneObject("HideOnBest", obj.Transform)],
            m_toDisableOnSessionBest = [new SceneObject("HideOnSession", obj.Transform)],
        };
        obj.AddComponent(widget);
        world.Add(obj);
        world.Frames(1);
        return widget;
    }

    /// <summary>
    /// UpdateScores commits sessionBest, and the second SetScore leaves score uncommitted for the
    /// widget to handle. Keep sessionBest at or below the stored best, or the commit raises the
    /// best as well.
    /// </summary>
    private static void Play(int sessionBest, int score)
    {
        ScoreManager scores = ScoreManager.Instance!;
        scores.SetScore(sessionBest);
        scores.UpdateScores();
        scores.SetScore(score);
    }

    [Theory]
    [InlineData(ScoreWidget.TYPE.START)]
    [InlineData(ScoreWidget.TYPE.GAME)]
    public void StartAndGameRolesShowAZeroScoreAndTheBests(ScoreWidget.TYPE role)
    {
        // The key is bestScore followed by the placement name, so this spelling has to match the
        // manager's default placement exactly or the stored 80 is not found.
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreDetaulf", 80));
        Play(30, 12);
        ScoreWidget widget = Score(world, role);
        Assert.Equal("0 pts", widget.m_score!.Text);
        Assert.Equal("80 pts", widget.m_bestScore!.Text);
        Assert.Equal("30 pts", widget.m_sessionBestScore!.Text);
        ScoreManager.Instance!.AddScore(5);
        // The manager still holds the 12 from Play although the label began at 0, so adding 5
        // gives 17. The GAME role follows the change and START does not.
        Assert.Equal(role == ScoreWidget.TYPE.GAME ? "17 pts" : "0 pts", widget.m_score.Text);
    }

    /// <summary>
    /// A record needs a strictly higher score: 80 against a best of 80 counts only for the session,
    /// and 30 against a session best of 30 counts for nothing. 100 beats both, yet only the best
    /// tag shows, while the objects of both hide lists are switched off.
    /// </summary>
    [Theory]
    // best, session best, score -> best tag, daily tag, hide-on-best active, hide-on-session active, record sound
    [InlineData(80, 30, 100, true, false, false, false, 1)]
    [InlineData(80, 30, 80, false, true, true, false, 0)]
    [InlineData(80, 30, 50, false, true, true, false, 0)]
    [InlineData(80, 30, 30, false, false, true, true, 0)]
    [InlineData(80, 30, 10, false, false, true, true, 0)]
    public void TheGameOverRoleFlagsRecords(int best, int session, int score, bool bestTag, bool dailyTag, bool hideOnBest, bool hideOnSession, int sounds)
    {
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreDetaulf", best));
        Play(session, score);
        ScoreWidget widget = Score(world, ScoreWidget.TYPE.GAMEOVER);
        Assert.Equal(bestTag, widget.m_bestTag!.ActiveSelf);
        Assert.Equal(dailyTag, widget.m_dailyBestTag!.ActiveSelf);
        Assert.Equal(hideOnBest, widget.m_toDisableOnBest[0].ActiveSelf);
        Assert.Equal(hideOnSession, widget.m_toDisableOnSessionBest[0].ActiveSelf);
        Assert.Equal(sounds, widget.m_newRecordSoundsPlayed);
        Assert.Equal($"{score} pts", widget.m_score!.Text);
        Assert.Equal($"{best} pts", widget.m_bestScore!.Text);
        // The game-over role commits the score and then clears it, so the manager is back at 0
        // while the label still shows the result.
        Assert.Equal(0, ScoreManager.Instance!.Score);
    }

    /// <summary>
    /// The expected texts are the same for both values of m_useUpdatedRecords.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LabelsShowTheValuesFromBeforeTheCommitAndReEnablingRunsAgainWithCommittedOnes(bool useUpdated)
    {
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreDetaulf", 20));
        Play(10, 60);
        ScoreWidget widget = Score(world, ScoreWidget.TYPE.GAMEOVER, useUpdated);
        Assert.Equal("60 pts", widget.m_score!.Text);
        Assert.Equal("20 pts", widget.m_bestScore!.Text);
        Assert.Equal("10 pts", widget.m_sessionBestScore!.Text);
        // The manager already has the new best of 60, while the label keeps the 20 it read before
        // the commit.
        Assert.Equal(60, ScoreManager.Instance!.BestScore);

        // Switching the object off and on repeats the game-over pass with the cleared score. 0
        // beats nothing, so the best tag goes off and the object hidden for a best comes back.
        widget.SceneObject.SetActive(false);
        widget.SceneObject.SetActive(true);
        Assert.Equal("0 pts", widget.m_score.Text);
        Assert.Equal("60 pts", widget.m_bestScore.Text);
        Assert.Equal("60 pts", widget.m_sessionBestScore.Text);
        Assert.False(widget.m_bestTag!.ActiveSelf);
        Assert.True(widget.m_toDisableOnBest[0].ActiveSelf);
    }

    [Fact]
    public void APlacementChangeRefreshesEveryRole()
    {
        using var world = new EconomyBootWorld(s => s.SetInt("bestScoreArena", 44));
        ScoreWidget widget = Score(world, ScoreWidget.TYPE.START);
        // Nothing is stored for the default placement, so its best reads as 0.
        Assert.Equal("0 pts", widget.m_bestScore!.Text);
        // The new placement has its own stored best, and the label is refreshed within this call,
        // before any frame.
        ScoreManager.Instance!.ChangePlacement("Arena");
        Assert.Equal("44 pts", widget.m_bestScore.Text);
    }
}
