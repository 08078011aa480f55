namespace Platform.Tests.Audio;

/// <summary>A test that needs the private sound server; skipped, with the reason, where it cannot start.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (SoundServer.Failure is { } reason)
        {
            Skip = "No sound server: " + reason;
        }
    }
}
