namespace Platform.Tests;

/// <summary>
/// Tests of what a process has only one of: the window and its GL context (raylib keeps one per
/// process), the sound device, the console's error stream and the environment variables that name
/// the display. They run one at a time, after the tests that run in parallel, so nothing else sees
/// a display switched off or its log lines captured.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string NAME = "Process-wide: window, sound device, console, environment";
}
