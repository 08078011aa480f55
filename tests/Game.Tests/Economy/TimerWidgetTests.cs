/*
 * Checks TimerWidget as a countdown and as a count-up: its text formats, timed actions, finish
 * callback, pause and reset, and memory use. Make wires a label and the actions into the widget
 * before it joins the scene, and the tests then start it and advance frames. The frame counts
 * treat 60 frames as one second. Timed actions are judged by whole seconds, at most one fires per
 * second, and a fired action leaves m_timeActions.
 */
using Platform;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Economy;

public class TimerWidgetTests
{
    private static (TimerWidget Timer, TextLabel Label) Make(EconomyWorld world, TimerWidget.Format format, params (int Time, Action Call)[] actions)
    {
        var obj = new SceneObject("Timer");
        TextLabel label = obj.AddComponent<TextLabel>();
        var timer = new TimerWidget { m_display = label, m_displayFormat = format };
        foreach ((int time, Action call) in actions)
        {
            var action = new TimerWidget.TimeAction { time = time };
            action.action.AddListener(call);
            timer.m_timeActions.Add(action);
        }
        obj.AddComponent(timer);
        world.Scene.Add(obj);
        return (timer, label);
    }

    /// <summary>
    /// Values are rounded down before formatting: 125.5 becomes 125, or 2 * 60 + 5. Minutes run
    /// past 59 without turning into hours, and the plus-one format adds one after rounding, so 2.99
    /// reads 3 and 0 reads 1.
    /// </summary>
    [Theory]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 125.5f, "02:05")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 65f, "01:05")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 0.9f, "00:00")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 6000f, "100:00")]
    [InlineData(TimerWidget.Format.SECONDS, 2.99f, "2")]
    [InlineData(TimerWidget.Format.SECONDS_PLUS_1, 2.99f, "3")]
    [InlineData(TimerWidget.Format.SECONDS_PLUS_1, 0f, "1")]
    public void Formats(TimerWidget.Format format, float value, string expected)
    {
        Assert.Equal(expected, TimerWidget.FormatTime(format, value));
    }

    [Fact]
    public void AnUnknownFormatLeavesTheTextAlone()
    {
        using var world = new EconomyWorld();
        (TimerWidget timer, TextLabel label) = Make(world, (TimerWidget.Format)7);
        label.Text = "keep";
        // The timer runs for half a second here, so a format outside the known ones must be passed
        // over on updates as well as at the start.
        timer.StartTimer();
        world.Frames(30);
        Assert.Equal("keep", label.Text);
    }

    [Theory]
    [InlineData(TimerWidget.Format.SECONDS_PLUS_1, new[] { "3", "2", "1" })]
    [InlineData(TimerWidget.Format.SECONDS, new[] { "2", "1", "0" })]
    public void CountdownOfThreeSecondsShowsEachSecondAndStopsWithItsCallback(TimerWidget.Format format, string[] shown)
    {
        using var world = new EconomyWorld();
        (TimerWidget timer, TextLabel label) = Make(world, format);
        int finished = 0;
        var seen = new List<string>();
        timer.StartCountDown(3f, () => finished++);
        // Three seconds take about 180 frames, so the limit of 200 leaves room to finish while
        // still ending the loop if the timer never stops.
        for (int i = 0; i < 200 && timer.IsRunning(); i++)
        {
            world.Frames(1);
            if (seen.Count == 0 || seen[^1] != label.Text)
            {
                seen.Add(label.Text);
            }
        }
        Assert.False(timer.IsRunning());
        Assert.Equal(1, finished);
        Assert.Equal(0f, timer.GetTime());
        // The last frame shows 0 rounded down, which in the plus-one format still reads 1.
        Assert.Equal(shown, seen.ToArray());
        // Further frames after the stop must not call the callback a second time.
        world.Frames(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AFinishedCallbackThatRestartsTheCountdownIsShownAtOnce()
    {
        using var world = new EconomyWorld();
        (TimerWidget timer, TextLabel label) = Make(world, TimerWidget.Format.SECONDS);
        // The 0.01 seconds are shorter than one frame, so the first frame ends the countdown and
        // runs the callback, which starts a new one. The label must show the restarted 5 in that
        // same frame, not the finished 0.
        timer.StartCountDown(0.01f, () => timer.StartCountDown(5f, null));
        world.Frames(1);
        Assert.True(timer.IsRunning());
        Assert.Equal("5", label.Text);
    }

    [Fact]
    public void CountdownActionsFireOnceTheirSecondIsReachedLargestFirst()
    {
        using var world = new EconomyWorld();
        var fired = new List<(int Action, int At, double Value)>();
        // Declared ahead of Make because the actions capture it. They read it when they fire,
        // after the real timer has been assigned.
        TimerWidget timer = null!;
        (timer, _) = Make(world, TimerWidget.Format.SECONDS,
            (5, () => fired.Add((5, TimerWidget.ActionTime, timer.GetTime()))),
            (10, () => fired.Add((10, TimerWidget.ActionTime, timer.GetTime()))));
        timer.StartCountDown(12f, null);
        world.Frames(60 * 13);
        // The actions were listed as 5 then 10, but a countdown takes the largest time first.
        Assert.Equal([10, 5], fired.Select(f => f.Action));
        Assert.Equal([10, 5], fired.Select(f => f.At));
        // An action for 10 fires once the remaining time rounds down to 10, which is just below
        // 11.0 and not at 10.0.
        Assert.InRange(fired[0].Value, 10.9, 11.0);
        Assert.InRange(fired[1].Value, 5.9, 6.0);
    }

    [Fact]
    public void ActionsWithTheSameTimeFireOneSecondApart()
    {
        using var world = new EconomyWorld();
        var at = new List<int>();
        (TimerWidget timer, _) = Make(world, TimerWidget.Format.SECONDS,
            (4, () => at.Add(TimerWidget.ActionTime)), (4, () => at.Add(TimerWidget.ActionTime)));
        timer.StartCountDown(6f, null);
        world.Frames(60 * 7);
        // Both actions are due at second 4, but one fires per second, so the other waits until
        // second 3. ActionTime gives the second of firing, not the time set on the action.
        Assert.Equal([4, 3], at);
    }

    [Fact]
    public void CountUpFiresEarlyOnePerSecondAndSkipsTimesAlreadyPassed()
    {
        using var world = new EconomyWorld();
        var order = new List<int>();
        (TimerWidget timer, _) = Make(world, TimerWidget.Format.SECONDS,
            (3, () => order.Add(3)), (0, () => order.Add(0)), (7, () => order.Add(7)), (1, () => order.Add(1)));
        timer.StartTimer();
        world.Frames(60 * 10);
        // Second 0 fires 7, second 1 fires 3; 1 is reached at second 2 but 2 > 1, and nothing later fires.
        Assert.Equal([7, 3], order);
        // The actions for 1 and 0 stay in the list, since the elapsed second had already passed
        // them when their turn came.
        Assert.Equal(2, timer.m_timeActions.Count);
    }

    [Fact]
    public void AStoppedCountdownFiresAtMostOneMoreActionAndNeverANegativeOne()
    {
        using var world = new EconomyWorld();
        var order = new List<int>();
        (TimerWidget timer, _) = Make(world, TimerWidget.Format.SECONDS,
            (0, () => order.Add(0)), (0, () => order.Add(100)), (-1, () => order.Add(-1)));
        timer.StartCountDown(0.5f, null);
        // Two seconds go well past the half-second countdown. Of the two actions at 0 just the
        // first listed one fires, and the other stays in the list together with the one at -1.
        world.Frames(120);
        Assert.Equal([0], order);
        Assert.Equal(2, timer.m_timeActions.Count);
    }

    [Fact]
    public void ResetReturnsToTheStartValueAndKeepsTheRunningState()
    {
        using var world = new EconomyWorld();
        (TimerWidget timer, _) = Make(world, TimerWidget.Format.SECONDS);
        timer.StartCountDown(30f, null);
        world.Frames(120);
        Assert.InRange(timer.GetTime(), 27.9f, 28.1f);
        // Reset goes back to the value the timer was started with, 30 for this countdown and 0 for
        // the count-up below, and leaves it running or paused as it was.
        timer.Reset();
        Assert.Equal(30f, timer.GetTime());
        Assert.True(timer.IsRunning());

        timer.StartTimer();
        world.Frames(90);
        timer.PauseTimer();
        timer.Reset();
        Assert.Equal(0f, timer.GetTime());
        Assert.False(timer.IsRunning());
        world.Frames(30);
        Assert.Equal(0f, timer.GetTime());

        timer.ResumeTimer();
        // The time may go below zero for a moment: -0.5 + 10 = 9.5, plus one frame of about 0.017.
        // Stopping at zero would give about 10.02 and miss the range.
        timer.AddTime(-0.5f);
        timer.AddTime(10f);
        world.Frames(1);
        Assert.InRange(timer.GetTime(), 9.5f, 9.52f);
    }

    [Fact]
    public void SteadyRunningDoesNotAllocateBetweenSeconds()
    {
        using var world = new EconomyWorld();
        (TimerWidget timer, _) = Make(world, TimerWidget.Format.MINUTES_SECONDS);
        timer.StartTimer();
        world.Frames(5);
        // Moves the time to 0.1, early in a second, which leaves about 54 frames before the label
        // needs a new text. The frame that follows lets the widget settle before the measurement
        // starts.
        timer.AddTime(-timer.GetTime() + 0.1f);
        world.Frames(1);
        Assert.Equal(0, Allocations.Least(() => world.Frames(10)));
    }
}
