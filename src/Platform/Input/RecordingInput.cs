using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Passes another input source through and writes what it produced, frame by frame, as an input
/// script. The pointer is snapped to an eighth of a pixel first, a grid the script's text carries
/// exactly, so the recorded run and its replay see the very same positions.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private const float GRID = 8f;

    private readonly IInputSource m_inner;
    private readonly InputScriptWriter m_writer = new();
    private int m_lastFrame;

    /// <summary>Records <paramref name="inner"/>; the header (seed and settings) is written first, so it must be known now.</summary>
    public RecordingInput(IInputSource inner, int seed, IEnumerable<KeyValuePair<string, int>>? settings = null)
    {
        m_inner = inner;
        m_writer.Seed(seed);
        foreach (KeyValuePair<string, int> entry in settings ?? [])
        {
            m_writer.Setting(entry.Key, entry.Value);
        }
    }

    /// <summary>The source whose input is recorded.</summary>
    public IInputSource Inner => m_inner;

    /// <summary>The script so far.</summary>
    public InputScriptWriter Writer => m_writer;

    /// <summary>Frame step 1: lets the inner source fill the state, snaps the pointer and records the frame.</summary>
    public void Fill(InputState state, int frame)
    {
        m_inner.Fill(state, frame);
        Vector2 p = state.PointerPosition;
        state.PointerPosition = new Vector2(MathF.Round(p.X * GRID) / GRID, MathF.Round(p.Y * GRID) / GRID);
        m_writer.Record(state, frame);
        m_lastFrame = frame;
    }

    /// <summary>Ends the script with the last frame run, so a replay stops where the recording did, and writes it to <paramref name="path"/>.</summary>
    public void Save(string path)
    {
        m_writer.Add(InputCommand.Quit(Math.Max(1, m_lastFrame)));
        File.WriteAllText(path, m_writer.ToString());
    }
}
