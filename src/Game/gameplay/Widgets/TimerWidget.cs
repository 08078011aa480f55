using System.Globalization;
using Platform;
using Platform.UI;

namespace VTGameplay;

/// <summary>
/// Counts time up or down on a label and fires configured events as a countdown passes given whole
/// seconds. Actions are kept largest time first and fire at most one per change of second.
/// </summary>
public sealed class TimerWidget : Behaviour
{
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>An event fired when the timer's whole second first reaches or passes below <see cref="time"/>.</summary>
    public sealed class TimeAction : ICopiedOnInstantiate
    {
#pragma warning disable IDE1006 // Field names of the UI data.
        public int time;
        public ConfiguredEvent action = new();
#pragma warning restore IDE1006

        public object CopyFor(Func<object?, object?> remap) =>
            new TimeAction { time = time, action = (ConfiguredEvent)action.CopyFor(remap) };
    }

    internal TextLabel? m_display;
    internal Format m_displayFormat = Format.MINUTES_SECONDS;
    internal List<TimeAction> m_timeActions = [];
    internal float m_timer;
    internal bool m_running;
    internal bool m_countDown;
    internal float m_time;
    internal int m_lastSecond = -1;
    internal Action? m_countDownFinishedCallback;

    // The label text depends only on the whole second, so it is rebuilt only when that changes.
    private int m_shownSecond = int.MinValue;
    private Format m_shownFormat;
    private TextLabel? m_shownDisplay;

    /// <summary>The second at which the most recent action of any timer fired.</summary>
    public static int ActionTime => Runtime.Current?.Services.Find<LastAction>()?.m_second ?? 0;

    protected override void OnCreate()
    {
        m_timeActions.Sort(static (a, b) => b.time.CompareTo(a.time));
    }

    public void SetDisplay(TextLabel display) => m_display = display;

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    public void ResumeTimer() => m_running = true;

    public void PauseTimer() => m_running = false;

    /// <summary>A countdown goes back to its start value, a count-up timer to 0; running or not stays as it was.</summary>
    public void Reset() => m_timer = m_countDown ? m_time : 0f;

    public void StartCountDown(float seconds, Action? callback)
    {
        m_time = seconds;
        m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    /// <summary>Adds seconds to the value; negative values subtract.</summary>
    public void AddTime(float seconds) => m_timer += seconds;

    protected override void OnUpdate()
    {
        if (!m_running)
        {
            return;
        }
        float dt = Engine.Time.DeltaTime;
        if (m_countDown)
        {
            m_timer -= dt;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += dt;
        }
        // Read again: the finished callback may have restarted the timer.
        float value = m_timer;
        int second = (int)MathF.Floor(value);
        UpdateDisplay(value, second);
        CheckActions(second);
    }

    private void UpdateDisplay(float value, int second)
    {
        if (m_display == null)
        {
            return;
        }
        if (second == m_shownSecond && m_displayFormat == m_shownFormat && ReferenceEquals(m_display, m_shownDisplay))
        {
            return;
        }
        string? text = FormatTime(m_displayFormat, value);
        if (text == null)
        {
            return;
        }
        m_display.Text = text;
        m_shownSecond = second;
        m_shownFormat = m_displayFormat;
        m_shownDisplay = m_display;
    }

    /// <summary>The label text for <paramref name="value"/> seconds; null for a format value this widget does not know.</summary>
    internal static string? FormatTime(Format format, float value)
    {
        int second = (int)MathF.Floor(value);
        switch (format)
        {
            case Format.MINUTES_SECONDS:
                int minutes = (int)MathF.Floor(value / 60f);
                return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + (second % 60).ToString("00", CultureInfo.InvariantCulture);
            case Format.SECONDS:
                return second.ToString(CultureInfo.InvariantCulture);
            case Format.SECONDS_PLUS_1:
                return (second + 1).ToString(CultureInfo.InvariantCulture);
            default:
                return null;
        }
    }

    private void CheckActions(int second)
    {
        if (m_timeActions.Count == 0 || second == m_lastSecond)
        {
            return;
        }
        TimeAction first = m_timeActions[0];
        if (second <= first.time)
        {
            (SceneObject.Scene?.Runtime ?? Runtime.Current)?.Services.Get<LastAction>().m_second = second;
            // Removed before the call so an action that touches the timer sees the list without itself.
            m_timeActions.RemoveAt(0);
            first.action.Invoke();
        }
        m_lastSecond = second;
    }

    // Shared by every timer of one run.
    private sealed class LastAction
    {
        public int m_second;
    }
}
