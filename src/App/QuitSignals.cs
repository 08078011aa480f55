using System.Runtime.InteropServices;
using Platform;

namespace App;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a kill, Ctrl+C, a closed terminal or a logout) into the quit
/// the window's close button asks for, so the run ends through the quit event and saves. A second
/// signal while that quit is still under way ends the process at once, as the signal would have.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = [];
    private readonly Runtime m_runtime;
    private int m_received;

    public QuitSignals(Runtime runtime)
    {
        m_runtime = runtime;
        foreach (PosixSignal signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still quit cleanly.
            }
        }
    }

    /// <summary>The signal that asked the run to quit, or null.</summary>
    public PosixSignal? Received { get; private set; }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in m_registrations)
        {
            registration.Dispose();
        }
        m_registrations.Clear();
    }

    // Runs on a thread of its own: it only asks, and the main loop quits between two frames.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_received) > 1)
        {
            return;
        }
        context.Cancel = true;
        Received = context.Signal;
        m_runtime.RequestQuit();
    }
}
