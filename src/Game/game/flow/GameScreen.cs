using Platform;
using Platform.Animation;
using Platform.UI;
using VTUserInterface;

/// <summary>The in-game screen: the level label, and the level-complete sequence when the level is done.</summary>
public sealed class GameScreen : Screen
{
    public const string LEVEL_COMPLETE_STATE = "LevelComplete";

    internal SceneObject? m_levelCompleteSequence;
    internal Animator? m_levelCompleteAnimator;
    internal TextLabel? m_levelNumberText;
    internal SceneObject? m_pauseButton;

    protected override void OnCreate()
    {
        GameplayEvents.LevelComplete += GameplayEvent_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelComplete -= GameplayEvent_LevelComplete;
    }

    protected override void OnEnable()
    {
        if (m_levelNumberText != null && GameManager.Instance is { } manager)
        {
            m_levelNumberText.Text = "Level " + (manager.CurrentLevelNumber() + 1);
        }
    }

    public void GameplayEvent_LevelComplete()
    {
        // A completed level cannot pause: its number has already moved on.
        m_pauseButton?.SetActive(false);
        m_levelCompleteSequence?.SetActive(true);
        m_levelCompleteAnimator?.Play(LEVEL_COMPLETE_STATE, -1, 0f);
    }
}
