using System.Globalization;
using System.Numerics;
using System.Text;

namespace Platform.Input;

/// <summary>
/// Writes input scripts in the format <see cref="InputScript"/> reads. <see cref="Record"/> turns a
/// live input state into commands frame by frame (presses, drags while held, releases, keys), so
/// a played session can be replayed.
/// </summary>
public sealed class InputScriptWriter
{
    private readonly StringBuilder m_text = new();
    private readonly List<string> m_keys = [];
    private readonly List<string> m_held = [];
    private Vector2 m_lastPosition;
    private Vector2 m_lastStick;

    /// <summary>Commands written so far (comments not counted).</summary>
    public int LineCount { get; private set; }

    /// <summary>Writes one command; throws <see cref="ArgumentException"/> for a name the reader could not read back.</summary>
    public void Add(InputCommand command)
    {
        m_text.Append(command.Frame.ToString(CultureInfo.InvariantCulture));
        switch (command.Kind)
        {
            case InputCommandKind.DOWN:
                AppendPosition(" down ", command.WindowPosition);
                break;
            case InputCommandKind.MOVE:
                AppendPosition(" move ", command.WindowPosition);
                break;
            case InputCommandKind.UP:
                AppendPosition(" up ", command.WindowPosition);
                break;
            case InputCommandKind.KEY:
                m_text.Append(" key ").Append(CheckName(command.Name, true));
                break;
            case InputCommandKind.KEY_DOWN:
                m_text.Append(" keydown ").Append(CheckName(command.Name, true));
                break;
            case InputCommandKind.KEY_UP:
                m_text.Append(" keyup ").Append(CheckName(command.Name, true));
                break;
            case InputCommandKind.STICK:
                // Shortest round-trip form: the replay reads back the very same float.
                m_text.Append(" stick ")
                    .Append(command.WindowPosition.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                    .Append(command.WindowPosition.Y.ToString("R", CultureInfo.InvariantCulture));
                break;
            case InputCommandKind.CLICK:
                m_text.Append(" click ").Append(CheckName(command.Name, false));
                break;
            case InputCommandKind.QUIT:
                m_text.Append(" quit");
                break;
        }
        m_text.Append('\n');
        LineCount++;
    }

    /// <summary>Writes the <c>seed</c> header line; only before the first command.</summary>
    public void Seed(int seed)
    {
        RequireHeaderPosition();
        m_text.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>Writes a <c>setting</c> header line; only before the first command.</summary>
    public void Setting(string key, int value)
    {
        RequireHeaderPosition();
        m_text.Append("setting ").Append(CheckName(key, true)).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>Adds a comment line (the text after '#').</summary>
    public void Comment(string text)
    {
        m_text.Append("# ").Append(text.ReplaceLineEndings(" ")).Append('\n');
    }

    /// <summary>Call once per frame after the state is filled: records what changed.</summary>
    public void Record(InputState state, int frame)
    {
        Vector2 window = state.ToWindowPixels(state.PointerPosition);
        if (state.PointerDown)
        {
            Add(new InputCommand(frame, InputCommandKind.DOWN, window, null));
        }
        else if (state.PointerUp)
        {
            Add(new InputCommand(frame, InputCommandKind.UP, window, null));
        }
        else if (state.PointerHeld && window != m_lastPosition)
        {
            Add(new InputCommand(frame, InputCommandKind.MOVE, window, null));
        }
        m_lastPosition = window;
        RecordHeldKeys(state, frame);
        if (state.Stick != m_lastStick)
        {
            Add(InputCommand.Stick(frame, state.Stick.X, state.Stick.Y));
            m_lastStick = state.Stick;
        }
        if (state.KeysPressed.Count > 0)
        {
            m_keys.Clear();
            m_keys.AddRange(state.KeysPressed);
            m_keys.Sort(StringComparer.Ordinal);
            foreach (string key in m_keys)
            {
                Add(InputCommand.Key(frame, key));
            }
        }
    }

    /// <inheritdoc/>
    public override string ToString() => m_text.ToString();

    private void RecordHeldKeys(InputState state, int frame)
    {
        for (int i = m_held.Count - 1; i >= 0; i--)
        {
            if (!state.KeysHeld.Contains(m_held[i]))
            {
                Add(InputCommand.KeyUp(frame, m_held[i]));
                m_held.RemoveAt(i);
            }
        }
        if (state.KeysHeld.Count == m_held.Count)
        {
            return;
        }
        m_keys.Clear();
        foreach (string key in state.KeysHeld)
        {
            if (!m_held.Contains(key, StringComparer.OrdinalIgnoreCase))
            {
                m_keys.Add(key);
            }
        }
        m_keys.Sort(StringComparer.Ordinal);
        foreach (string key in m_keys)
        {
            Add(InputCommand.KeyDown(frame, key));
            m_held.Add(key);
        }
    }

    /// <summary>Writes the script so far.</summary>
    public void WriteTo(TextWriter writer) => writer.Write(m_text.ToString());

    private void RequireHeaderPosition()
    {
        if (LineCount > 0)
        {
            throw new InvalidOperationException("Header lines belong before the first command.");
        }
    }

    private void AppendPosition(string command, Vector2 p)
    {
        m_text.Append(command)
            .Append(p.X.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ')
            .Append(p.Y.ToString("0.###", CultureInfo.InvariantCulture));
    }

    private static string CheckName(string? name, bool singleToken)
    {
        // A name the reader would split or cut at a comment cannot be written faithfully.
        if (string.IsNullOrWhiteSpace(name) || name.Contains('#') || name.Contains('\n') || name.Contains('\r')
            || name.Trim() != name || (singleToken && name.Any(char.IsWhiteSpace)))
        {
            throw new ArgumentException($"'{name}' cannot be written as an input script name.", nameof(name));
        }
        return name;
    }
}
