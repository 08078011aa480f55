using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Where a window frame's time goes, pass by pass: at the end of each pass the GL driver is made to
/// finish everything sent so far, so the time of a pass includes drawing it, not only sending it.
/// That waiting makes a profiled frame slower than a plain one, and it is for finding costs, not for
/// measuring the frame. Off (null on <see cref="WindowOptions.Profile"/>) it costs nothing. Window thread only.
/// </summary>
public sealed class RenderProfile
{
    /// <summary>The game's frame up to drawing: input, physics, updates, animation.</summary>
    public const int GAME = 0;
    /// <summary>UI layout, new glyphs, static geometry merged again.</summary>
    public const int PREPARE = 1;
    /// <summary>Clearing the viewports and the opaque meshes.</summary>
    public const int OPAQUE = 2;
    public const int SHADOWS = 3;
    /// <summary>See-through meshes.</summary>
    public const int TRANSPARENT = 4;
    /// <summary>Sprites, line ribbons, particles.</summary>
    public const int EFFECTS = 5;
    public const int UI = 6;
    /// <summary>The end of the game's frame: destroys, scene loads and unloads.</summary>
    public const int END_OF_FRAME = 7;
    /// <summary>The picture copied into the window, the swap, the window's events.</summary>
    public const int PRESENT = 8;
    public const int PASS_COUNT = 9;

    /// <summary>Short names of the passes, by index.</summary>
    public static readonly string[] PassNames = ["game", "prepare", "opaque", "shadows", "see-through", "effects", "ui", "end of frame", "present"];

    private readonly List<double[]> m_frames;
    private readonly int m_capacity;
    private double[]? m_current;
    private long m_last;

    /// <param name="capacity">Frames kept; later ones are not recorded.</param>
    public RenderProfile(int capacity)
    {
        m_capacity = capacity;
        m_frames = new List<double[]>(capacity);
    }

    /// <summary>Milliseconds per pass of each recorded frame, in order.</summary>
    public IReadOnlyList<double[]> Frames => m_frames;

    /// <summary>Called by the window loop before the frame's step.</summary>
    internal void BeginFrame()
    {
        Finish();
        m_current = m_frames.Count < m_capacity ? new double[PASS_COUNT] : null;
        m_last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends <paramref name="pass"/>: waits for the driver, then adds the time since the last mark to it.</summary>
    internal void Mark(int pass)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        if (m_current != null)
        {
            m_current[pass] += (now - m_last) * 1e3 / Stopwatch.Frequency;
        }
        m_last = now;
    }

    /// <summary>Called by the window loop after the frame was presented.</summary>
    internal void EndFrame()
    {
        Mark(PRESENT);
        if (m_current != null)
        {
            m_frames.Add(m_current);
            m_current = null;
        }
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsLinux())
        {
            glFinish();
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
