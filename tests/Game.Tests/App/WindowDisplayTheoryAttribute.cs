using Platform.Raylib;

namespace Game.Tests.App;

/// <summary>A theory that needs a display; skipped with the reason where none is (run it under xvfb-run).</summary>
public sealed class WindowDisplayTheoryAttribute : TheoryAttribute
{
    public WindowDisplayTheoryAttribute()
    {
        if (!WindowHost.HasDisplay())
        {
            Skip = "No display: set DISPLAY or WAYLAND_DISPLAY (e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test).";
        }
    }
}
