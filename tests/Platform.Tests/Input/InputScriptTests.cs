/*
 * Checks the text format of input scripts in both directions: InputScript.Parse turns lines into
 * InputCommand values, and InputScriptWriter turns commands back into lines. A line holds a frame
 * number, a command word and its arguments, with # starting a comment. Bad input must end in an
 * InputScriptException that names the source and line, so a script's author can find the mistake.
 * The writer is held to what the parser can read back.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void ReadsEveryCommandSkippingCommentsAndOrdersByFrame()
    {
        // The lines are out of frame order on purpose, and frame 2 has two commands, which must
        // keep the order they have in the text.
        const string TEXT = """
            # a session
            3 up 10 20
            1 down 10.5 20   # press
               
            2 move 30 40
            2 key Escape
            4 click Play Button
            """;

        List<InputCommand> commands = InputScript.Parse(TEXT, "session.txt");

        Assert.Equal(
            [
                (1, InputCommandKind.DOWN, new Vector2(10.5f, 20), (string?)null),
                (2, InputCommandKind.MOVE, new Vector2(30, 40), null),
                (2, InputCommandKind.KEY, Vector2.Zero, "Escape"),
                (3, InputCommandKind.UP, new Vector2(10, 20), null),
                (4, InputCommandKind.CLICK, Vector2.Zero, "Play Button"),
            ],
            commands.Select(c => (c.Frame, c.Kind, c.WindowPosition, c.Name)));
        // Line numbers count from 1 and include comment lines, so the command for frame 1 keeps
        // its place in the text, 3, after sorting.
        Assert.Equal(3, commands[0].Line);
    }

    [Theory]
    [InlineData("x down 1 2", "frame")]
    [InlineData("0 down 1 2", "frame")]
    [InlineData("-4 down 1 2", "frame")]
    [InlineData("5 down 1", "two coordinates")]
    [InlineData("5 down 1 2 3", "two coordinates")]
    [InlineData("5 move a 2", "not a number")]
    [InlineData("5 up 1 NaN", "not a number")]
    [InlineData("5 jump 1 2", "unknown command")]
    [InlineData("5 key", "key name")]
    [InlineData("5 key Left Shift", "key name")]
    [InlineData("5 click", "UI element")]
    [InlineData("5 keydown", "one key name")]
    [InlineData("5 keyup Shift", "unknown key 'Shift'")]
    [InlineData("5 stick 0.5", "two numbers")]
    [InlineData("5 stick 0 1.5", "from -1 to 1")]
    [InlineData("5 stick x 0", "not a number")]
    [InlineData("5", "expected")]
    public void MalformedLineIsReportedWithItsNumberAndText(string bad, string problem)
    {
        // The bad line sits third between valid ones and carries a trailing comment, so the
        // reported number must count the header and the message must still quote the command.
        string text = "# header\n1 down 1 1\n" + bad + "  # trailing\n4 up 1 1\n";

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "in.txt"));

        Assert.StartsWith("in.txt:3: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Contains(bad, e.Message);
        Assert.Equal(3, e.Line);
    }

    [Fact]
    public void MissingFileIsReportedAsAScriptError()
    {
        // The fresh GUID makes a name that will not exist, so loading has to fail at opening the
        // file.
        string path = Path.Combine(Path.GetTempPath(), $"no-such-input-{Guid.NewGuid():N}.txt");

        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void WriterOutputReadsBackToTheSameCommands()
    {
        InputCommand[] commands =
        [
            InputCommand.Down(1, 12.25f, 700),
            InputCommand.Move(2, 13, 650.5f),
            InputCommand.Key(2, "Escape"),
            InputCommand.Up(5, 14, 600),
            InputCommand.Click(9, "settings button"),
        ];
        var writer = new InputScriptWriter();
        writer.Comment("recorded");
        foreach (InputCommand c in commands)
        {
            writer.Add(c);
        }

        List<InputCommand> read = InputScript.Parse(writer.ToString());

        // Line is left out of the comparison because the comment written first shifts the numbers.
        Assert.Equal(commands.Select(c => (c.Frame, c.Kind, c.WindowPosition, c.Name)),
            read.Select(c => (c.Frame, c.Kind, c.WindowPosition, c.Name)));
    }

    /// <summary>
    /// A # would cut the name short as a comment, outer spaces would be lost, and an empty name
    /// leaves a click without a target. Refusing them on writing keeps a recording from replaying
    /// differently.
    /// </summary>
    [Theory]
    [InlineData("has # hash")]
    [InlineData(" padded")]
    [InlineData("")]
    public void WriterRefusesNamesTheReaderCouldNotGiveBack(string name)
    {
        var writer = new InputScriptWriter();

        Assert.Throws<ArgumentException>(() => writer.Add(InputCommand.Click(1, name)));
    }
}
