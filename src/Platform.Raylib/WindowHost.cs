using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Runs a runtime's frame loop in a native window.</summary>
public static class WindowHost
{
    // The last answer with the DISPLAY it was for, in one reference so a reader never sees half of it.
    private static ProbeAnswer? s_probe;

    // X connections on which OpenGL answered, kept open for the life of the process: closing one
    // unloads the GL driver, and a window opened while it goes down sometimes fails or crashes.
    // Kept, the driver stays loaded and the window's own start of it costs a fraction.
    private static readonly List<IntPtr> s_openGlConnections = [];

    // Whether the last kept connection makes an OpenGL 3.3 context, asked once for it.
    private static IntPtr s_openGlCheckFor;
    private static Task<string?>? s_openGlCheck;

    // The probe and the check started before the command line was read (StartProbingEarly): every
    // other use of the fields above waits until it knows whether the display is there, and the window
    // waits for its check, so the display is reached by one thread at a time.
    private static Task? s_earlyProbe;
    private static Task? s_earlyDisplay;

    // The window opened at the process's start (StartOpeningEarly), until the run takes it over.
    private static EarlyWindow? s_early;

    /// <summary>What <see cref="Run"/> returns when no window could open.</summary>
    public const int NO_WINDOW = 1;

    private const float MAX_FRAME_SECONDS = 0.1f;
    private const float FIXED_FRAME_SECONDS = 1f / 60f;
    private const int PLACEMENT_POLL_FRAMES = 60;

    /// <summary>
    /// Opens a resizable window showing the logical screen letterboxed, installs the renderer (and a
    /// window input source unless the runtime has one), and steps the runtime once per frame until the
    /// window closes, <see cref="WindowOptions.MaxFrames"/> frames have run or the game asks to quit; it
    /// then saves the screenshot if asked and ends the run through <see cref="Runtime.Quit"/>.
    /// <paramref name="afterFrame"/> runs after each presented frame. Returns 0, or 1 with one line on
    /// stderr when no window can be opened. Call on the thread that will own the window.
    /// </summary>
    public static int Run(Runtime runtime, WindowOptions options, Action<Runtime>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        return Run(() =>
        {
            options.Preparation?.GetAwaiter().GetResult();
            return runtime;
        }, options, afterFrame);
    }

    /// <summary>
    /// As <see cref="Run(Runtime, WindowOptions, Action{Runtime}?)"/> for a runtime that another thread
    /// is still making while the window opens: <paramref name="whenReady"/> is called on this thread once
    /// the window is open and the renderer made, waits for that work and returns the runtime; nothing of
    /// the runtime is touched before. An exception it throws closes the window and is thrown on. When no
    /// window can open it is not called: the caller still has to wait for its work.
    /// </summary>
    public static int Run(Func<Runtime> whenReady, WindowOptions options, Action<Runtime>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(whenReady);
        ArgumentNullException.ThrowIfNull(options);
        if (s_early is EarlyWindow early)
        {
            return RunEarlyWindow(early, whenReady, options, afterFrame);
        }
        if (ProbeDisplay() is string problem)
        {
            Console.Error.WriteLine($"Cannot open a window: {problem}. Run with --headless.");
            return NO_WINDOW;
        }
        // The driver's answer takes tens of milliseconds; what needs no window is made meanwhile.
        // Nothing here reaches the display until that answer is in.
        Task<string?> openGl = OwnThread.Run("display check", OpenGlProblem);
        int width = Math.Max(1, options.Width), height = Math.Max(1, options.Height);
        var renderer = new RaylibRenderer(width, height) { Profile = options.Profile };
        // The fonts are rasterised while the window opens.
        renderer.StartPreparing();
        // Reading raylib's symbol table takes a few milliseconds the first frame need not wait for.
        MouseButtonHook.StartLookingUp();
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        string? missing;
        try
        {
            missing = openGl.GetAwaiter().GetResult();
        }
        catch
        {
            renderer.Dispose();
            throw;
        }
        if (missing != null)
        {
            renderer.Dispose();
            Console.Error.WriteLine($"Cannot open a window: {missing}. Run with --headless.");
            return NO_WINDOW;
        }
        options.WindowOpening?.Invoke();
        // Other processors are free while the window opens.
        FrameCodeWarmUp.Start();
        StartupTimeline.Mark("window opening");
        Rl.InitWindow(width, height, options.Title);
        StartupTimeline.Mark("window open");
        if (!Rl.IsWindowReady())
        {
            renderer.Dispose();
            Console.Error.WriteLine("Cannot open a window: the display refused it (no OpenGL 3.3?). Run with --headless.");
            return NO_WINDOW;
        }
        // The game may be being built on another thread meanwhile; the GPU side is made while it is.
        renderer.Initialise();
        StartupTimeline.Mark("renderer ready");
        return RunOpen(renderer, width, height, whenReady, options, afterFrame);
    }

    /// <summary>Shows the window opened at the start and runs the frame loop on its thread, as <see cref="Run(Func{Runtime}, WindowOptions, Action{Runtime}?)"/> does.</summary>
    private static int RunEarlyWindow(EarlyWindow early, Func<Runtime> whenReady, WindowOptions options, Action<Runtime>? afterFrame)
    {
        if (early.WaitOpened() is string problem)
        {
            Console.Error.WriteLine($"Cannot open a window: {problem}. Run with --headless.");
            return NO_WINDOW;
        }
        options.WindowOpening?.Invoke();
        return early.Run(opened =>
        {
            int width = Math.Max(1, options.Width), height = Math.Max(1, options.Height);
            RaylibRenderer renderer = opened;
            if (width != early.Width || height != early.Height)
            {
                // Another logical screen than the one the window was opened for.
                opened.Dispose();
                renderer = new RaylibRenderer(width, height);
                Rl.SetWindowSize(width, height);
                renderer.Initialise();
            }
            if (options.Title != early.Title)
            {
                Rl.SetWindowTitle(options.Title);
            }
            renderer.Profile = options.Profile;
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            return RunOpen(renderer, width, height, whenReady, options, afterFrame);
        });
    }

    /// <summary>The run once the window is open and the renderer made: waits for the runtime, then frames until the end; closes the window.</summary>
    private static int RunOpen(RaylibRenderer renderer, int width, int height, Func<Runtime> whenReady, WindowOptions options, Action<Runtime>? afterFrame)
    {
        Runtime runtime;
        try
        {
            runtime = whenReady();
        }
        catch
        {
            renderer.Dispose();
            Rl.CloseWindow();
            throw;
        }
        StartupTimeline.Mark("game ready");
        IInputSource? previousInput = runtime.InputSource;
        GamepadRumble? rumble = null;
        try
        {
            Rl.SetExitKey(KeyboardKey.Null);
            WindowPlacement? placement = options.Placement ?? options.PlacementWhenReady?.Invoke();
            WindowPlacement windowed = Place(options, placement, width, height);
            runtime.Input.ScreenWidth = width;
            runtime.Input.ScreenHeight = height;
            runtime.Renderer = renderer;
            runtime.UI.TextMeasurer = renderer.TextMeasurer;
            runtime.InputSource ??= new WindowInput(width, height);
            if (FindWindowInput(runtime.InputSource) is WindowInput windowInput)
            {
                MouseButtonHook.Install(windowInput.Device);
            }
            rumble = new GamepadRumble();
            runtime.Facts.RumbleOutput ??= rumble;
            Screenshot.SetSource(renderer);
            WindowPlacement last = Loop(runtime, options, renderer, windowed, afterFrame);
            if (options.ScreenshotPath != null && renderer.HasFrame)
            {
                Screenshot.Save(renderer, options.ScreenshotPath);
            }
            if (options.RememberPlacement)
            {
                Remembered(last, options, placement).Save(runtime.Settings);
            }
            runtime.Quit();
            return 0;
        }
        finally
        {
            MouseButtonHook.Uninstall();
            if (rumble != null && runtime.Facts.RumbleOutput == rumble)
            {
                runtime.Facts.RumbleOutput = null;
            }
            rumble?.Dispose();
            Screenshot.SetSource(null);
            if (runtime.Renderer == renderer)
            {
                runtime.Renderer = null;
            }
            if (runtime.InputSource is WindowInput)
            {
                runtime.InputSource = previousInput;
            }
            if (runtime.UI.TextMeasurer == renderer.TextMeasurer)
            {
                runtime.UI.TextMeasurer = UI.ApproximateTextMeasurer.Instance;
            }
            renderer.Dispose();
            Rl.CloseWindow();
        }
    }

    /// <summary>True when a window can be tried (see <see cref="ProbeDisplay"/>).</summary>
    public static bool HasDisplay() => ProbeDisplay() == null;

    /// <summary>
    /// Null when a window can be tried; otherwise why not, in a few words. Off Linux the answer comes
    /// when the window opens. On Linux the window is drawn through X11 (XWayland included), and
    /// raylib does not survive a display it cannot reach, so the display is reached here first.
    /// </summary>
    public static string? ProbeDisplay()
    {
        if (s_early is EarlyWindow early)
        {
            // The window opening at the start is the answer.
            return early.WaitOpened();
        }
        // Asked once a process: the answer does not change, and reaching the display again while
        // the game is being built on another thread is not safe.
        JoinEarlyProbe();
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        ProbeAnswer? answer = s_probe;
        if (answer == null || answer.Display != display)
        {
            // Asked again (another display): not while the early check may still be on the last one.
            FinishProbing();
            answer = new ProbeAnswer(display, Probe());
            s_probe = answer;
        }
        return answer.Problem;
    }

    /// <summary>
    /// Starts asking, on a thread of its own, whether the display makes the OpenGL 3.3 context the window
    /// asks for; <see cref="Run(Func{Runtime}, WindowOptions, Action{Runtime}?)"/> waits for the answer
    /// before the window opens. Asking loads the GL driver, which takes a while, so a start may call this
    /// as soon as <see cref="ProbeDisplay"/> has said yes and do other work meanwhile, with nothing else
    /// reaching the display until the window opens. Call on the window's thread; optional.
    /// </summary>
    public static void StartOpenGlCheck()
    {
        JoinEarlyProbe();
        if (s_openGlConnections.Count == 0)
        {
            return;
        }
        IntPtr connection = s_openGlConnections[^1];
        if (s_openGlCheckFor != connection)
        {
            s_openGlCheck = Task.Run(() => GlxContextProbe.Check(connection));
            s_openGlCheckFor = connection;
        }
    }

    /// <summary>
    /// For a start about to open a window, called first thing: reaches the display and asks its driver
    /// for OpenGL 3.3 on a thread of its own while the start reads its command line, so the answers are
    /// in when the window opens. Everything else that reaches the display (<see cref="ProbeDisplay"/>,
    /// <see cref="StartOpenGlCheck"/>, <see cref="Run(Func{Runtime}, WindowOptions, Action{Runtime}?)"/>)
    /// waits for it, so the display is never reached by two threads at once. A start that turns out to
    /// need no window has only spent that thread's time. Call once, before any other member.
    /// </summary>
    public static void StartProbingEarly()
    {
        if (s_earlyProbe != null)
        {
            return;
        }
        var displayKnown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        s_earlyDisplay = displayKnown.Task;
        s_earlyProbe = OwnThread.Run("early display check", () =>
        {
            TaskCompletionSource<string?>? check = null;
            try
            {
                string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
                var answer = new ProbeAnswer(display, Probe());
                s_probe = answer;
                StartupTimeline.Mark("display reached");
                if (answer.Problem == null && s_openGlConnections.Count > 0)
                {
                    // Set before the display is known to be there, so whoever asks next waits for this check.
                    check = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    s_openGlCheckFor = s_openGlConnections[^1];
                    s_openGlCheck = check.Task;
                }
            }
            finally
            {
                displayKnown.SetResult();
            }
            if (check != null)
            {
                // On this same thread: nothing else reaches the display until the check is done.
                try
                {
                    check.SetResult(GlxContextProbe.Check(s_openGlCheckFor));
                }
                catch (Exception e)
                {
                    check.SetException(e);
                }
                StartupTimeline.Mark("OpenGL checked");
            }
            return true;
        });
    }

    /// <summary>
    /// For a start about to open a window, called first thing: on X11 opens the window, hidden, on a
    /// thread of its own while the start reads its command line and builds the game;
    /// <see cref="Run(Func{Runtime}, WindowOptions, Action{Runtime}?)"/> then shows it and runs the
    /// frames on that thread, and <see cref="ProbeDisplay"/> answers once it is open or known not to
    /// open. Elsewhere this is <see cref="StartProbingEarly"/>. A start that turns out to need no
    /// window closes it with <see cref="FinishProbing"/>. Call once, before any other member.
    /// </summary>
    public static void StartOpeningEarly()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            StartProbingEarly();
            return;
        }
        if (s_early != null || s_earlyProbe != null)
        {
            return;
        }
        s_early = EarlyWindow.Start();
    }

    /// <summary>
    /// Waits for the probe <see cref="StartProbingEarly"/> started, if any, to end, and closes a window
    /// <see cref="StartOpeningEarly"/> opened that no run took over: for a process about to exit, which
    /// must not unload the driver while it loads.
    /// </summary>
    public static void FinishProbing()
    {
        Join(s_earlyProbe);
        s_early?.Close();
    }

    /// <summary>
    /// Why the display will not take a window, asked of it directly (reached, GLX 1.3, an OpenGL 3.3
    /// context); null when it would. For the window opening at the start, once the windowing library
    /// has reported a failure; on that window's thread.
    /// </summary>
    internal static string? WhyNoWindow()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var answer = new ProbeAnswer(display, Probe());
        s_probe = answer;
        if (answer.Problem != null || s_openGlConnections.Count == 0)
        {
            return answer.Problem;
        }
        return GlxContextProbe.Check(s_openGlConnections[^1]);
    }

    /// <summary>Waits until the early probe, if one was started, knows whether the display is there (its OpenGL check may go on).</summary>
    private static void JoinEarlyProbe() => Join(s_earlyDisplay);

    private static void Join(Task? task)
    {
        if (task != null && !task.IsCompleted)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        }
    }

    /// <summary>Null when the display makes an OpenGL 3.3 context (or when that is not known before the window opens, off Linux); otherwise why not.</summary>
    private static string? OpenGlProblem()
    {
        StartOpenGlCheck();
        return s_openGlCheck?.GetAwaiter().GetResult();
    }

    private sealed record ProbeAnswer(string Display, string? Problem);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display"
                : "no X display (DISPLAY is not set, and the window needs X11 or XWayland)";
        }
        try
        {
            IntPtr connection = QuietlyOpenDisplay();
            if (connection == IntPtr.Zero)
            {
                return $"the display '{InputText.Quote(display)}' cannot be reached";
            }
            bool answered = false;
            try
            {
                string? problem = ProbeOpenGl(connection);
                answered = problem == null;
                return problem;
            }
            finally
            {
                if (answered)
                {
                    s_openGlConnections.Add(connection);
                }
                else
                {
                    XCloseDisplay(connection);
                }
            }
        }
        catch (DllNotFoundException e) when (e.Message.Contains("libGL", StringComparison.Ordinal))
        {
            return "OpenGL (libGL.so.1) is not installed";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Null when the display offers OpenGL through GLX 1.3 or later, as the window needs; otherwise why not.</summary>
    private static string? ProbeOpenGl(IntPtr connection)
    {
        if (!glXQueryExtension(connection, out _, out _))
        {
            return "the display has no OpenGL (no GLX)";
        }
        if (!glXQueryVersion(connection, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
        {
            return $"the display's OpenGL is too old (GLX {major}.{minor}; 1.3 is needed)";
        }
        return null;
    }

    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);

    /// <summary>
    /// XOpenDisplay with stderr muted: the X library prints its own complaint (such as a refused
    /// authorisation) there, and ours is the one line. Meanwhile the console's error writer is held,
    /// so a line another thread writes (a warning, a bad command line) waits instead of being lost.
    /// </summary>
    private static IntPtr QuietlyOpenDisplay()
    {
        const int STDERR = 2;
        // Console.Error is synchronised on itself: each of its writes takes this lock.
        lock (Console.Error)
        {
            Console.Error.Flush();
            int saved = dup(STDERR);
            int devNull = saved < 0 ? -1 : open("/dev/null", 1);
            if (devNull >= 0)
            {
                dup2(devNull, STDERR);
            }
            try
            {
                return XOpenDisplay(IntPtr.Zero);
            }
            finally
            {
                if (devNull >= 0)
                {
                    dup2(saved, STDERR);
                    close(devNull);
                }
                if (saved >= 0)
                {
                    close(saved);
                }
            }
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libc.so.6")]
    private static extern int dup(int fd);

    [DllImport("libc.so.6")]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc.so.6")]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6")]
    private static extern int close(int fd);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Runs frames until the end; returns the last windowed place and whether the window ended full screen.</summary>
    private static WindowPlacement Loop(Runtime runtime, WindowOptions options, RaylibRenderer renderer, WindowPlacement windowed, Action<Runtime>? afterFrame)
    {
        int frames = 0;
        int targetFps = int.MinValue;
        bool shownInStep = false;
        renderer.OnFirstFrameDrawn(() =>
        {
            Show(renderer);
            shownInStep = true;
        });
        var focus = new FocusPause();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            bool fullScreen = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
            bool ending = Rl.WindowShouldClose() || runtime.QuitRequested || (options.MaxFrames is int max && frames >= max);
            // Asking where the window is waits for the display server, which on a busy machine can take
            // milliseconds: it is asked about once a second, at the end and before going full screen.
            if ((ending || frames % PLACEMENT_POLL_FRAMES == 0) && !fullScreen && !Rl.IsWindowMinimized())
            {
                windowed = Polled(windowed);
            }
            if (ending)
            {
                return windowed with { FullScreen = fullScreen };
            }
            if (runtime.Time.TargetFrameRate != targetFps)
            {
                targetFps = runtime.Time.TargetFrameRate;
                Rl.SetTargetFPS(targetFps > 0 ? targetFps : 0);
            }
            if (options.PauseWhenUnfocused)
            {
                focus.Update(runtime, Rl.IsWindowFocused() && !Rl.IsWindowHidden() && !Rl.IsWindowMinimized());
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedStep || frames == 0 ? FIXED_FRAME_SECONDS : Math.Min((float)(now - last), MAX_FRAME_SECONDS);
            last = now;

            options.Profile?.BeginFrame();
            runtime.Step(dt);
            options.Profile?.Mark(RenderProfile.END_OF_FRAME);
            if (frames == 0)
            {
                StartupTimeline.Mark("first step done");
            }
            frames++;
            runtime.Facts.RumbleOutput?.Update();
            if (runtime.Input.WasKeyPressed(KeyNames.F11))
            {
                if (!fullScreen && !Rl.IsWindowMinimized())
                {
                    windowed = Current(false);
                }
                Rl.ToggleBorderlessWindowed();
            }

            // The first frame was shown from inside the step, as soon as it was drawn.
            if (!shownInStep)
            {
                Show(renderer);
            }
            shownInStep = false;
            options.Profile?.EndFrame();
            afterFrame?.Invoke(runtime);
        }
    }

    /// <summary>Puts the renderer's last frame on screen, letterboxed into the window as it is now.</summary>
    private static void Show(RaylibRenderer renderer)
    {
        Rl.BeginDrawing();
        // Present writes every pixel of the window, the bars beside a letterboxed picture included.
        renderer.Present(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        Rl.EndDrawing();
        if (renderer.FrameCount == 1)
        {
            StartupTimeline.FirstFrameShown();
        }
    }

    /// <summary>The window input behind <paramref name="source"/>, also when a recorder wraps it.</summary>
    private static WindowInput? FindWindowInput(IInputSource? source) => source switch
    {
        WindowInput w => w,
        RecordingInput r => FindWindowInput(r.Inner),
        _ => null,
    };

    /// <summary>Where the windowed window is now; the same placement while it has not moved or been resized, so polling makes nothing.</summary>
    private static WindowPlacement Polled(WindowPlacement last)
    {
        System.Numerics.Vector2 position = Rl.GetWindowPosition();
        int x = (int)position.X, y = (int)position.Y, width = Rl.GetScreenWidth(), height = Rl.GetScreenHeight();
        return last.X == x && last.Y == y && last.Width == width && last.Height == height && !last.FullScreen
            ? last
            : new WindowPlacement(x, y, width, height, false);
    }

    private static WindowPlacement Current(bool fullScreen)
    {
        System.Numerics.Vector2 position = Rl.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), fullScreen);
    }

    /// <summary>What to store at the end: this run's overrides are not remembered, so the stored values stand for them.</summary>
    private static WindowPlacement Remembered(WindowPlacement last, WindowOptions options, WindowPlacement? placement)
    {
        WindowPlacement result = last;
        if (options.FullScreen != null)
        {
            result = result with { FullScreen = placement?.FullScreen ?? false };
        }
        if (options.Size != null && placement != null)
        {
            result = result with { Width = placement.Width, Height = placement.Height };
        }
        return result;
    }

    /// <summary>Puts the new window where it was last time (on a monitor that is still there), at the size asked, full screen if asked; returns its windowed place.</summary>
    private static WindowPlacement Place(WindowOptions options, WindowPlacement? remembered, int width, int height)
    {
        bool fullScreen = options.FullScreen ?? remembered?.FullScreen ?? false;
        WindowPlacement? placed = null;
        if (remembered == null && options.Size == null)
        {
            FitToMonitor(width, height);
        }
        else
        {
            System.Numerics.Vector2 at = Rl.GetWindowPosition();
            WindowPlacement target = remembered ?? new WindowPlacement((int)at.X, (int)at.Y, width, height, false);
            if (options.Size is (int w, int h))
            {
                target = target with { Width = w, Height = h };
            }
            target = target.ClampOnto(Monitors());
            Rl.SetWindowSize(target.Width, target.Height);
            Rl.SetWindowPosition(target.X, target.Y);
            placed = target with { FullScreen = false };
        }
        // The window system may move the window a little later; what was asked is what counts.
        WindowPlacement windowed = placed ?? Current(false);
        if (fullScreen)
        {
            Rl.ToggleBorderlessWindowed();
        }
        return windowed;
    }

    private static List<System.Drawing.Rectangle> Monitors()
    {
        var monitors = new List<System.Drawing.Rectangle>();
        for (int i = 0; i < Rl.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 p = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                monitors.Add(new System.Drawing.Rectangle((int)p.X, (int)p.Y, w, h));
            }
        }
        return monitors;
    }

    private static void FitToMonitor(int width, int height)
    {
        int monitor = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }
        // Leave room for panels and the title bar on small screens.
        float scale = MathF.Min(1f, MathF.Min(mw * 0.9f / width, mh * 0.9f / height));
        if (scale < 1f)
        {
            Rl.SetWindowSize((int)(width * scale), (int)(height * scale));
        }
    }
}
