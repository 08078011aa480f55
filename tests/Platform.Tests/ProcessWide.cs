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

/// <summary>
/// Tests that count what a thread allocates while it steps a physics simulation. The simulation
/// library keeps some of its bookkeeping for the whole process, so a count taken while other tests
/// build and step worlds beside it now and then includes a few kilobytes that are not the tested
/// code's. They run one at a time, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class QuietProcess
{
    public const string NAME = "Quiet process: allocation counts through the physics simulation";
}
