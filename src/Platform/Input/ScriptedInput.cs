using System.Numerics;
using Platform.UI;

namespace Platform.Input;

/// <summary>
/// Feeds scripted commands into the input state frame by frame, as the window would: for tests,
/// the autoplayer and replays. Frame numbers are the runtime's frame count (1 is the first frame).
/// A click aims at the named element's centre through the normal hit-testing, so whatever covers
/// the element receives it; a click on a name that is not on screen stops the run by throwing
/// <see cref="InputScriptException"/> from <see cref="Runtime.Step"/> (also kept in <see cref="Failure"/>).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputCommand> m_commands;
    private readonly Runtime? m_runtime;
    private readonly string m_sourceName;
    private int m_next;
    private bool m_held;
    private Vector2 m_position;
    private int m_releaseFrame = -1;

    /// <summary>Commands in any order; they are applied by frame, in the given order within a frame. <paramref name="sourceName"/> names the script in errors.</summary>
    public ScriptedInput(IEnumerable<InputCommand> commands, Runtime? runtime = null, string sourceName = "input")
    {
        m_commands = [.. commands.OrderBy(c => c.Frame)];
        m_runtime = runtime;
        m_sourceName = sourceName;
    }

    /// <summary>Parses a script; bad lines throw <see cref="InputScriptException"/> naming the line.</summary>
    public static ScriptedInput FromText(string text, Runtime? runtime = null, string sourceName = "input") =>
        new(InputScript.Parse(text, sourceName), runtime, sourceName);

    /// <summary>Reads and parses a script file (the <c>--input</c> option).</summary>
    public static ScriptedInput FromFile(string path, Runtime? runtime = null) => new(InputScript.Load(path), runtime, path);

    /// <summary>The commands in frame order, as loaded.</summary>
    public IReadOnlyList<InputCommand> Commands => m_commands;

    /// <summary>True once every command has been applied and no scripted release is pending.</summary>
    public bool IsFinished => m_next >= m_commands.Count && m_releaseFrame < 0;

    /// <summary>The frame of the last command (plus one for a final click's release).</summary>
    public int LastFrame => m_commands.Count == 0 ? 0 : m_commands[^1].Frame + (m_commands[^1].Kind == InputCommandKind.CLICK ? 1 : 0);

    /// <summary>Set when a command could not be carried out; the run should end with a failure.</summary>
    public InputScriptException? Failure { get; private set; }

    /// <summary>Frame step 1: applies the commands of <paramref name="frame"/> (and any earlier ones not yet applied).</summary>
    public void Fill(InputState state, int frame)
    {
        if (m_releaseFrame >= 0 && frame >= m_releaseFrame)
        {
            m_held = false;
            m_releaseFrame = -1;
        }
        while (m_next < m_commands.Count && m_commands[m_next].Frame <= frame)
        {
            Apply(state, m_commands[m_next], frame);
            m_next++;
        }
        state.PointerPosition = m_position;
        state.SetPointerHeld(m_held);
    }

    private void Apply(InputState state, InputCommand c, int frame)
    {
        switch (c.Kind)
        {
            case InputCommandKind.DOWN:
                m_position = state.FromWindowPixels(c.WindowPosition);
                m_held = true;
                break;
            case InputCommandKind.MOVE:
                m_position = state.FromWindowPixels(c.WindowPosition);
                break;
            case InputCommandKind.UP:
                m_position = state.FromWindowPixels(c.WindowPosition);
                m_held = false;
                m_releaseFrame = -1;
                break;
            case InputCommandKind.KEY:
                state.PressKey(c.Name!);
                break;
            case InputCommandKind.KEY_DOWN:
                state.SetKeyHeld(c.Name!, true);
                break;
            case InputCommandKind.KEY_UP:
                state.SetKeyHeld(c.Name!, false);
                break;
            case InputCommandKind.STICK:
                state.Stick = c.WindowPosition;
                break;
            case InputCommandKind.CLICK:
                Click(c, frame);
                break;
            case InputCommandKind.QUIT:
                (m_runtime ?? Runtime.Current)?.RequestQuit();
                break;
        }
    }

    private void Click(InputCommand c, int frame)
    {
        Runtime? runtime = m_runtime ?? Runtime.Current;
        UISystem? ui = runtime?.UI;
        ui?.UpdateLayout();
        if (ui == null || !ui.TryFindElementOnScreen(c.Name!, out RectTransform element))
        {
            string where = c.Line > 0 ? $"{m_sourceName}:{c.Line}: " : $"{m_sourceName}: ";
            Failure = new InputScriptException(
                $"{where}no active UI element named '{InputText.Quote(c.Name)}' is on screen at frame {frame}: '{InputText.Quote(c.Text)}'", c.Line);
            throw Failure;
        }
        m_position = element.ScreenRect.Center;
        m_held = true;
        m_releaseFrame = frame + 1;
    }
}
