/*
 * Runs scripted input through a Runtime and checks what InputState reports after each step. Script
 * frame n takes effect in the nth Step, so the tests count steps exactly, and edges such as
 * PointerDown hold for a single step. Clicks by element name are resolved against a live UI scene
 * and go through its normal hit testing. The last two tests record a session, feed the text to a
 * second Runtime started from zero, and require the same states frame by frame.
 */
using System.Numerics;
using Platform.Input;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void WindowPixelsBecomeYUpPositionsWithPressEdges()
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        runtime.InputSource = ScriptedInput.FromText("1 down 100 50\n2 move 110 60\n3 up 120 70\n");
        InputState input = runtime.Input;

        runtime.Step(1f / 60f);
        // Scripts give window pixels with y growing downwards, while InputState has y growing
        // upwards: 960 - 50 = 910.
        Assert.Equal(new Vector2(100, 910), input.PointerPosition);
        Assert.True(input.PointerDown && input.PointerHeld && input.GetButtonDown("Fire1"));

        runtime.Step(1f / 60f);
        Assert.Equal(new Vector2(110, 900), input.PointerPosition);
        // The delta is in the flipped space too: window y went from 50 to 60, so the pointer moved
        // down by 10.
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        Assert.True(input.PointerHeld && !input.PointerDown && !input.PointerUp);

        runtime.Step(1f / 60f);
        Assert.Equal(new Vector2(120, 890), input.PointerPosition);
        Assert.True(input.PointerUp && input.GetButtonUp("Fire1") && !input.PointerHeld);

        runtime.Step(1f / 60f);
        // A frame without commands must clear the release edge from the step before.
        Assert.False(input.PointerUp || input.PointerDown || input.PointerHeld);
    }

    [Fact]
    public void KeyPressLastsOneFrame()
    {
        using var runtime = new Runtime();
        runtime.InputSource = ScriptedInput.FromText("2 key Escape");

        runtime.Step(1f / 60f);
        Assert.False(runtime.Input.WasKeyPressed("Escape"));
        runtime.Step(1f / 60f);
        // The lower-case name finds the key as well, so lookup ignores case.
        Assert.True(runtime.Input.WasKeyPressed("escape"));
        runtime.Step(1f / 60f);
        Assert.False(runtime.Input.WasKeyPressed("Escape"));
    }

    /// <summary>
    /// Puts the button 200 below the screen's centre; at 540 by 960 its own centre is (270, 480 -
    /// 200) = (270, 280), which is where a click by name must land. The caller owns the returned
    /// scene and disposes it.
    /// </summary>
    private static (UiTestScene Ui, Button Play) MenuWithPlayButton()
    {
        var ui = new UiTestScene();
        RectTransform rt = UiTestScene.Element("play", ui.Root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -200), new Vector2(200, 80));
        UiTestScene.Add<Image>(rt);
        return (ui, UiTestScene.Add<Button>(rt));
    }

    [Fact]
    public void ClickPressesTheNamedButtonAndReleasesOnTheNextFrame()
    {
        (UiTestScene ui, Button play) = MenuWithPlayButton();
        using UiTestScene owned = ui;
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        var script = ScriptedInput.FromText("# start\n3 click play\n");
        ui.Runtime.InputSource = script;

        // A click takes two frames: the press on frame 3 and the release on frame 4. The listener
        // runs on the release, so the count is still zero here.
        ui.Runtime.RunFrames(3);
        Assert.Equal(0, clicks);
        Assert.True(ui.Runtime.Input.PointerDown);
        Assert.Equal(new Vector2(270, 280), ui.Runtime.Input.PointerPosition);
        Assert.False(script.IsFinished);

        ui.Runtime.Step(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.True(ui.Runtime.Input.PointerUp);
        Assert.True(script.IsFinished);
        // The script's length includes the implied release, one frame past the last line's own
        // number.
        Assert.Equal(4, script.LastFrame);
    }

    [Fact]
    public void ClickOnACoveredElementGoesToWhatCoversIt()
    {
        (UiTestScene ui, Button play) = MenuWithPlayButton();
        using UiTestScene owned = ui;
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        // The overlay joins the same root after the button and fills the screen, so it lies on
        // top. The name only decides where the pointer goes; whatever is uppermost there receives
        // the events.
        RectTransform cover = UiTestScene.Box("tutorial_overlay", ui.Root, 0, 0, 540, 960);
        UiTestScene.Add<RaycastTarget>(cover);
        var log = new List<string>();
        UiTestScene.Add<RecordingHandler>(cover).Log = log;
        ui.Runtime.InputSource = ScriptedInput.FromText("1 click play");

        ui.Runtime.RunFrames(2);

        Assert.Equal(0, clicks);
        Assert.Equal(["tutorial_overlay:down", "tutorial_overlay:up", "tutorial_overlay:click"], log);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("hidden")]
    [InlineData("offscreen")]
    public void ClickOnANameNotOnScreenStopsTheRunNamingTheLine(string name)
    {
        using UiTestScene ui = MenuWithPlayButton().Ui;
        // The theory's names fail for three reasons: no element has the name, the element is
        // switched off, or it lies at x = 2000, beyond the screen's edge.
        RectTransform hidden = UiTestScene.Box("hidden", ui.Root, 10, 10, 50, 50);
        hidden.SceneObject.SetActive(false);
        UiTestScene.Box("offscreen", ui.Root, 2000, 10, 50, 50);
        var script = ScriptedInput.FromText($"1 click play\n# then\n4 click {name}\n", sourceName: "menu.txt");
        ui.Runtime.InputSource = script;
        ui.Runtime.RunFrames(3);

        var e = Assert.Throws<InputScriptException>(() => ui.Runtime.Step(1f / 60f));

        Assert.StartsWith("menu.txt:3: ", e.Message);
        Assert.Contains($"4 click {name}", e.Message);
        Assert.Equal(3, e.Line);
        // The exception stops the step and is also kept on the script, as the same object.
        Assert.Same(e, script.Failure);
    }

    [Fact]
    public void RecordedSessionReplaysToTheSameInput()
    {
        using var first = new Runtime();
        first.InputSource = ScriptedInput.FromText("2 down 100 100\n3 move 120 90\n4 move 140 80\n6 up 140 80\n7 key Escape\n");
        var writer = new InputScriptWriter();
        var seen = new List<(Vector2, bool, bool)>();
        for (int i = 0; i < 8; i++)
        {
            first.Step(1f / 60f);
            // Recording has to follow the step, when Input holds that frame's state, and it stores
            // the frame number under which the replay will apply it.
            writer.Record(first.Input, first.Time.FrameCount);
            seen.Add((first.Input.PointerPosition, first.Input.PointerHeld, first.Input.WasKeyPressed("Escape")));
        }

        using var second = new Runtime();
        second.InputSource = ScriptedInput.FromText(writer.ToString());
        var replayed = new List<(Vector2, bool, bool)>();
        // The replay runs as many steps as the recording, so the quiet frames, such as 5 and 8,
        // are compared as well.
        for (int i = 0; i < 8; i++)
        {
            second.Step(1f / 60f);
            replayed.Add((second.Input.PointerPosition, second.Input.PointerHeld, second.Input.WasKeyPressed("Escape")));
        }

        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void HeldKeysTapsAndTheStickFromADeviceReplayExactly()
    {
        // Frame by frame: keys down on the device, keys tapped between frames, the stick.
        (string[] Down, string[] Tapped, Vector2 Stick)[] session =
        [
            ([], [], Vector2.Zero),
            ([KeyNames.UP], [], new Vector2(0.1f, 1f / 3f)),
            ([KeyNames.UP, KeyNames.RIGHT], [KeyNames.ENTER], new Vector2(-0.70710677f, 0.70710677f)),
            ([KeyNames.RIGHT], [KeyNames.ESCAPE, KeyNames.P], new Vector2(-0.70710677f, 0.70710677f)),
            ([], [], new Vector2(1e-7f, -1f)),
            ([KeyNames.F11], [KeyNames.F11], Vector2.Zero),
            ([], [], Vector2.Zero),
        ];
        using var first = new Runtime();
        var device = new DeviceInput();
        // The recorder stands between the device and the runtime, so it writes down the input as
        // the runtime asks for it.
        var recorder = new RecordingInput(device, 7);
        first.InputSource = recorder;
        var seen = new List<string>();
        foreach ((string[] down, string[] tapped, Vector2 stick) in session)
        {
            for (int i = 0; i < KeyNames.All.Count; i++)
            {
                // The press and release both come before the key's state for the frame is set,
                // like a tap that ended between two frames. F11 is tapped and then also held in
                // the same frame.
                if (tapped.Contains(KeyNames.All[i]))
                {
                    device.KeyPressed(i);
                    device.KeyReleased(i);
                }
                // Set for each key on each frame, so a key missing from the list counts as up
                // again.
                device.SetKeyDown(i, down.Contains(KeyNames.All[i]));
            }
            device.Stick = stick;
            first.Step(1f / 60f);
            seen.Add(Describe(first.Input));
        }

        using var second = new Runtime();
        second.InputSource = ScriptedInput.FromText(recorder.Writer.ToString());
        var replayed = new List<string>();
        for (int i = 0; i < session.Length; i++)
        {
            second.Step(1f / 60f);
            replayed.Add(Describe(second.Input));
        }

        Assert.Equal(seen, replayed);
        // A tap between frames is written as held for one whole frame: Enter, tapped before the
        // third step, goes down on 3 and up on 4.
        Assert.Contains("3 keydown Enter", recorder.Writer.ToString());
        Assert.Contains("4 keyup Enter", recorder.Writer.ToString());
    }

    /// <summary>
    /// Puts a frame's whole key and stick state in one string, so a failed comparison shows which
    /// key differs. A held key just pressed reads "hp-". The R format gives text that parses back
    /// to the same float, so even a last-bit difference in the stick is noticed.
    /// </summary>
    private static string Describe(InputState s) => string.Join(' ', KeyNames.All.Select(k =>
        $"{k}:{(s.IsKeyHeld(k) ? 'h' : '-')}{(s.WasKeyPressed(k) ? 'p' : '-')}{(s.WasKeyReleased(k) ? 'r' : '-')}"))
        + $" stick {s.Stick.X:R} {s.Stick.Y:R}";
}
