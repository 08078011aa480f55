namespace Platform.Raylib;

/// <summary>How <see cref="WindowHost.Run"/> opens and runs the window.</summary>
public sealed class WindowOptions
{
    /// <summary>Logical screen width in pixels (the picture keeps this aspect; the window may be resized).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Logical screen height in pixels.</summary>
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "StretcherCrew";

    /// <summary>Quit after this many frames, as closing the window would; null runs until closed.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Every frame advances exactly 1/60 s of game time, whatever the clock says.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Where to save the last frame as a PNG before quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Work on another thread that builds the game while the window opens. The window waits for it
    /// before it first touches the runtime; until then nothing else may use the runtime.
    /// </summary>
    public Task? Preparation { get; init; }

    /// <summary>
    /// Called on the thread that called <see cref="WindowHost.Run(Func{Runtime}, WindowOptions, Action{Runtime}?)"/>
    /// once the display is known to take the window: just before it opens, or once it is open when it
    /// opened at the start (<see cref="WindowHost.StartOpeningEarly"/>); not called when no window can
    /// open. Must return quickly.
    /// </summary>
    public Action? WindowOpening { get; init; }

    /// <summary>Where the window was last time (read before the game is built); null opens it fitted to the monitor.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>
    /// Where the window was last time, when that is only known once the runtime is ready (its settings
    /// are read by the work that makes it): asked on the window's thread after that work is done.
    /// Used when <see cref="Placement"/> is null.
    /// </summary>
    public Func<WindowPlacement?>? PlacementWhenReady { get; init; }

    /// <summary>Full screen (true) or windowed (false) for this run only, whatever <see cref="Placement"/> says; null keeps it.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>The window's size in desktop pixels for this run only; null keeps <see cref="Placement"/>'s.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Losing the window's focus pauses the application (true by default). Off for runs that must
    /// play out as scripted: a pause the script does not know of would change them.
    /// </summary>
    public bool PauseWhenUnfocused { get; init; } = true;

    /// <summary>At the end, store where the window is in the runtime's settings (overrides of this run excepted).</summary>
    public bool RememberPlacement { get; init; }

    /// <summary>Times every frame pass by pass (slowing it down); null, the default, times nothing.</summary>
    public RenderProfile? Profile { get; init; }
}
