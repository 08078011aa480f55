using System.Diagnostics.Tracing;

namespace Benchmarks;

/// <summary>
/// One event at the end of every frame a benchmark plays, saying whether it counted as steady play,
/// so a trace of the run can set each allocation it samples against its frame (tools/alloc-sites.sh).
/// Costs nothing while no trace listens.
/// </summary>
[EventSource(Name = "StretcherCrew-Frames")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1)]
    public void FrameEnd(int steady)
    {
        if (IsEnabled())
        {
            WriteEvent(1, steady);
        }
    }
}
