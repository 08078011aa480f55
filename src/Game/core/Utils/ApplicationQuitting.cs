namespace VTCore.Utils;

/// <summary>Set once the application quits, so singletons stop creating themselves during shutdown.</summary>
public sealed class ApplicationQuitting
{
    public bool quitting;
}
