namespace Platform.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "StretcherCrew";

    public int? MaxFrames { get; init; }

    public bool FixedStep { get; init; }

    public string? ScreenshotPath { get; init; }
}

/// <summary>Runs the frame loop in a window.</summary>
public static class WindowHost
{
    public static int Run(Runtime runtime, WindowOptions options, Action<Runtime>? afterFrame = null)
    {
        _ = runtime;
        _ = options;
        _ = afterFrame;
        Console.Error.WriteLine("Cannot open a window yet. Run with --headless.");
        return 1;
    }
}
