/*
 * Fills up to three score labels according to the role in m_where. OnStart subscribes to the score
 * manager's static events and runs InternalInit, which picks the role's method; later enables and
 * placement changes run it again. The start and game roles show a zero score beside the stored
 * records, and the game role then follows live score changes. The game-over role compares the
 * score with the records before committing it.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using VTCore;

namespace VTGameplay;

/// <summary>
/// Score, best score and session best in one of three roles. On the game-over screen it flags a
/// new record with its decorations and sound and commits the scores; re-enabling it runs that
/// again with the committed values.
/// </summary>
public sealed class ScoreWidget : Behaviour
{
    public enum TYPE
    {
        START = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    internal TYPE m_where;
    internal TextLabel? m_score;
    internal TextLabel? m_bestScore;
    internal TextLabel? m_sessionBestScore;
    internal string m_suffix = "";
    internal bool m_useUpdatedRecords;
    internal SceneObject? m_bestTag;
    internal SceneObject? m_dailyBestTag;
    internal SceneObject[] m_toDisableOnBest = [];
    internal SceneObject[] m_toDisableOnSessionBest = [];
    internal bool m_started;
    /// <summary>
    /// These record which handlers OnStart added, so OnDestroy removes just those, even if m_where
    /// has changed since or OnStart never ran.
    /// </summary>
    private bool m_subscribedScore;
    private bool m_subscribedPlacement;

    protected override void OnStart()
    {
        if (m_where == TYPE.GAME)
        {
            ScoreManager.ScoreChanged += ScoreManager_ScoreChanged;
            m_subscribedScore = true;
        }
        ScoreManager.PlacementChanged += ScoreManager_SendPlacementChangedChangedEvent;
        m_subscribedPlacement = true;
        InternalInit();
        m_started = true;
    }

    protected override void OnEnable()
    {
        // An enable that comes before OnStart is ignored; otherwise the first showing of a
        // game-over screen would commit its scores twice.
        if (m_started)
        {
            InternalInit();
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribedScore)
        {
            ScoreManager.ScoreChanged -= ScoreManager_ScoreChanged;
        }
        if (m_subscribedPlacement)
        {
            ScoreManager.PlacementChanged -= ScoreManager_SendPlacementChangedChangedEvent;
        }
    }

    public void InternalInit()
    {
        switch (m_where)
        {
            case TYPE.START:
                StartAsStartScreen();
                break;
            case TYPE.GAME:
                StartAsGameScreen();
                break;
            case TYPE.GAMEOVER:
                StartAsGameOverScreen();
                break;
        }
    }

    public void StartAsStartScreen() => ShowIdle();

    public void StartAsGameScreen() => ShowIdle();

    public void StartAsGameOverScreen()
    {
        ScoreManager? manager = ScoreManager.Instance;
        if (manager == null)
        {
            // With no manager the labels and decorations keep their current state.
            return;
        }
        // All three values are copied before UpdateScores, so the comparisons below use the
        // records as they stood before this commit.
        int score = manager.Score;
        int best = manager.BestScore;
        int sessionBest = manager.BestSessionScore;
        // A tie is no record. With best 100 and session best 80, a score of 120 lights only the
        // best tag, 90 only the daily tag, and 100 again only the daily tag.
        bool newBest = score > best;
        m_bestTag?.SetActive(newBest);
        if (newBest)
        {
            PlayNewRecord();
        }
        m_dailyBestTag?.SetActive(!newBest && score > sessionBest);
        foreach (SceneObject obj in m_toDisableOnBest)
        {
            obj.SetActive(score <= best);
        }
        // Unlike the daily tag, this list ignores newBest: a score of 120 against 100 and 80 hides
        // the objects of both lists.
        foreach (SceneObject obj in m_toDisableOnSessionBest)
        {
            obj.SetActive(score <= sessionBest);
        }
        if (m_useUpdatedRecords)
        {
            manager.UpdateScores();
        }
        SetScore(score);
        SetBestScore(best);
        SetSessionScore(sessionBest);
        if (!m_useUpdatedRecords)
        {
            manager.UpdateScores();
        }
    }

    public void SetScore(int value) => Show(m_score, value);

    public void SetBestScore(int value) => Show(m_bestScore, value);

    public void SetSessionScore(int value) => Show(m_sessionBestScore, value);

    public void ScoreManager_ScoreChanged(int newScore) => SetScore(newScore);

    public void ScoreManager_SendPlacementChangedChangedEvent() => InternalInit();

    // Counted for diagnostics: without an audio manager the sound itself is silently skipped.
    internal int m_newRecordSoundsPlayed;

    private void PlayNewRecord()
    {
        m_newRecordSoundsPlayed++;
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.NewRecord);
    }

    private void ShowIdle()
    {
        // The score label starts from 0 instead of the manager's current score; in the game role
        // the next ScoreChanged replaces it.
        SetScore(0);
        ScoreManager? manager = ScoreManager.Instance;
        SetBestScore(manager?.BestScore ?? 0);
        SetSessionScore(manager?.BestSessionScore ?? 0);
    }

    private void Show(TextLabel? label, int value)
    {
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.CurrentCulture) + m_suffix;
        }
    }
}
