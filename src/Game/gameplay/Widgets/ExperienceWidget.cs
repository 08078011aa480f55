using System.Collections;
using System.Globalization;
using Platform;
using Platform.UI;

namespace VTGameplay;

/// <summary>
/// The experience level, the next level and a bar that fills towards the experience fraction: a
/// quarter of the gap per step, never less than the step value, jumping the last bit and every drop.
/// </summary>
public sealed class ExperienceWidget : Behaviour
{
    internal TextLabel? m_levelText;
    internal TextLabel? m_nextLevelText;
    internal Image? m_progressImage;
    internal string m_suffix = "";
    internal string m_prefix = "";
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    internal float m_stepValue = 0.02f;
    internal float m_value;
    internal float m_followValue;

    private SequenceHandle? m_transition;
    private WaitSeconds? m_wait;

    protected override void OnCreate()
    {
        ExperienceManager.XPChanged += HandleXPChanged;
        ExperienceManager.LevelUp += HandleLevelUp;
        Init();
        m_transition = StartSequence(TransitionXPBar());
    }

    protected override void OnEnable()
    {
        if (m_transition is { IsRunning: false })
        {
            m_transition = StartSequence(TransitionXPBar());
        }
    }

    protected override void OnDestroy()
    {
        ExperienceManager.XPChanged -= HandleXPChanged;
        ExperienceManager.LevelUp -= HandleLevelUp;
    }

    /// <summary>Rewrites the level labels and puts the bar at the current fraction at once.</summary>
    public void Init()
    {
        ExperienceManager? manager = ExperienceManager.Instance;
        if (manager == null)
        {
            return;
        }
        int level = manager.Level;
        if (m_levelText != null)
        {
            m_levelText.Text = LevelText(level + 1);
        }
        if (m_nextLevelText != null)
        {
            m_nextLevelText.Text = LevelText(level + 2);
        }
        float v = manager.CurrentXPNormalized;
        m_value = v;
        SetValue(v, false);
    }

    public void SetValue(float newValue, bool animate)
    {
        if (animate && MathUtil.Approximately(newValue, m_value))
        {
            // Same target: a fill in progress goes on undisturbed.
        }
        else if (animate)
        {
            m_followValue = m_value;
        }
        else
        {
            m_followValue = newValue;
        }
        m_value = newValue;
        if (m_progressImage != null)
        {
            m_progressImage.FillAmount = m_followValue;
        }
    }

    public void HandleXPChanged(float obj) => SetValue(obj, true);

    public void HandleLevelUp(int obj, int reward)
    {
        _ = obj;
        _ = reward;
        Init();
    }

    public IEnumerator TransitionXPBar()
    {
        while (true)
        {
            m_followValue = NextFill(m_followValue, m_value, m_valueInterpSpeed, m_stepValue);
            if (m_progressImage != null)
            {
                m_progressImage.FillAmount = m_followValue;
            }
            if (m_wait == null || m_wait.Seconds != m_valueDelay)
            {
                m_wait = Wait.Seconds(m_valueDelay);
            }
            yield return m_wait;
        }
    }

    /// <summary>One step of the bar from <paramref name="shown"/> towards <paramref name="target"/>.</summary>
    internal static float NextFill(float shown, float target, int speed, float stepValue)
    {
        float d = target - shown;
        if (MathUtil.Approximately(shown, target) || d < stepValue)
        {
            return target;
        }
        float step = d / Math.Max(1, speed);
        if (step < stepValue)
        {
            step = stepValue;
        }
        return shown + step;
    }

    private string LevelText(int level) => string.Concat(m_prefix, " ", level.ToString(CultureInfo.CurrentCulture), " ", m_suffix);
}
