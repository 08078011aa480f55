using System.Globalization;
using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Reads input scripts: one command a line, '#' starts a comment, blank lines are ignored.
/// <code>
/// &lt;frame&gt; down &lt;x&gt; &lt;y&gt;    press at window pixels (origin top-left)
/// &lt;frame&gt; move &lt;x&gt; &lt;y&gt;
/// &lt;frame&gt; up &lt;x&gt; &lt;y&gt;
/// &lt;frame&gt; key &lt;name&gt;      a key pressed and released within the frame, e.g. Escape
/// &lt;frame&gt; keydown &lt;name&gt;  hold a key (one of <see cref="KeyNames.All"/>) until its keyup
/// &lt;frame&gt; keyup &lt;name&gt;
/// &lt;frame&gt; stick &lt;x&gt; &lt;y&gt;   the left stick, each -1 to 1, positive y forward, until the next stick
/// &lt;frame&gt; click &lt;name&gt;    press the named UI element's centre, release next frame
/// &lt;frame&gt; quit            end the run after this frame
/// </code>
/// Before the first command a script may set up the run (see <see cref="InputScriptHeader"/>):
/// <c>seed &lt;n&gt;</c> and <c>setting &lt;key&gt; &lt;n&gt;</c>.
/// Frame 1 is the first frame. Commands are returned ordered by frame, file order within a frame.
/// </summary>
public static class InputScript
{
    /// <summary>Parses a whole script; throws <see cref="InputScriptException"/> naming the first bad line.</summary>
    public static List<InputCommand> Parse(string text, string sourceName = "input") => Parse(text, sourceName, out _);

    /// <summary>As <see cref="Parse(string, string)"/>, also giving the header's seed and settings.</summary>
    public static List<InputCommand> Parse(string text, string sourceName, out InputScriptHeader header)
    {
        var commands = new List<InputCommand>();
        int? seed = null;
        var settings = new List<KeyValuePair<string, int>>();
        var settingLines = new List<int>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i].TrimEnd('\r');
            int hash = raw.IndexOf('#');
            string content = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (content.Length == 0)
            {
                continue;
            }
            if (!char.IsAsciiDigit(content[0]))
            {
                int before = settings.Count;
                ParseHeaderLine(content, raw.Trim(), i + 1, sourceName, commands.Count > 0, ref seed, settings);
                if (settings.Count > before)
                {
                    settingLines.Add(i + 1);
                }
                continue;
            }
            commands.Add(ParseLine(content, raw.Trim(), i + 1, sourceName));
        }
        header = seed == null && settings.Count == 0 ? InputScriptHeader.EMPTY : new InputScriptHeader { Seed = seed, Settings = settings, SettingLines = settingLines };
        // Stable, so commands of one frame keep their file order.
        return [.. commands.OrderBy(c => c.Frame)];
    }

    /// <summary>Reads and parses a script file; an unreadable file is reported like a bad line.</summary>
    public static List<InputCommand> Load(string path) => Load(path, out _);

    /// <summary>As <see cref="Load(string)"/>, also giving the header's seed and settings.</summary>
    public static List<InputCommand> Load(string path, out InputScriptHeader header)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the input file: {e.Message}", e);
        }
        return Parse(text, path, out header);
    }

    private static void ParseHeaderLine(string content, string lineText, int line, string source, bool afterCommands,
        ref int? seed, List<KeyValuePair<string, int>> settings)
    {
        string[] parts = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Fail(string problem) => new($"{source}:{line}: {problem}: '{InputText.Quote(lineText)}'", line);
        string word = parts[0].ToLowerInvariant();
        if (word != "seed" && word != "setting")
        {
            throw Fail($"the frame '{InputText.Quote(parts[0])}' is not a whole number of 1 or more");
        }
        if (afterCommands)
        {
            throw Fail($"'{word}' belongs before the first command");
        }
        if (word == "seed")
        {
            if (seed != null)
            {
                throw Fail("the seed is given twice");
            }
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                throw Fail("'seed' takes one whole number");
            }
            seed = value;
            return;
        }
        if (parts.Length != 3 || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int setting))
        {
            throw Fail("'setting' takes a key and a whole number");
        }
        settings.Add(new KeyValuePair<string, int>(parts[1], setting));
    }

    private static InputCommand ParseLine(string content, string lineText, int line, string source)
    {
        string[] parts = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Fail(string problem) => new($"{source}:{line}: {problem}: '{InputText.Quote(lineText)}'", line);

        if (parts.Length < 2)
        {
            throw Fail("expected '<frame> <command> ...'");
        }
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw Fail($"the frame '{InputText.Quote(parts[0])}' is not a whole number of 1 or more");
        }
        string command = parts[1].ToLowerInvariant();
        switch (command)
        {
            case "down":
            case "move":
            case "up":
            {
                if (parts.Length != 4)
                {
                    throw Fail($"'{command}' takes two coordinates, x and y");
                }
                float x = Coordinate(parts[2], Fail);
                float y = Coordinate(parts[3], Fail);
                InputCommandKind kind = command == "down" ? InputCommandKind.DOWN : command == "move" ? InputCommandKind.MOVE : InputCommandKind.UP;
                return new InputCommand(frame, kind, new Vector2(x, y), null, line, lineText);
            }
            case "key":
                if (parts.Length != 3)
                {
                    throw Fail("'key' takes one key name");
                }
                return new InputCommand(frame, InputCommandKind.KEY, Vector2.Zero, parts[2], line, lineText);
            case "keydown":
            case "keyup":
            {
                if (parts.Length != 3)
                {
                    throw Fail($"'{command}' takes one key name");
                }
                string key = KeyNames.Canonical(parts[2])
                    ?? throw Fail($"unknown key '{InputText.Quote(parts[2])}' (expected one of {string.Join(", ", KeyNames.All)})");
                return new InputCommand(frame, command == "keydown" ? InputCommandKind.KEY_DOWN : InputCommandKind.KEY_UP, Vector2.Zero, key, line, lineText);
            }
            case "stick":
            {
                if (parts.Length != 4)
                {
                    throw Fail("'stick' takes two numbers, x and y, each from -1 to 1");
                }
                float x = Coordinate(parts[2], Fail);
                float y = Coordinate(parts[3], Fail);
                if (MathF.Abs(x) > 1f || MathF.Abs(y) > 1f)
                {
                    throw Fail("the stick's x and y go from -1 to 1");
                }
                return new InputCommand(frame, InputCommandKind.STICK, new Vector2(x, y), null, line, lineText);
            }
            case "click":
            {
                // Element names may hold spaces: the name is the rest of the line.
                int at = content.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length;
                string name = content[at..].Trim();
                if (name.Length == 0)
                {
                    throw Fail("'click' takes the name of a UI element");
                }
                return new InputCommand(frame, InputCommandKind.CLICK, Vector2.Zero, name, line, lineText);
            }
            case "quit":
                if (parts.Length != 2)
                {
                    throw Fail("'quit' takes no arguments");
                }
                return new InputCommand(frame, InputCommandKind.QUIT, Vector2.Zero, null, line, lineText);
            default:
                throw Fail($"unknown command '{InputText.Quote(parts[1])}' (expected down, move, up, key, keydown, keyup, stick, click or quit)");
        }
    }

    private static float Coordinate(string token, Func<string, InputScriptException> fail)
    {
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw fail($"'{InputText.Quote(token)}' is not a number");
        }
        return v;
    }
}
