/*
 * Checks the recording's text from both sides: InputScript.Parse reads handwritten scripts, good
 * and broken, and RecordingInput writes one that ScriptedInput plays back. The round trip uses two
 * runtimes stepped equally often, and compares the pointer each one showed after every step.
 * SequenceSource supplies the positions for the recorded half.
 */
using System.Numerics;
using Platform;
using Platform.Input;

namespace Game.Tests.Autoplay;

/// <summary>The recording's text: its header lines, the quit at the end, and pointer positions that survive the trip.</summary>
public sealed class RecordingFormatTests
{
    [Fact]
    public void TheHeaderGivesTheSeedAndSettingsAndTheCommandsFollow()
    {
        // The hand-written comment line is skipped, and the header lines do not show up among the
        // commands.
        List<InputCommand> commands = InputScript.Parse("# made by hand\nseed -12\nsetting LevelNum 4\n3 down 10 20\n9 quit\n", "rec", out InputScriptHeader header);

        Assert.Equal(-12, header.Seed);
        Assert.Equal([new KeyValuePair<string, int>("LevelNum", 4)], header.Settings);
        Assert.Equal([InputCommandKind.DOWN, InputCommandKind.QUIT], commands.Select(c => c.Kind));
        // A script without header lines yields the shared EMPTY instance, hence the check for
        // identity and not just equal content.
        Assert.Same(InputScriptHeader.EMPTY, Parsed("1 down 1 1\n"));
    }

    [Theory]
    [InlineData("seed\n", "'seed' takes one whole number")]
    [InlineData("seed 1.5\n", "'seed' takes one whole number")]
    [InlineData("seed 1\nseed 2\n", "the seed is given twice")]
    [InlineData("setting LevelNum\n", "'setting' takes a key and a whole number")]
    [InlineData("1 down 1 1\nseed 3\n", "'seed' belongs before the first command")]
    [InlineData("speed 3\n", "is not a whole number")]
    [InlineData("4 quit now\n", "'quit' takes no arguments")]
    public void ABrokenHeaderOrQuitLineNamesItsLine(string text, string problem)
    {
        InputScriptException e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "rec"));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The faulty line is the last in each text, so counting newlines gives its number: "seed
        // 1\nseed 2\n" must be reported as "rec:2:".
        Assert.StartsWith($"rec:{text.Count(c => c == '\n')}:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordedPointerIsSnappedSoThatTheReplayedOneIsTheSameFloat()
    {
        using var runtime = new Runtime();
        // None of these lies on the eighth-of-a-pixel grid: 100.3 becomes 100.25 and 0.1 becomes
        // 0.125. An error of 0.0625 on both axes makes a distance of about 0.0884, which is why
        // the limit below is 0.09.
        var positions = new[] { new Vector2(100.3f, 0.1f), new Vector2(269.99f, 959.93f), new Vector2(1f / 3f, 512.0625f) };
        var source = new SequenceSource(positions);
        var recorder = new RecordingInput(source, 5);
        // The recorder stands between source and runtime, so the recorded run itself sees the
        // snapped positions; otherwise it could drift from its replay.
        runtime.InputSource = recorder;
        var recorded = new List<Vector2>();
        for (int i = 0; i < positions.Length; i++)
        {
            runtime.Step(1f / 60f);
            recorded.Add(runtime.Input.PointerPosition);
        }
        // The quit is added by hand at frame 3, the last one the replay steps, so the replay must
        // have asked to quit when its loop ends.
        recorder.Writer.Add(InputCommand.Quit(positions.Length));

        using var replay = new Runtime();
        replay.InputSource = new ScriptedInput(InputScript.Parse(recorder.Writer.ToString(), "rec"), replay);
        var replayed = new List<Vector2>();
        for (int i = 0; i < positions.Length; i++)
        {
            replay.Step(1f / 60f);
            replayed.Add(replay.Input.PointerPosition);
        }

        Assert.Equal(recorded, replayed);
        Assert.True(replay.QuitRequested);
        // Snapping moves a point by at most half an eighth of a pixel on each axis.
        Assert.All(recorded.Zip(positions), pair => Assert.True(Vector2.Distance(pair.First, pair.Second) <= 0.09f));
    }

    private static InputScriptHeader Parsed(string text)
    {
        InputScript.Parse(text, "rec", out InputScriptHeader header);
        return header;
    }

    /// <summary>Holds the pointer at a new position each frame.</summary>
    private sealed class SequenceSource(Vector2[] positions) : IInputSource
    {
        public void Fill(InputState state, int frame)
        {
            // Frames count from 1, so frame 1 takes index 0; past the end the last position is
            // held.
            state.PointerPosition = positions[Math.Min(frame, positions.Length) - 1];
            state.SetPointerHeld(true);
        }
    }
}
