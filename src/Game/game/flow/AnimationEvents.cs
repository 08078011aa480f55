using System.Collections;
using Platform;
using Platform.UI;

/// <summary>
/// Sits on the level-complete overlay's animator so that its animation can count up the delivered
/// treasure chests and end the level at set moments.
/// </summary>
public sealed class AnimationEvents : Behaviour
{
    internal TextLabel? m_treasureCountText;
    internal SceneObject? m_treasureTextParent;
    internal float m_totupSpeed = 0.1f;

    protected override void OnStart()
    {
        ShowTreasureCount(0);
    }

    /// <summary>Shows n of the level's chests, or hides the tally in a level without chests.</summary>
    public void ShowTreasureCount(int n)
    {
        int total = NumberOfTreasureChestsInLevel();
        if (total == 0)
        {
            m_treasureTextParent?.SetActive(false);
            return;
        }
        m_treasureTextParent?.SetActive(true);
        if (m_treasureCountText != null)
        {
            m_treasureCountText.Text = n + "/" + total;
        }
    }

    /// <summary>Animation event: counts the tally up to the chests delivered in this level.</summary>
    public void StartChestTotUp()
    {
        StartSequence(StartChestTotUpSequence());
    }

    /// <summary>Animation event at the end of the level-complete animation.</summary>
    public void EndOfLevelCompleteSequence()
    {
        GameManager.Instance?.EndOfEndOfLevelSequence();
    }

    private IEnumerator StartChestTotUpSequence()
    {
        int delivered = GameManager.Instance?.NumberOfDeliveredTreasureChests() ?? 0;
        for (int i = 0; i < delivered; i++)
        {
            yield return Wait.Seconds(m_totupSpeed);
            ShowTreasureCount(i + 1);
        }
    }

    private static int NumberOfTreasureChestsInLevel() => PickupableManager.Instance?.NumberOfTreasureChestsInLevel() ?? 0;
}
