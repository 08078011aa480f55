using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The window opened, hidden, on a thread of its own as soon as the process starts, while the start
/// reads its command line and builds the game; <see cref="WindowHost.Run(Func{Runtime}, WindowOptions, Action{Runtime}?)"/>
/// then shows it and runs the frame loop on that thread. Whether the display and its driver take the
/// window is learnt from the opening itself: raylib reports what the windowing library refused, and
/// only then is the display asked why (unreachable, no OpenGL 3.3). raylib cannot come back from such
/// a refusal (it goes on without a window and crashes), so the thread then stays where it is until
/// the process ends, and the start is told there is no window. X11 only: windows elsewhere belong to
/// the process's first thread.
/// </summary>
internal sealed class EarlyWindow
{
    private const string GLFW_ERROR = "GLFW: Error:";

    // The window being opened, for the log callback; null outside InitWindow.
    private static EarlyWindow? s_opening;

    private readonly TaskCompletionSource<string?> m_opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<Func<RaylibRenderer, int>?> m_work = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WindowOptions m_shape = new();
    private Thread? m_thread;
    private RaylibRenderer? m_renderer;
    private int m_taken;

    /// <summary>Width of the window as opened (the default logical screen).</summary>
    public int Width => m_shape.Width;

    /// <summary>Height of the window as opened.</summary>
    public int Height => m_shape.Height;

    public string Title => m_shape.Title;

    public static EarlyWindow Start()
    {
        // The game reads no typed text, so the X input method's table of compose sequences (thousands,
        // parsed from a file as the window opens: tens of milliseconds) is never used; an empty one is
        // read instead. Set before any other thread reads the environment.
        try
        {
            unsafe
            {
                // As bytes: a call that converts no strings needs no code made for it at run time.
                fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8)
                {
                    setenv(name, value, 1);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Then the table is read, as it always was.
        }
        var window = new EarlyWindow();
        window.m_thread = new Thread(window.Open) { IsBackground = true, Name = "window" };
        window.m_thread.Start();
        return window;
    }

    /// <summary>Waits until the window is open (null; its renderer may still be being made) or known not to open (why not, in a few words).</summary>
    public string? WaitOpened() => m_opened.Task.GetAwaiter().GetResult();

    /// <summary>
    /// Runs <paramref name="work"/> on the window's thread with the renderer made for the window, once
    /// both are ready, and returns what it returns (its exception, or the renderer's, is thrown here). Once only.
    /// </summary>
    public int Run(Func<RaylibRenderer, int> work)
    {
        if (Interlocked.Exchange(ref m_taken, 1) != 0)
        {
            throw new InvalidOperationException("the early window was already taken over");
        }
        m_work.SetResult(work);
        return m_done.Task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// For a start that will not use the window after all: closes it once it is open and waits for
    /// that. A window that was refused is left where it is: its thread cannot come back.
    /// </summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref m_taken, 1) != 0)
        {
            return;
        }
        m_work.SetResult(null);
        if (WaitOpened() == null)
        {
            ((IAsyncResult)m_done.Task).AsyncWaitHandle.WaitOne();
        }
    }

    private void Open()
    {
        // Made beside the opening, which starts at once: the renderer, its fonts rasterised, raylib's symbols read.
        Task<RaylibRenderer> making = OwnThread.Run("window preparation", () =>
        {
            var renderer = new RaylibRenderer(Width, Height);
            renderer.StartPreparing();
            MouseButtonHook.StartLookingUp();
            FrameCodeWarmUp.Start();
            return renderer;
        });
        try
        {
            unsafe
            {
                // What the windowing library refuses arrives as a warning; every other line stays unprinted, as it would at error level.
                Rl.SetTraceLogLevel(TraceLogLevel.Warning);
                Rl.SetTraceLogCallback(&OnLogLine);
            }
            // Hidden until the run takes it over: a command line that turns out wrong shows no window.
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            StartupTimeline.Mark("window opening");
            s_opening = this;
            try
            {
                Rl.InitWindow(Width, Height, Title);
            }
            finally
            {
                s_opening = null;
                unsafe
                {
                    Rl.SetTraceLogCallback(null);
                }
                Rl.SetTraceLogLevel(TraceLogLevel.Error);
            }
            StartupTimeline.Mark("window open");
            if (!Rl.IsWindowReady())
            {
                making.GetAwaiter().GetResult().Dispose();
                m_opened.TrySetResult("the display refused it (no OpenGL 3.3?)");
                return;
            }
        }
        catch (Exception e)
        {
            (making.IsCompletedSuccessfully ? making.Result : null)?.Dispose();
            m_opened.TrySetResult(Log.FirstLine(e.Message));
            return;
        }
        // Known to open: the run goes on (its sound device opens, say) while the renderer is made.
        m_opened.TrySetResult(null);
        Exception? failed = null;
        try
        {
            m_renderer = making.GetAwaiter().GetResult();
            // The game is being built on another thread meanwhile; the GPU side is made while it is.
            m_renderer.Initialise();
            StartupTimeline.Mark("renderer ready");
        }
        catch (Exception e)
        {
            m_renderer?.Dispose();
            failed = e;
        }
        Func<RaylibRenderer, int>? work = m_work.Task.GetAwaiter().GetResult();
        if (work == null || failed != null)
        {
            if (failed == null)
            {
                m_renderer!.Dispose();
            }
            Rl.CloseWindow();
            if (failed != null)
            {
                m_done.SetException(failed);
            }
            else
            {
                m_done.SetResult(0);
            }
            return;
        }
        try
        {
            m_done.SetResult(work(m_renderer!));
        }
        catch (Exception e)
        {
            m_done.SetException(e);
        }
    }

    /// <summary>A GLFW error while the window opens: when the display or its driver will not take the window, says so and never returns.</summary>
    private void Refused()
    {
        // Asked only now: on a display that takes the window this costs nothing.
        string? problem = WindowHost.WhyNoWindow();
        if (problem == null)
        {
            // Not one that keeps the window shut (such as no joystick folder to watch).
            return;
        }
        m_opened.TrySetResult(problem);
        // raylib would go on without a window and crash; this thread waits here for the process to end.
        Thread.Sleep(Timeout.Infinite);
    }

    [DllImport("libc.so.6")]
    private static extern unsafe int setenv(byte* name, byte* value, int overwrite);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLogLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level >= (int)TraceLogLevel.Error)
            {
                // As raylib prints it without a callback.
                Console.Out.WriteLine($"{(level >= (int)TraceLogLevel.Fatal ? "FATAL" : "ERROR")}: {Logging.GetLogMessage((IntPtr)text, (IntPtr)args)}");
                return;
            }
            if (s_opening is EarlyWindow window && Thread.CurrentThread == window.m_thread
                && Marshal.PtrToStringUTF8((IntPtr)text) is string format && format.StartsWith(GLFW_ERROR, StringComparison.Ordinal))
            {
                window.Refused();
            }
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code; the window's own outcome still shows.
            Console.Error.WriteLine($"error: {Log.FirstLine(e.Message)}");
        }
    }
}
