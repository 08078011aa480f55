namespace App;

/// <summary>What the command line asked for.</summary>
internal sealed class AppOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public bool FixedStep { get; init; }

    public int Seed { get; init; }

    public string? DataDirectory { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? InputPath { get; init; }

    public string? DumpScenePath { get; init; }
}
