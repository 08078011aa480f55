namespace App;

/// <summary>What the command line asked for.</summary>
internal sealed class AppOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public bool FixedStep { get; init; }

    public int Seed { get; init; }

    /// <summary>The seed was given on the command line, so it wins over a script's seed line.</summary>
    public bool SeedGiven { get; init; }

    public string? DataDirectory { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? InputPath { get; init; }

    public string? DumpScenePath { get; init; }

    public bool AutoPlay { get; init; }

    /// <summary>Levels the autoplayer plays before quitting; null for as many as are shipped.</summary>
    public int? Levels { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    /// <summary>--fullscreen (true) or --windowed (false) for this run; null keeps what was remembered.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>--size for this run, in pixels; null keeps what was remembered.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Entries below this level are not logged; debug adds per-contact lines.</summary>
    public Platform.LogLevel LogLevel { get; init; } = Platform.LogLevel.INFO;

    /// <summary>Play without writing the settings: nothing of this run is kept, and a folder another instance holds can still be played.</summary>
    public bool NoSave { get; init; }
}
