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
    internal TextLabel? m_rewardText;
    internal TextLabel[] m_stars = [];
    internal Color m_starEarnedColor = Color.Yellow;
    internal Color m_starMissedColor = Color.Gray;

    // Steps of the coin count-up and the seconds between them: a second in all, inside the animation.
    internal int m_coinSteps = 20;
    internal float m_coinStepSeconds = 0.05f;

    protected override void OnStart()
    {
        ShowTreasureCount(0);
    }

    // The overlay shows once per level, when it is complete: its stars at once, the coins from nothing.
    protected override void OnEnable()
    {
        ShowStars(GameManager.Instance?.LevelStarsEarned() ?? 0);
        ShowCoins(0);
    }

    /// <summary>Lights the first <paramref name="stars"/> of the banner's stars.</summary>
    public void ShowStars(int stars)
    {
        for (int i = 0; i < m_stars.Length; i++)
        {
            m_stars[i].Color = i < stars ? m_starEarnedColor : m_starMissedColor;
        }
    }

    public void ShowCoins(long coins)
    {
        if (m_rewardText != null)
        {
            m_rewardText.Text = VTGameplay.CountUpStep.Format("+$", coins, null);
        }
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
        StartSequence(CoinCountUpSequence());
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

    private IEnumerator CoinCountUpSequence()
    {
        long coins = GameManager.Instance?.LevelCoins() ?? 0;
        int steps = Math.Max(1, m_coinSteps);
        for (int i = 1; i <= steps; i++)
        {
            yield return Wait.Seconds(m_coinStepSeconds);
            // Through decimal, so a huge amount neither overflows nor loses its last digits.
            ShowCoins(i == steps ? coins : (long)(coins * (decimal)i / steps));
        }
    }

    private static int NumberOfTreasureChestsInLevel() => PickupableManager.Instance?.NumberOfTreasureChestsInLevel() ?? 0;
}
