using System.Globalization;
using Platform;
using Platform.UI;
using VTGameplay;
using VTUserInterface;

/// <summary>Names the level and what it asks, waits for the player's first press on the touch area and then starts play.</summary>
public sealed class StartScreen : Screen
{
    internal bool m_gameStarted;
    internal TextLabel? m_levelNumberText;
    internal TextLabel? m_goalText;
    internal TextLabel[] m_stars = [];
    internal Color m_starEarnedColor = Color.Yellow;
    internal Color m_starMissedColor = Color.Gray;

    /// <summary>What a level asking for <paramref name="required"/> deliveries tells the player.</summary>
    public static string GoalText(int required) => required == 1
        ? "Carry 1 patient to the ambulance"
        : "Carry " + required.ToString(CultureInfo.InvariantCulture) + " patients to the ambulance";

    protected override void OnCreate()
    {
        TouchArea.Input += TouchAreaEvent;
    }

    protected override void OnDestroy()
    {
        TouchArea.Input -= TouchAreaEvent;
    }

    // The first start screen shows before the level has loaded; the one that replaces it knows the level.
    protected override void OnEnable()
    {
        GameManager? manager = GameManager.Instance;
        if (manager == null)
        {
            return;
        }
        if (m_levelNumberText != null)
        {
            m_levelNumberText.Text = "Level " + (manager.CurrentLevelNumber() + 1).ToString(CultureInfo.InvariantCulture);
        }
        // The best this level was ever done in; a level not yet completed shows three stars to earn.
        int best = LevelStars.Best(manager.CurrentLevelNumber() + 1);
        for (int i = 0; i < m_stars.Length; i++)
        {
            m_stars[i].Color = i < best ? m_starEarnedColor : m_starMissedColor;
        }
        if (m_goalText != null)
        {
            Level? level = manager.CurrentLevel();
            bool known = level != null && !level.IsDestroyed;
            m_goalText.Text = known ? GoalText(level!.RequiredNumberOfRagdolls()) : "";
        }
    }

    public void TouchAreaEvent(TouchArea.PressType press)
    {
        // A replaced start screen stays subscribed until its destroy at the end of the frame; it is
        // switched off by then and must not start play a second time.
        if (press != TouchArea.PressType.DOWN || m_gameStarted || !IsActiveAndEnabled)
        {
            return;
        }
        Log.Info("press down");
        StartGame();
    }

    public void StartGame()
    {
        m_gameStarted = true;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        GameManager.Instance?.StartGame();
    }
}
